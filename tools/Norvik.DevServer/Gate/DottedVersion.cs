namespace Norvik.DevServer.Gate;

/// <summary>A three-part version as the client sends it, ordered on its numbers.</summary>
public readonly record struct DottedVersion(int Main, int Sub, int Fix) : IComparable<DottedVersion>
{
    public static bool TryParse(string? text, out DottedVersion version)
    {
        version = default;
        var parts = (text ?? "").Split('.');
        if (parts.Length < 3) return false;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var part = parts[i].Trim();
            if (part.Length == 0) numbers[i] = 0;
            else if (!int.TryParse(part, out numbers[i])) return false;
        }
        version = new DottedVersion(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    public int CompareTo(DottedVersion other) =>
        Main != other.Main ? Main.CompareTo(other.Main) : Sub != other.Sub ? Sub.CompareTo(other.Sub) : Fix.CompareTo(other.Fix);

    public static bool operator <(DottedVersion a, DottedVersion b) => a.CompareTo(b) < 0;
    public static bool operator >(DottedVersion a, DottedVersion b) => a.CompareTo(b) > 0;
}
