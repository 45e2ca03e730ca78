using System.Globalization;
using Norvik.Lua;

namespace Norvik;

/// <summary>A three-part content version, ordered on its numbers; "0.0.0" is the empty version.</summary>
[LuaExposed]
public sealed class Version : IComparable<Version>
{
    public const string VersionFile = "version.txt";
    public const string VersionListFile = "version_list";
    public const string TransferedVersionFile = "transfered_version.txt";

    /// <summary>The empty version.</summary>
    public Version()
    {
        String = "0.0.0";
    }

    /// <summary>Parses "main.sub.fix"; null or empty text gives the empty version, fewer than three parts is an error.</summary>
    public Version(string? text) : this()
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split('.');
        if (parts.Length < 3)
            throw new FormatException($"a version has three parts: '{text}'");
        String = text.Trim();
        Main = ToInt(parts[0]);
        Sub = ToInt(parts[1]);
        Fix = ToInt(parts[2]);
    }

    public string String { get; }
    public int Main { get; }
    public int Sub { get; }
    public int Fix { get; }

    public bool isZero() => Main == 0 && Sub == 0 && Fix == 0;

    /// <summary>The version of the content in use: "version.txt" as the file search finds it.</summary>
    public static Version GetLocalVersion() => new(ContentFiles.ReadVersionText());

    /// <summary>The version shipped in the package.</summary>
    public static Version GetInAppVersion() => new(ContentFiles.ReadInAppText(VersionFile));

    public int CompareTo(Version? other)
    {
        if (other is null) return 1;
        if (Main != other.Main) return Main.CompareTo(other.Main);
        if (Sub != other.Sub) return Sub.CompareTo(other.Sub);
        return Fix.CompareTo(other.Fix);
    }

    public override bool Equals(object? obj) => obj is Version other && CompareTo(other) == 0;
    public override int GetHashCode() => HashCode.Combine(Main, Sub, Fix);
    public override string ToString() => String;

    public static bool operator ==(Version? a, Version? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Version? a, Version? b) => !(a == b);
    public static bool operator <(Version a, Version b) => a.CompareTo(b) < 0;
    public static bool operator >(Version a, Version b) => a.CompareTo(b) > 0;
    public static bool operator <=(Version a, Version b) => a.CompareTo(b) <= 0;
    public static bool operator >=(Version a, Version b) => a.CompareTo(b) >= 0;

    /// <summary>The system's integer rule: empty text is 0, otherwise a decimal integer with optional sign and white space.</summary>
    internal static int ToInt(string text) =>
        string.IsNullOrWhiteSpace(text) ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
