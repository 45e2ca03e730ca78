namespace Norvik;

/// <summary>
/// Calls from the bundle manager into other subsystems (the update flow's hot-update status and loss
/// funnel, the UI caches). Each defaults to doing nothing; the owning subsystem installs its call.
/// </summary>
public static class ResourceHooks
{
    /// <summary>Clears the recorded hot-update status before the manifest is loaded again.</summary>
    public static Action CleanHotUpdateStatus { get; set; } = () => { };

    /// <summary>Records a loss-funnel event: event name, text, detail.</summary>
    public static Action<string, string, string> AddFunnelEvent { get; set; } = (_, _, _) => { };

    /// <summary>Clears the UI texture wrapper cache and the UI package loader when everything is disposed.</summary>
    public static Action ClearUiCaches { get; set; } = () => { };
}
