using System.CommandLine;

namespace Norvik.DevServer;

/// <summary>
/// The development server's command line: one System.CommandLine command with every host's options
/// (help, errors with the options meant, completion), read as texts by name; every host checks the
/// values of the names it knows.
/// </summary>
public sealed class CommandLineOptions
{
    private static readonly (string Name, string Value, string Description)[] Known =
    [
        ("settings", "FILE", "the gate's answers (JSON); starts the gate and content host"),
        ("address", "ADDRESS", "loopback address of the gate (default 127.0.0.1)"),
        ("port", "PORT", "its port (default 8080; 0 picks a free one)"),
        ("content", "DIR", "published content tree served under /content"),
        ("bandwidth", "BYTES", "the content host's speed in bytes per second, shared by all downloads (default: unlimited)"),
        ("events", "FILE", "SQLite file of reported events (default events.db beside the settings)"),
        ("platform", "FILE", "the SDK stand-in's answers set on /_dev/platform (default platform.json beside the settings)"),
        ("tls-ports", "PORT[,PORT...]", "extra HTTPS ports on the same address (0 picks a free one)"),
        ("tls-cert", "FILE", "the HTTPS certificate (PEM), with --tls-key its private key"),
        ("tls-key", "FILE", "the private key (PEM) of --tls-cert"),
        ("game-host", "ADDRESS", "loopback address of the game server (default 127.0.0.1; ::1 for IPv6)"),
        ("game-port", "PORT", "its port (default 7310)"),
        ("max-frame-bytes", "N", "largest frame accepted from a client (default 16 MiB)"),
        ("max-inflated-bytes", "N", "largest gzip frame body after decompression (default 16 MiB)"),
        ("net-archive", "FILE", "network code archive the sample's login hands out (a package's Lua/clientNet.zip)"),
    ];

    private readonly ParseResult _result;

    private CommandLineOptions(ParseResult result) => _result = result;

    /// <summary>The program's command: the game server, and with --settings the gate and content host.</summary>
    public static RootCommand Command { get; } = Create();

    private static RootCommand Create()
    {
        var command = new RootCommand("Norvik.DevServer: the development game server on loopback, and with --settings the gate and content host");
        foreach (var (name, value, description) in Known)
            command.Options.Add(new Option<string?>("--" + name) { HelpName = value, Description = description });
        return command;
    }

    /// <summary>A command line without help or directives; a malformed one throws <see cref="ArgumentException"/>.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args) => From(Command.Parse(args));

    public static CommandLineOptions From(ParseResult result) =>
        result.Errors.Count > 0 ? throw new ArgumentException(string.Join("\n", result.Errors.Select(e => e.Message))) : new CommandLineOptions(result);

    public string? Get(string name) => _result.GetValue<string?>("--" + name);

    public string Require(string name) =>
        Get(name) ?? throw new ArgumentException($"option --{name} is required");

    public int GetInt(string name, int fallback)
    {
        var text = Get(name);
        // The fallback covers only an absent option; text that is not a number throws.
        if (text == null) return fallback;
        return int.TryParse(text, out var value) ? value : throw new ArgumentException($"option --{name} needs a number, not '{text}'");
    }
}
