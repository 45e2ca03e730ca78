namespace Norvik.Player;

/// <summary>The player's command line, checked as a whole before anything starts (<see cref="PlayerCommandLine"/>).</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }

    /// <summary>
    /// Null means no frame limit; Parse lets through only 1 and above.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public string? PackageDir { get; init; }

    /// <summary>
    /// Null makes PlayerBoot search for the sample folder; a value also keeps the development
    /// services from starting.
    /// </summary>
    public string? EditorDir { get; init; }

    /// <summary>
    /// Null selects the real clock; otherwise above 0 and at most 1.
    /// </summary>
    public double? FixedDeltaTime { get; init; }

    public string? RaylibLogLevel { get; init; }

    /// <summary>The SDK stand-in's settings file; null: the development server's platform page.</summary>
    public string? PlatformSettings { get; init; }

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

    /// <summary>The options, or null with the reasons, one a line, in <paramref name="error"/>.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = PlayerCommandLine.Command.Parse(args);
        error = PlayerCommandLine.Errors(result);
        return result.Errors.Count > 0 ? null : PlayerCommandLine.Read(result);
    }
}
