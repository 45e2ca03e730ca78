/*
 * Parses the arguments strictly in pairs into a dictionary and serves them by name, without the
 * dashes. Parse does not check whether a name is known; Require and GetInt throw ArgumentException
 * for a missing or malformed value.
 */
namespace Norvik.DevServer;

/// <summary>"--name value" pairs from the command line; every host reads the names it knows.</summary>
public sealed class CommandLineOptions
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        for (var i = 0; i < args.Count; i += 2)
        {
            var name = args[i];
            // A bare "--" has length 2 and is refused, so no option gets an empty name.
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
                throw new ArgumentException($"unexpected argument '{name}'");
            if (i + 1 >= args.Count)
                throw new ArgumentException($"option {name} needs a value");
            // The value is taken as it stands, even if it starts with dashes: "--a --b" stores
            // "--b" under "a". A repeated name keeps its last value.
            options._values[name[2..]] = args[i + 1];
        }
        return options;
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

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
