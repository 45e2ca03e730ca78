namespace Norvik;

/// <summary>The resource manager: files, bundles with reference counts, assets through the registry, scripts.</summary>
public sealed partial class ResMgr
{
    public static ResMgr Instance { get; } = new();

    private ResMgr()
    {
    }
}
