namespace Norvik.Pack;

/// <summary>A content problem the game team must fix; names the offending file.</summary>
public sealed class PackException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
}
