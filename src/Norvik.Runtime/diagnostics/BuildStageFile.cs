namespace Norvik;

/// <summary>
/// The build stage as the log needs it: the in-app "stage" file trimmed of white space, or
/// "Develop" when the package has none, read through the same in-app lookups as the gate
/// configuration but without parsing and caching "config.json" from inside the log's start-up.
/// </summary>
internal static class BuildStageFile
{
    public const string FileName = "stage";
    public const string DefaultStage = "Develop";
    public const string ProductionMarker = "production";

    public static string ReadStage() => ContentFiles.ReadInAppText(FileName)?.Trim() ?? DefaultStage;

    public static bool IsProduction(string stage) => stage.Contains(ProductionMarker, StringComparison.Ordinal);
}
