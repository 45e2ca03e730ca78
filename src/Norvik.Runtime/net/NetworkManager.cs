using Norvik.Engine;

namespace Norvik;

/// <summary>The scripts' door to the network; this half holds the component's identity.</summary>
public partial class NetworkManager : Component
{
    public static NetworkManager? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
