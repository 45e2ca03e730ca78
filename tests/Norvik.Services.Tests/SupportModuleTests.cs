/*
 * Checks what InitSdk passes to the current player activity, how DesktopActivity answers the same
 * kind of calls, and how the support service starts and receives a push token. One static
 * recording activity is installed for the whole test assembly and cleared before each test. The
 * theory compares its calls with the expected ones, while the other tests work through scene
 * objects and messages.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Norvik.Engine;
using norviksdk;

namespace Norvik.Services.Tests;

/// <summary>The support and crash operations that go through the native bridge, against a recording activity.</summary>
public sealed class SupportModuleTests : ServiceWorld
{
    private static readonly RecordingActivity Activity = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so calls left by the previous case are
    /// dropped here.
    /// </summary>
    public SupportModuleTests() => Activity.Clear();

    /// <summary>
    /// Runs once when the module is initialized, before the tests use the activity.
    /// </summary>
    [ModuleInitializer]
    internal static void InstallActivity() => PlayerActivity.currentActivity = Activity;

    /// <summary>
    /// The last two rows make the same InitBuglyInfo call: "production" logs it and reaches the
    /// activity, "Develop" does neither, which the null line and empty array express.
    /// </summary>
    public static TheoryData<string, Action, string?, string[]> Operations => new()
    {
        { "Develop", () => InitSdk.JumpToMoudle("faq"), "0==================Initsdk:JumpToMoudle ================>faq", ["jumpToEntry(\"faq\")"] },
        { "Develop", InitSdk.QueryUnreadMessageNumber, "==================Initsdk:QueryUnreadMessageNumber================", ["queryUnreadMessageNumber()"] },
        { "production", () => InitSdk.InitBuglyInfo("u7", "1.0.1"), "==================Bugly:InitBuglyInfo================", ["initBuglyInfo(\"u7\", \"1.0.1\")"] },
        { "Develop", () => InitSdk.InitBuglyInfo("u7", "1.0.1"), null, [] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_logs_and_makes_its_one_activity_call(string stage, Action call, string? logLine, string[] calls)
    {
        // Replaces the "Develop" package of the base constructor. It must come before the call,
        // because it also resets the cached stage and settings.
        WritePackage(stage, new JsonObject());

        call();

        Assert.Equal(calls, Activity.Calls.Select(c => c.ToString()));
        if (logLine != null)
            Assert.Contains(Logs, l => l.Contains(logLine, StringComparison.Ordinal));
        else
            Assert.DoesNotContain(Logs, l => l.Contains("Bugly:InitBuglyInfo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_SDK_opens_its_chat_module_on_the_support_pages_and_counts_no_unread_messages()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            var desktop = new DesktopActivity(new FileOutcomes(Path.Combine(AppFolder, "no-platform.json")));
            // Names the scene object that gets the answers, so it must match the listener created
            // next.
            desktop.Call("setReceiverObjectName", "Listener");
            var listener = new SceneObject("Listener").AddComponent<UnreadListener>();

            desktop.Call("jumpToEntry", "E009");
            desktop.Call("queryUnreadMessageNumber");
            // The count comes back as a message, so frames are stepped until it arrives or the
            // time runs out.
            RunUntil(() => listener.Count != null);

            Assert.Contains("entrance=E009", Assert.Single(opened));
            Assert.Equal("0", listener.Count);
        }
        finally
        {
            // The opener is static and must be cleared even when an assertion fails.
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void The_facade_starts_the_support_service_and_hands_it_every_push_token()
    {
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        Host.Step(1.0 / 60);
        // Read for its effect only: the message below is addressed by name and needs the handler
        // to be in the scene.
        _ = NorvikSDKEventHandler.Instance;
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "fireBaseMsgToken", "push-123");

        Assert.True(SupportDesk.IsStarted);
        Assert.Contains(Logs, l => l.Contains("support: support.thornhold.test", StringComparison.Ordinal) && !l.Contains(AppKey, StringComparison.Ordinal));
        Assert.Equal(("push-123", "Firebase"), SupportDesk.PushToken);
    }

    private sealed class UnreadListener : Component
    {
        public string? Count { get; private set; }

        /// <summary>
        /// Receives the unread count as text; renaming it would cut the listener off from the
        /// answer.
        /// </summary>
        public void norUnReadMessage(string count) => Count = count;
    }
}
