/*
 * Each option is one static object used twice: Create registers it on the command, and Read passes
 * the same object to fetch its parsed value. Checks on a single option run during the parse, where
 * custom parsers and validators add errors to the result instead of throwing. Callers therefore
 * look at the errors before calling Read: PlayerOptions.Parse returns null when there are some,
 * and PlayerProgram.Run lets the command line report them. The rule that --screenshot cannot go
 * with --headless joins two options, so PlayerProgram checks it after Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// The player's options as a command (help text, errors with suggestions, tab completion through
/// the "[suggest]" directive), and the reading of a parsed command line into <see cref="PlayerOptions"/>.
/// </summary>
public static class PlayerCommandLine
{
    public static readonly Option<bool> Headless = new("--headless") { Description = "run without a window (no display needed) and without sound" };

    public static readonly Option<bool> NoAudio = new("--no-audio") { Description = "do not open the sound output (the game runs silent)" };

    /// <summary>
    /// NumberStyles.None admits digits only, so "1.5" and "-3" fail. The text is read as a double,
    /// so "3000000000" parses and then fails the range test instead of overflowing the cast to int.
    /// </summary>
    public static readonly Option<int?> Frames = new("--frames")
    {
        Description = "stop after N frames",
        HelpName = "N",
        CustomParser = result => Number(result, NumberStyles.None, value => value is > 0 and <= int.MaxValue,
            "--frames needs a whole number of frames above 0") is { } frames ? (int)frames : null,
    };

    public static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "write the last frame drawn as a PNG (needs the window)",
        HelpName = "FILE",
        Validators = { result => NotAnOption(result, "a file name") },
    };

    /// <summary>
    /// Not checked for existence, because PlayerProgram creates the directory when it is missing.
    /// </summary>
    public static readonly Option<string?> Data = new("--data")
    {
        Description = "document directory: everything the game and its development services write (default: Norvik/document under the user's local data folder)",
        HelpName = "DIR",
        Validators = { result => NotAnOption(result, "a directory") },
    };

    /// <summary>
    /// Deletes the directory with everything in it, and with --data DIR that is DIR itself. It
    /// happens before the development services start, since they write there too.
    /// </summary>
    public static readonly Option<bool> Reset = new("--reset") { Description = "clear the document directory first (to see the hot update again)" };

    public static readonly Option<bool> NoDevServer = new("--no-dev-server")
    {
        Description = "do not start the development gate, content host and game server in this process; use the ones the package's config.json names, started elsewhere",
    };

    /// <summary>
    /// With an archive no development services start: PlayerProgram looks for config.json as a
    /// plain file under this path and finds none inside a .zip.
    /// </summary>
    public static readonly Option<string?> Package = new("--package")
    {
        Description = "in-app data: a package folder or a package archive (.zip/.apk, entries under assets/); default: the sample package the build makes next to the program",
        HelpName = "PATH",
        Validators = { result => NotAnOption(result, "a package folder or archive"), result => Exists(result, path => Directory.Exists(path) || File.Exists(path), "--package: '{0}' does not exist") },
    };

    public static readonly Option<string?> Editor = new("--editor")
    {
        Description = "editor mode: read the scripts straight from the project folder DIR",
        HelpName = "DIR",
        Validators = { result => NotAnOption(result, "the project's script folder"), result => Exists(result, Directory.Exists, "--editor: directory '{0}' does not exist") },
    };

    public static readonly Option<List<KeyValuePair<string, string>>> Set = new("--set")
    {
        Description = "a value for the scripts, read with Main.Instance:GetData(KEY) (repeatable; the sample logs in by itself with --set login=NAME)",
        HelpName = "KEY=VALUE",
        CustomParser = ScriptValues,
    };

    public static readonly Option<string?> Platform = new("--platform")
    {
        Description = "the SDK stand-in's answers (login, payment, ads...) from this JSON settings file instead of the development server's page /_dev/platform",
        HelpName = "FILE",
        Validators = { result => NotAnOption(result, "a JSON settings file"), result => Exists(result, File.Exists, "--platform: file '{0}' does not exist") },
    };

    /// <summary>
    /// A value selects the ManualClock, advanced by this much each frame, so 60 frames at 0.05 make
    /// 3 seconds of game time; without it the RealClock runs. "NaN" fails the range test too, as
    /// its comparisons are false.
    /// </summary>
    public static readonly Option<double?> FixedDt = new("--fixed-dt")
    {
        Description = "advance time by exactly SECONDS per frame, as fast as possible",
        HelpName = "SECONDS",
        CustomParser = result => Number(result, NumberStyles.Float, value => value is > 0 and <= 1,
            "--fixed-dt needs a number of seconds above 0 and at most 1"),
    };

    /// <summary>
    /// Completion splits the same LevelNames text that the error message prints, so its names must
    /// stay separated by a comma and one space.
    /// </summary>
    public static readonly Option<string?> RaylibLogLevel = new("--raylib-log")
    {
        Description = "raylib's own log level (default warning)",
        HelpName = "LEVEL",
        Validators = { result => NotAnOption(result, "a level"), RaylibLevel },
        CompletionSources = { RaylibLog.LevelNames.Split(", ") },
    };

    /// <summary>
    /// Takes the place of PlayerBoot.Boot, so --set values go unused and no development services
    /// start.
    /// </summary>
    public static readonly Option<bool> Demo = new("--demo") { Description = "show the engine's demo scene instead of booting the game" };

    /// <summary>The player's command: every option, no action of its own (the program runs the game).</summary>
    public static RootCommand Command { get; } = Create();

    /// <summary>
    /// Static initializers run in textual order, so Command must stay below the option fields: a
    /// field declared after it would still be null in this array. A new option needs an entry here
    /// and a line in Read.
    /// </summary>
    private static RootCommand Create()
    {
        var command = new RootCommand("Norvik.Player: runs the game in a window (or headless), with its development services on loopback");
        foreach (Option option in new Option[] { Headless, NoAudio, Frames, Screenshot, Data, Reset, NoDevServer, Package, Editor, Set, Platform, FixedDt, RaylibLogLevel, Demo })
            command.Options.Add(option);
        return command;
    }

    /// <summary>The options of a command line parsed without errors.</summary>
    public static PlayerOptions Read(ParseResult result) => new()
    {
        Headless = result.GetValue(Headless),
        NoAudio = result.GetValue(NoAudio),
        Frames = result.GetValue(Frames),
        ScreenshotPath = result.GetValue(Screenshot),
        DataDir = result.GetValue(Data),
        Reset = result.GetValue(Reset),
        NoDevServer = result.GetValue(NoDevServer),
        PackageDir = result.GetValue(Package),
        EditorDir = result.GetValue(Editor),
        ScriptValues = result.GetValue(Set) is { Count: > 0 } values ? values : Array.Empty<KeyValuePair<string, string>>(),
        PlatformSettings = result.GetValue(Platform) is { } platform ? Path.GetFullPath(platform) : null,
        FixedDeltaTime = result.GetValue(FixedDt),
        RaylibLogLevel = result.GetValue(RaylibLogLevel),
        Demo = result.GetValue(Demo),
    };

    /// <summary>The parse errors, one a line.</summary>
    public static string Errors(ParseResult result) => string.Join("\n", result.Errors.Select(e => e.Message));

    private static double? Number(ArgumentResult result, NumberStyles styles, Func<double, bool> allowed, string message)
    {
        // The invariant culture makes "0.02" mean the same whatever the user's locale.
        if (double.TryParse(result.Tokens[0].Value, styles, CultureInfo.InvariantCulture, out double value) && allowed(value))
            return value;
        result.AddError(message);
        return null;
    }

    /// <summary>
    /// Gathers the values of a repeated --set in command-line order and keeps duplicate keys;
    /// PlayerBoot hands them to Main.SetData in that order.
    /// </summary>
    private static List<KeyValuePair<string, string>> ScriptValues(ArgumentResult result)
    {
        var values = new List<KeyValuePair<string, string>>();
        foreach (var token in result.Tokens)
        {
            int equals = token.Value.IndexOf('=');
            // Catches both a missing sign (-1) and an empty key (0): "login" and "=Ann" are
            // refused, while "login=" passes with an empty value.
            if (equals <= 0)
            {
                result.AddError($"--set needs KEY=VALUE, not '{token.Value}'");
                // Only the first bad value is reported. The partial list returned is not used,
                // since the error keeps callers from Read.
                break;
            }
            // Cut at the first sign only, so "url=a=b" gives the key "url" and the value "a=b".
            values.Add(new(token.Value[..equals], token.Value[(equals + 1)..]));
        }
        return values;
    }

    // An option's text never starts with "--": "--screenshot --headless" lacks the file name.
    private static void NotAnOption(OptionResult result, string what)
    {
        // A null text means the option was not given, which is no error. A file whose name really
        // starts with two dashes can be passed as "./--name".
        if (result.GetValueOrDefault<string?>() is { } text && text.StartsWith("--", StringComparison.Ordinal))
            result.AddError($"{result.Option.Name} needs {what}");
    }

    /// <summary>
    /// The caller supplies the test, as --package takes a folder or a file but --editor only a
    /// folder. The message is a format string whose {0} becomes the path.
    /// </summary>
    private static void Exists(OptionResult result, Func<string, bool> exists, string message)
    {
        if (result.GetValueOrDefault<string?>() is { } path && !exists(path))
            result.AddError(string.Format(CultureInfo.InvariantCulture, message, path));
    }

    // The level is taken as it is read: raylib is asked for nothing before the whole line is checked.
    private static void RaylibLevel(OptionResult result)
    {
        // This check also stores the level, so parsing has a side effect; PlayerProgram calls
        // RaylibLog.EnsureApplied once the errors are dealt with.
        if (result.GetValueOrDefault<string?>() is { } level && !RaylibLog.TrySetLevel(level))
            result.AddError($"--raylib-log: unknown level '{level}' (one of {RaylibLog.LevelNames})");
    }
}
