namespace Norvik;

public static partial class HULoading
{
    // Calls kept at most; past it the older half goes, so a long-running game that checks big version
    // lists again and again does not keep every progress line it ever showed.
    private const int MostCalls = 10_000;

    private static readonly List<string> _calls = [];

    /// <summary>
    /// The calls the screen received, open or not, in order ("SetLoadingTipUp init sdk"; alerts with the text
    /// they show), the latest <see cref="MostCalls"/> at most; for tests of the update pipeline.
    /// </summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static void ClearCalls() => _calls.Clear();

    private static void Record(string operation, string? argument = null)
    {
        if (_calls.Count == MostCalls)
            _calls.RemoveRange(0, MostCalls / 2);
        _calls.Add(argument == null ? operation : operation + " " + argument);
    }
}
