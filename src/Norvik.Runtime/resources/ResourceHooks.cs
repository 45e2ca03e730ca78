namespace Norvik;

/// <summary>
/// The call from the bundle manager into the UI subsystem, which sits above it: the UI caches that
/// <see cref="ResMgr.DisposeAll"/> clears. It does nothing until the UI installs it.
/// </summary>
public static class ResourceHooks
{
    /// <summary>Clears the UI texture wrapper cache and the UI package loader when everything is disposed.</summary>
    public static Action ClearUiCaches { get; set; } = () => { };
}
