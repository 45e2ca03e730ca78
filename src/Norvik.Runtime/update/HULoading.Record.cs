namespace Norvik;

public static partial class HULoading
{
    private static readonly List<string> _calls = [];

    /// <summary>
    /// Every call the screen received, open or not, in order ("SetLoadingTipUp init sdk"; alerts with the text
    /// they show); for tests of the update pipeline.
    /// </summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static void ClearCalls() => _calls.Clear();

    private static void Record(string operation, string? argument = null)
        => _calls.Add(argument == null ? operation : operation + " " + argument);
}
