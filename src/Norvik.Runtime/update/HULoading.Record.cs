namespace Norvik;

public static partial class HULoading
{
    private static readonly List<string> _calls = [];

    /// <summary>What the screen was asked to show, in order ("SetLoadingTipUp init sdk"); for tests of the update pipeline.</summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static void ClearCalls() => _calls.Clear();

    private static void Record(string operation, string? argument = null)
        => _calls.Add(argument == null ? operation : operation + " " + argument);
}
