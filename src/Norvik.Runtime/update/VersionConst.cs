using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The stage names of the gate configuration ("stage" file, keys of "config.json"), and the two
/// rules on them: a stage is a production stage when its name contains "production" (every
/// regional one too), the development stage when it is "develop".
/// </summary>
[LuaExposed]
public static class VersionConst
{
    public const string Local = "local";
    public const string Develop = "develop";
    public const string Release = "release";
    public const string Production = "production";
    public const string PreRelease = "preRelease";
    public const string ReleaseTw = "release_tw";
    public const string ProductionTw = "production_tw";
    public const string ReleaseAr = "release_ar";
    public const string ProductionAr = "production_ar";
    public const string ReleaseVn = "release_vn";
    public const string ProductionVn = "production_vn";
    public const string ReleaseJp = "release_jp";
    public const string ProductionJp = "production_jp";
    public const string ReleaseHw = "release_hw";
    public const string ProductionHw = "production_hw";
    public const string ReleaseKr = "release_kr";
    public const string ProductionKr = "production_kr";
    public const string ReleaseLd = "release_ld";
    public const string ProductionLd = "production_ld";

    public static bool IsProductionStage(string? stage) => stage?.Contains(Production, StringComparison.Ordinal) == true;

    public static bool IsDevelopStage(string? stage) => stage == Develop;
}
