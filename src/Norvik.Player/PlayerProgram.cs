using System.CommandLine;
using Norvik.Engine;
using Norvik.Engine.Audio;

namespace Norvik.Player;

/// <summary>Reads the options, checks the display, creates the engine host, boots and runs the loop.</summary>
public static class PlayerProgram
{
    public const int BadOptionsExitCode = 2;
    public const int NoDisplayExitCode = 3;
    public const int DevServicesExitCode = 4;

    public static int Run(string[] args)
    {
        var result = PlayerCommandLine.Command.Parse(args);
        // Errors (with the options meant by a mistyped one, and the help), --help, or a directive
        // such as the shell completion's "[suggest]": all told by the command line itself.
        if (result.Action is not null)
        {
            int code = result.Invoke(new InvocationConfiguration { Output = result.Errors.Count > 0 ? Console.Error : Console.Out, ProcessTerminationTimeout = null });
            return result.Errors.Count > 0 ? BadOptionsExitCode : code;
        }
        var options = PlayerCommandLine.Read(result);
        if (options.Headless && options.ScreenshotPath is not null)
        {
            return Refuse(
                "Norvik.Player: --screenshot takes the window's picture; headless drawing has no text and another font.\n" +
                "Take it in a window on a virtual display instead: xvfb-run -a dotnet run --project src/Norvik.Player -- --screenshot FILE",
                BadOptionsExitCode);
        }
        RaylibLog.EnsureApplied();
        if (!options.Headless && !DisplayProbe.IsAvailable(out string reason))
        {
            return Refuse(
                $"Norvik.Player: cannot open a window: {reason}.\n" +
                "Run with --headless to play without a window, or start it under a virtual display: xvfb-run -a dotnet run --project src/Norvik.Player",
                NoDisplayExitCode);
        }

        ApplySettings(options);
        if (options.Reset)
            ResetDocuments();
        // The game's saves and settings open their databases there before anything else writes it.
        Directory.CreateDirectory(Application.PersistentDataPath);
        using var services = StartDevServices(options, out string servicesError);
        if (servicesError.Length > 0)
            return Refuse("Norvik.Player: " + servicesError, DevServicesExitCode);
        using var platform = DesktopPlatform.Install(options.PlatformSettings);
        // Without a window the player runs silent: headless runs are tests and tools.
        using var audio = options.Headless || options.NoAudio ? null : AudioDevice.Open();
        var clock = options.FixedDeltaTime is null ? (IFrameClock)new RealClock() : new ManualClock();
        using var host = new EngineHost(new EngineHostOptions
        {
            Clock = clock,
            Renderer = options.Headless ? new HeadlessRenderer() : new RaylibRenderer(),
            InputSource = options.Headless ? new ScriptedInputSource() : new RaylibInputSource(),
            Audio = audio,
        });
        if (options.Demo)
            DemoScene.Create();
        else
            PlayerBoot.Boot(host, options);
        using var signals = new StopSignals(host.Loop);
        RunFrames(host, clock as ManualClock, options);
        return Application.ExitCode;
    }

    private static void ApplySettings(PlayerOptions options)
    {
        if (options.DataDir is not null)
            Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
        if (options.PackageDir is not null)
            Application.StreamingAssetsPath = Path.GetFullPath(options.PackageDir);
        else if (options.EditorDir is { } project && EditorPackage(project) is { } package)
            Application.StreamingAssetsPath = package;
        if (!options.Headless)
        {
            Application.UrlOpener = DesktopBrowser.Open;
            InGameWebView.PluginFactory = () => new SystemBrowserWebView(DesktopBrowser.OpenPage);
        }
        LocalNotification.Plugin = new DesktopNotifications();
    }

    /// <summary>
    /// Editor mode's in-app data (bundles, templates, protocol, gate configuration): the package the
    /// build packed from the project beside the program; else the project's own "package" folder.
    /// </summary>
    private static string? EditorPackage(string project)
    {
        if (File.Exists(Path.Combine(Application.StreamingAssetsPath, DevServices.ConfigFile)))
            return null;
        var own = Path.Combine(project, "package");
        return Directory.Exists(own) ? Path.GetFullPath(own) : null;
    }

    private static void ResetDocuments()
    {
        // Deletes the whole tree and does not create the directory again.
        var documents = Application.PersistentDataPath;
        if (Directory.Exists(documents))
            Directory.Delete(documents, true);
        Console.WriteLine($"Document directory cleared: {documents}");
    }

    /// <summary>
    /// The development services for the game (in editor mode too), unless told not to, or when there
    /// is no package folder with a configuration to serve.
    /// </summary>
    private static DevServicesScope StartDevServices(PlayerOptions options, out string error)
    {
        error = "";
        if (options.Demo || options.NoDevServer || !File.Exists(Path.Combine(Application.StreamingAssetsPath, DevServices.ConfigFile)))
            return new DevServicesScope(null);
        return new DevServicesScope(DevServices.Start(Application.StreamingAssetsPath, Application.PersistentDataPath, out error));
    }

    /// <summary>Runs until the end (frames, quit or window closed); the screenshot is of the last frame drawn.</summary>
    private static void RunFrames(EngineHost host, ManualClock? fixedClock, PlayerOptions options)
    {
        bool shotTaken = false;
        host.Run(options.Frames, frame =>
        {
            // The manual clock exists only when a fixed step was given, so the 0 merely satisfies
            // the type and is never used.
            fixedClock?.Advance(options.FixedDeltaTime ?? 0);
            // With --frames 100 the capture is requested at frame 100. Without a limit the
            // comparison with null is false, and the request is left to the code after the loop.
            if (options.ScreenshotPath is { } path && frame == options.Frames)
                host.Renderer.CaptureNextFrame(image => shotTaken = Save(image, path));
        });
        // Reached when no limit was set or the run ended before its last frame. A capture applies
        // to the next frame, so one more has to be run after the request.
        if (options.ScreenshotPath is { } lastPath && !shotTaken)
        {
            host.Renderer.CaptureNextFrame(image => shotTaken = Save(image, lastPath));
            host.RunFrame();
        }
    }

    private static bool Save(Image image, string path)
    {
        ImageCodec.SavePng(image, path);
        Console.WriteLine($"Screenshot written to {Path.GetFullPath(path)} ({image.Width}x{image.Height})");
        // The result sets shotTaken in the callbacks; if saving throws, the flag stays false.
        return true;
    }

    private static int Refuse(string message, int exitCode)
    {
        Console.Error.WriteLine(message);
        return exitCode;
    }
}

/// <summary>Stops the development services, if any, when the player ends.</summary>
internal readonly struct DevServicesScope(DevServices? services) : IDisposable
{
    /// <summary>
    /// Blocks until both servers have stopped, as Run is synchronous; without services it does
    /// nothing.
    /// </summary>
    public void Dispose() => services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
