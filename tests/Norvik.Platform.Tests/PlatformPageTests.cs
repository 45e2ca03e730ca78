/*
 * Edits the development server's platform page in a headless Chromium and checks what the server,
 * and in one test the game, makes of it. Every test gets its own GateServer and browser, which
 * xunit starts through InitializeAsync before the test body and stops through DisposeAsync after
 * it. In the login test the chosen outcome goes from the form to the server, is fetched by
 * DevServerOutcomes for the DesktopActivity, and ends in a Lua handler.
 */
using System.Net;
using Norvik.DevServer.Gate;
using Norvik.Engine;
using norviksdk;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Norvik.Platform.Tests;

/// <summary>
/// The development server's page "/_dev/platform" in a real browser (Debian's chromium through its
/// chromedriver): a person changes an outcome, and the game's next operation receives it.
/// </summary>
public sealed class PlatformPageTests : PlatformWorld, IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private const string ChromeDriverDir = "/usr/bin";

    /// <summary>
    /// Holds the server's configuration, events and saved outcomes, apart from the game's AppFolder
    /// that the base class creates.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("norvik-platform-page-").FullName;
    private GateServer? _gate;
    private ChromeDriver? _browser;

    private GateServer Gate => _gate!;
    private ChromeDriver Browser => _browser!;

    public async Task InitializeAsync()
    {
        File.WriteAllText(Path.Combine(_root, "gate.json"), "{}");
        // Port 0 lets the system pick a free port, so the address must be taken from Gate.BaseUrl.
        _gate = await GateServer.StartAsync(new GateOptions(IPAddress.Loopback, 0, Path.Combine(_root, "gate.json"), null, Path.Combine(_root, "events.db")));
        Assert.True(File.Exists(Chromium) && File.Exists(Path.Combine(ChromeDriverDir, "chromedriver")), "the page test needs Debian's chromium and chromium-driver (apt-get install chromium chromium-driver)");
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--window-size=1000,1400");
        var service = ChromeDriverService.CreateDefaultService(ChromeDriverDir, "chromedriver");
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        _browser = new ChromeDriver(service, options, TimeSpan.FromSeconds(30));
    }

    public async Task DisposeAsync()
    {
        // The browser goes first, then the server, and the folder last, because the server keeps
        // its event database in it.
        _browser?.Quit();
        if (_gate != null)
            await _gate.DisposeAsync();
        Directory.Delete(_root, true);
    }

    private void Open() => Browser.Navigate().GoToUrl(Gate.BaseUrl + "/_dev/platform");

    private void Save()
    {
        Browser.FindElement(By.Id("save")).Click();
        // Waiting for either element also ends the wait when the server refuses the form; the
        // calling test then checks which one appeared.
        new WebDriverWait(Browser, TimeSpan.FromSeconds(10)).Until(d => d.FindElements(By.Id("notice")).Count + d.FindElements(By.Id("error")).Count > 0);
    }

    private void Choose(string select, string value) => Browser.FindElement(By.CssSelector($"#{select} option[value='{value}']")).Click();

    private static void Type(IWebElement input, string text)
    {
        // SendKeys appends to what the field already contains, so the saved value has to be
        // cleared first.
        input.Clear();
        input.SendKeys(text);
    }

    [Fact]
    public void AFailureChosenOnThePageIsWhatTheNextLoginReceives()
    {
        Open();
        Assert.Equal("Platform stand-in", Browser.Title);
        Choose("login-result", "failure");
        // The angle brackets check that the text survives the page's HTML, the settings file and
        // the trip to Lua unchanged.
        Type(Browser.FindElement(By.Id("login-message")), "Maintenance until noon <b>");
        Type(Browser.FindElement(By.Id("delaySeconds")), "0");
        Save();
        Assert.Equal("Saved.", Browser.FindElement(By.Id("notice")).Text);
        Assert.Equal("failure", Browser.FindElement(By.Id("login-result")).GetDomProperty("value"));
        Assert.Equal("Maintenance until noon <b>", Browser.FindElement(By.Id("login-message")).GetDomProperty("value"));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "norvik-platform-page.png"), Browser.GetScreenshot().AsByteArray);

        using var http = new HttpClient();
        Activity.Inner = new DesktopActivity(new DevServerOutcomes(http, () => Gate.BaseUrl));
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        Run();
        Lua("failed = nil NorvikSDKEventHandler.Instance:add_OnLoginFailed(function(a) failed = a end)");
        InitSdk.Login(NorvikSDK.TOURIST);
        // The answer comes over HTTP in real time, so frames are stepped until the handler,
        // registered before the login, has set the variable.
        RunUntil(() => Lua("return failed") != null);
        Assert.Equal("Maintenance until noon <b>", Lua("return failed"));
        // The choice is kept in the server's settings file, the form the player's --platform reads.
        Assert.Equal(OutcomeResult.Failure, PlatformOutcomes.Parse(File.ReadAllText(Path.Combine(_root, "platform.json"))).Login.Result);
    }

    [Fact]
    public void AProductListThatIsNotJsonIsRefusedAndNothingChanges()
    {
        Open();
        // The text breaks off after the key, so it cannot be parsed as JSON.
        Type(Browser.FindElement(By.Id("sku-products")), "[{ \"productId\": ");
        // This change is valid by itself but travels in the same save, so it must be dropped with
        // the bad list: pay stays at success and the three products remain.
        Choose("pay-result", "cancel");
        Save();
        Assert.Contains("the product list is not a JSON array", Browser.FindElement(By.Id("error")).Text);
        Assert.Equal(OutcomeResult.Success, Gate.Platform.Current.Pay.Result);
        Assert.Equal(3, Gate.Platform.Current.Sku.Products.Count);
    }
}
