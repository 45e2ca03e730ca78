/*
 * Splits an argument array into a command, a target, options with a value and bare flags. Parse
 * fills the instance; Value and Flag then look options up by their full name, dashes included.
 */
namespace Norvik.Pack;

/// <summary>"command target --option value --flag" parsed; unknown options are refused.</summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> ValueOptions = ["--out", "--archive", "--platform", "--host"];
    private static readonly HashSet<string> FlagOptions = ["--quiet", "--prerelease"];

    private readonly Dictionary<string, string> _values = new();
    private readonly HashSet<string> _flags = [];

    public string Command { get; private init; } = "";
    public string Target { get; private init; } = "";

    public static CommandLine? Parse(string[] args)
    {
        // Null means that the command or the target is missing, whereas a bad option throws.
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
            return null;
        var line = new CommandLine { Command = args[0], Target = args[1] };
        // A value option consumes two arguments, and a repeated one keeps its last value; as the
        // final argument it has no value and is refused.
        for (int i = 2; i < args.Length; i++)
        {
            if (FlagOptions.Contains(args[i]))
                line._flags.Add(args[i]);
            else if (ValueOptions.Contains(args[i]) && i + 1 < args.Length)
                line._values[args[i]] = args[++i];
            else
                throw new ArgumentException($"unknown or incomplete option '{args[i]}'");
        }
        return line;
    }

    public string? Value(string name) => _values.GetValueOrDefault(name);
    public bool Flag(string name) => _flags.Contains(name);
}
