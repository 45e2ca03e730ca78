using Norvik.Engine;

namespace Norvik;

/// <summary>
/// Reads the build stage from the in-app "stage" file: its whole UTF-8 content trimmed of white
/// space, or "Develop" when there is no such file. Stands in for the gate configuration's stage
/// until the logging reads it from there.
/// </summary>
internal static class BuildStageFile
{
    public const string FileName = "stage";
    public const string DefaultStage = "Develop";
    public const string ProductionMarker = "production";

    public static string ReadStage()
    {
        string path = Path.Combine(Application.StreamingAssetsPath, FileName);
        return File.Exists(path) ? File.ReadAllText(path, System.Text.Encoding.UTF8).Trim() : DefaultStage;
    }

    public static bool IsProduction(string stage) => stage.Contains(ProductionMarker, StringComparison.Ordinal);
}
