using System.Text.Json.Nodes;

namespace Norvik.DevServer.Gate;

/// <summary>
/// The answers that let players fetch coming content early: "preDownload" names the next version to
/// fetch in the background, and "preHotUpdate" turns every hot update into a pre-hot-update (the files
/// go to a side directory while the player plays and are installed on a later check).
/// </summary>
public static class PreReleaseAnswers
{
    public const int PreHotUpdate = 2;

    public static int UpdateType(GateSettings settings, int decided) =>
        settings.PreHotUpdate && decided == UpdateDecision.HotUpdate ? PreHotUpdate : decided;

    public static void Add(GateSettings settings, JsonObject answer)
    {
        if (string.IsNullOrWhiteSpace(settings.PreDownload)) return;
        if (!DottedVersion.TryParse(settings.PreDownload, out _))
            throw new InvalidDataException($"settings: \"preDownload\" is not a three-part version: {settings.PreDownload}");
        answer["preDownload"] = settings.PreDownload.Trim();
    }
}
