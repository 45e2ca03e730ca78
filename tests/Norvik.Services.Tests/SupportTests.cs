/*
 * Checks the support pages that InitSdk opens by catching the addresses instead of launching a
 * browser. The constructor points the static Application.UrlOpener at a list and resets the
 * language and customer data held by SupportDesk. Each test calls InitSdk, then inspects the
 * caught addresses and the log lines gathered by the base class. Dispose removes the opener again.
 */
using Norvik.Engine;

namespace Norvik.Services.Tests;

public sealed class SupportTests : ServiceWorld
{
    private readonly List<string> _opened = [];

    public SupportTests()
    {
        Application.UrlOpener = _opened.Add;
        // SupportDesk keeps these values in static state, so without the reset those of an earlier
        // test would turn up in the addresses of the next.
        SupportDesk.SetLanguage("");
        SupportDesk.SetCustomer("", "", "", "");
    }

    /// <summary>
    /// Each row holds the call, its log line and fragments the address must contain. Texts are
    /// percent-encoded, so "Hi there" is expected as "Hi%20there". The single FAQ alone uses the
    /// /support/faq path.
    /// </summary>
    public static TheoryData<Action, string, string[]> Operations => new()
    {
        { () => InitSdk.ShowFAQs("ilse", "u1", "s1", "Hello"), "==================AIHelp:FAQs================",
            ["/support/conversation?", "entrance=E002", "welcome=Hello"] },
        { () => InitSdk.ShowConversation("u1", "s1", "Hi there"), "==================AIHelp:ShowConversation================",
            ["/support/conversation?", "entrance=E002", "welcome=Hi%20there"] },
        { () => InitSdk.ShowConversationNew("E005", "Welcome"), "==================AIHelp:ShowConversationNew================",
            ["entrance=E005", "welcome=Welcome"] },
        { () => InitSdk.ShowEntranceFAQ("E007"), "==================AIHelp:ShowEntranceFAQ================",
            ["entrance=E007"] },
        { () => InitSdk.ShowSingleFAQ("ilse", "u1", "s1", "faq-12", "Read this"), "==================AIHelp:SingleFAQs================",
            ["/support/faq?", "faq=faq-12", "welcome=Read%20this", "conversation=always"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_support_page_opens_with_its_arguments_in_the_address(Action call, string logLine, string[] parts)
    {
        call();

        Assert.Contains(Logs, l => l.Contains(logLine, StringComparison.Ordinal));
        var address = Assert.Single(_opened);
        Assert.StartsWith("https://support.thornhold.test/support/", address);
        foreach (var part in parts)
            Assert.Contains(part, address);
        // The application key must stay out of the address, whereas the application id is expected
        // there as "app=".
        Assert.DoesNotContain(AppKey, address);
    }

    [Fact]
    public void The_FAQ_and_conversation_pages_differ_only_in_their_welcome_text()
    {
        InitSdk.ShowFAQs("a", "b", "c", "one");
        InitSdk.ShowConversation("x", "y", "two");

        // The leading arguments differ as well (a, b, c against x, y), so equality after removing
        // the welcome texts also shows that those arguments do not reach the address.
        Assert.Equal(_opened[0].Replace("welcome=one", "", StringComparison.Ordinal), _opened[1].Replace("welcome=two", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Language_and_customer_data_travel_with_every_page_and_the_application_id_is_masked_in_the_log()
    {
        // Language and customer are set first, since the address is built when the page opens.
        InitSdk.SetAIHelpLan("de");
        InitSdk.SetCustomerInfo("Ilse Berg", "u77", "s3", "vip2");
        InitSdk.ShowEntranceFAQ("E002");

        var address = Assert.Single(_opened);
        foreach (var part in new[] { "lang=de", "user_name=Ilse%20Berg", "user_id=u77", "server_id=s3", "tags=vip2", "app=" + AppId })
            Assert.Contains(part, address);
        Assert.Contains(Logs, l => l.Contains("==================AIHelp:Language================", StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Contains("==================AIHelp:SetCustomerInfo================", StringComparison.Ordinal));
        // The full id travels in the address, but no log line may carry it; the OpenURL line must
        // show the masked form instead.
        Assert.DoesNotContain(Logs, l => l.Contains(AppId, StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Contains("OpenURL: ", StringComparison.Ordinal) && l.Contains(SdkSettings.Mask(AppId), StringComparison.Ordinal));
    }

    [Fact]
    public void FAQSection_only_logs()
    {
        InitSdk.ShowFAQSection("a", "b", "c", "sec-1", "w");

        // This call writes its log line but opens no page.
        Assert.Empty(_opened);
        Assert.Contains(Logs, l => l.Contains("==================AIHelp:FAQSection================", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_without_a_support_domain_says_so_and_opens_nothing()
    {
        // WritePackage fills in only the keys that are absent, so the domain given here is kept
        // and not replaced by the default one.
        WritePackage("Develop", new System.Text.Json.Nodes.JsonObject { ["supportDomain"] = "" });

        InitSdk.ShowEntranceFAQ("E002");

        Assert.Empty(_opened);
        Assert.Contains(Logs, l => l.Contains("the support page cannot open", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The opener refers to this instance's list, so it must not outlive the test.
        Application.UrlOpener = null;
        base.Dispose();
    }
}
