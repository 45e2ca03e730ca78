/*
 * Checks how the player reads its command line and which addresses it agrees to open. The option
 * tests call PlayerOptions.Parse directly, without starting a player: a refused line gives null
 * and a reason, an accepted one a filled PlayerOptions. The browser tests listen to the static
 * EngineLog event while they call DesktopBrowser, then look for the warning that explains the
 * refusal.
 */
using Norvik.Engine;

namespace Norvik.Player.Tests;

public class PlayerOptionsTests
{
    /// <summary>
    /// A missing value is reported with the option's name in quotes, while a value that is present
    /// but unusable gets its own "needs" text. An option is not taken as a file name either, so
    /// "--screenshot --headless" is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "'--frames'")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs")]
    [InlineData(new[] { "--screenshot" }, "'--screenshot'")]
    [InlineData(new[] { "--screenshot", "--headless" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--data" }, "'--data'")]
    [InlineData(new[] { "--package", "/no/such/dir" }, "does not exist")]
    [InlineData(new[] { "--editor", "/no/such/dir" }, "--editor: directory '/no/such/dir' does not exist")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt needs")]
    [InlineData(new[] { "--set" }, "'--set'")]
    [InlineData(new[] { "--set", "=value" }, "--set needs KEY=VALUE")]
    [InlineData(new[] { "--set", "novalue" }, "--set needs KEY=VALUE")]
    [InlineData(new[] { "--fast" }, "Unrecognized command or argument '--fast'")]
    [InlineData(new[] { "frames" }, "Unrecognized command or argument 'frames'")]
    [InlineData(new[] { "--raylib-log", "loud" }, "--raylib-log: unknown level 'loud'")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(PlayerOptions.Parse(args, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_full_command_line_is_read()
    {
        // "." stands for the package and editor directories because Parse refuses ones that do not
        // exist; the data directory "d" need not exist yet.
        var options = PlayerOptions.Parse(["--headless", "--frames", "60", "--screenshot", "s.png", "--data", "d", "--package", ".", "--fixed-dt", "0.02", "--raylib-log", "info", "--demo", "--editor", "."], out _);
        Assert.Equal(
            new PlayerOptions { Headless = true, Frames = 60, ScreenshotPath = "s.png", DataDir = "d", PackageDir = ".", FixedDeltaTime = 0.02, RaylibLogLevel = "info", Demo = true, EditorDir = "." },
            options);
    }

    [Fact]
    public void The_development_options_and_script_values_are_read_in_order()
    {
        // A pair is split at its first equals sign, so "motto=a=b" gives the key motto and the
        // value a=b. The repeated login is kept as a second entry and does not replace the first.
        var options = PlayerOptions.Parse(["--reset", "--no-dev-server", "--set", "login=Tester", "--set", "motto=a=b", "--set", "login=Other"], out _)!;
        Assert.True(options.Reset);
        Assert.True(options.NoDevServer);
        Assert.Equal([new("login", "Tester"), new("motto", "a=b"), new("login", "Other")], options.ScriptValues);
    }
}

public class DesktopBrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_handed_to_the_browser(string url)
    {
        var warnings = new List<string>();
        // The delegate is kept in a variable so that finally removes the same one; left
        // subscribed, it would go on collecting messages from other tests.
        LogCallback listen = (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        EngineLog.MessageReceivedThreaded += listen;
        try
        {
            DesktopBrowser.Open(url);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= listen;
        }
        Assert.Contains(warnings, w => w.Contains("only http and https addresses are opened"));
    }

    /// <summary>
    /// The second address begins with the document directory but climbs out of it through "..", so
    /// comparing the start of the text would not be enough. The third stays inside but names a file
    /// that does not exist, and gets the same refusal.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://{doc}/../outside.html")]
    [InlineData("file://{doc}/missing.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/page.html")]
    public void The_web_view_opens_no_file_outside_the_document_directory(string url)
    {
        var documents = Directory.CreateTempSubdirectory("norvik-doc-").FullName;
        // The data path is static and shared by the whole process, so the earlier value is put
        // back in finally, before the temporary directory is deleted.
        var earlier = Application.PersistentDataPath;
        Application.PersistentDataPath = documents;
        var warnings = new List<string>();
        LogCallback listen = (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        EngineLog.MessageReceivedThreaded += listen;
        try
        {
            Assert.False(DesktopBrowser.OpenPage(url.Replace("{doc}", documents, StringComparison.Ordinal)));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= listen;
            Application.PersistentDataPath = earlier;
            Directory.Delete(documents, true);
        }
        Assert.Contains(warnings, w => w.Contains("pages in the document directory are opened"));
    }
}
