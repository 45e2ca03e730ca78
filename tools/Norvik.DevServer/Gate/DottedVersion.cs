using System.Diagnostics.CodeAnalysis;

namespace Norvik.DevServer.Gate;

/// <summary>Reads a three-part version as the client or the settings give it, as the client's own <see cref="Version"/>.</summary>
public static class DottedVersion
{
    /// <summary>False for missing text, fewer than three parts or a part that is not a whole number.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Version? version)
    {
        version = null;
        if (string.IsNullOrEmpty(text)) return false;
        try { version = new Version(text); }
        catch (Exception e) when (e is FormatException or OverflowException) { return false; }
        return true;
    }
}
