using System.Globalization;

namespace Norvik.Player;

/// <summary>The player's command line, checked as a whole before anything starts.</summary>
public sealed record PlayerOptions
{
    public const string Usage = """
        Usage: Norvik.Player [options]
          --headless          run without a window (no display needed) and without sound
          --no-audio          do not open the sound output (the game runs silent)
          --frames N          stop after N frames
          --screenshot FILE   write the last frame drawn as a PNG
          --data DIR          document directory: everything the game and its development services write
                              (default: Norvik/document under the user's local data folder)
          --reset             clear the document directory first (to see the hot update again)
          --no-dev-server     do not start the development gate, content host and game server in this
                              process; use the ones the package's config.json names, started elsewhere
          --package PATH      in-app data: a package folder or a package archive (.zip/.apk, entries
                              under assets/); default: the sample package the build makes next to the program
          --editor DIR        editor mode: read the scripts straight from the project folder DIR
          --set KEY=VALUE     a value for the scripts, read with Main.Instance:GetData(KEY) (repeatable;
                              the sample logs in by itself with --set login=NAME)
          --fixed-dt SECONDS  advance time by exactly SECONDS per frame, as fast as possible
          --raylib-log LEVEL  raylib's own log level (default warning)
          --demo              show the engine's demo scene instead of booting the game
          --help              show this text
        """;

    /// <summary>Options that take a text, with what the text names.</summary>
    private static readonly Dictionary<string, string> TextOptions = new()
    {
        ["--screenshot"] = "a file name",
        ["--data"] = "a directory",
        ["--package"] = "a package folder or archive",
        ["--editor"] = "the project's script folder",
        ["--raylib-log"] = "a level",
    };

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public string? PackageDir { get; init; }

    public string? EditorDir { get; init; }

    public double? FixedDeltaTime { get; init; }

    public string? RaylibLogLevel { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Show the engine's demo scene instead of booting the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Values put into the boot controller's data cache for the scripts.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ScriptValues { get; init; } = [];

    /// <summary>Clear the document directory before starting.</summary>
    public bool Reset { get; init; }

    /// <summary>Run silent: the sound output is not opened.</summary>
    public bool NoAudio { get; init; }

    /// <summary>Leave the development services to be started elsewhere.</summary>
    public bool NoDevServer { get; init; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new PlayerOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--set":
                    if (Value() is not { } pair || pair.IndexOf('=') <= 0)
                        return Fail(out error, "--set needs KEY=VALUE");
                    options = options with
                    {
                        ScriptValues = [.. options.ScriptValues, new(pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..])],
                    };
                    break;
                case "--reset":
                    options = options with { Reset = true };
                    break;
                case "--no-audio":
                    options = options with { NoAudio = true };
                    break;
                case "--no-dev-server":
                    options = options with { NoDevServer = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        return Fail(out error, "--frames needs a whole number of frames above 0");
                    options = options with { Frames = frames };
                    break;
                case "--fixed-dt":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !(dt > 0) || dt > 1)
                        return Fail(out error, "--fixed-dt needs a number of seconds above 0 and at most 1");
                    options = options with { FixedDeltaTime = dt };
                    break;
                case "--screenshot" or "--data" or "--package" or "--editor" or "--raylib-log":
                    if (Value() is not { Length: > 0 } text)
                        return Fail(out error, $"{arg} needs {TextOptions[arg]}");
                    if (arg is "--editor" && !Directory.Exists(text))
                        return Fail(out error, $"{arg}: directory '{text}' does not exist");
                    if (arg is "--package" && !Directory.Exists(text) && !File.Exists(text))
                        return Fail(out error, $"{arg}: '{text}' does not exist");
                    options = arg switch
                    {
                        "--screenshot" => options with { ScreenshotPath = text },
                        "--data" => options with { DataDir = text },
                        "--package" => options with { PackageDir = text },
                        "--editor" => options with { EditorDir = text },
                        _ => options with { RaylibLogLevel = text },
                    };
                    break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        return options;
    }

    private static PlayerOptions? Fail(out string error, string message)
    {
        error = message;
        return null;
    }
}
