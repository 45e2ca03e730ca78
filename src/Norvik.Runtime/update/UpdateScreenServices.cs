namespace Norvik;

/// <summary>Points the update screen at the update pipeline: its funnel, the white-list flag, the check its retry button runs, the store pages, and the disk tip for a preference save that fails.</summary>
public static class UpdateScreenServices
{
    public static void Connect()
    {
        UIServices.TrackGameEvent = (eventName, key, value) => InitSdk.TrackGameEvent(eventName, key, value, "", "");
        UIServices.IsWhiteDevice = () => GameVersion.IsWhiteDevice;
        UIServices.CheckUpdate = GameVersion.CheckUpdate;
        UIServices.StageValue = key => GateConfig.GetValue(key) ?? "";
        Engine.PreferenceStore.SaveFailed = HULoading.AlertUpdateError;
    }
}
