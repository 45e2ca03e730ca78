using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The scripts' door to the network: a component on a scene object of the boot scene, owning the
/// game-server socket client, and once per frame delivering on the main thread what the socket
/// threads queued. Its HTTP operations live beside this file. Every operation is exposed to scripts.
/// </summary>
[LuaExposed]
public sealed partial class NetworkManager : Component
{
    private readonly SocketScriptHandlers _handlers = new();
    private SocketClient? socket;

    public NetworkManager()
    {
        Instance = this;
    }

    /// <summary>The network manager created last.</summary>
    public static NetworkManager? Instance { get; private set; }

    /// <summary>False only when the platform reports the internet as not reachable.</summary>
    public static bool HaveNetwork() => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Releases the bound script module and its handler references (before a script restart);
    /// until the next connect nothing is delivered and events keep queueing.
    /// </summary>
    public static void DisposeLuaTable() => Instance?._handlers.Dispose();

    /// <summary>
    /// The end of a script world: its game-server connection closes, without events to the handlers
    /// that go with it, and they are released (<see cref="DisposeLuaTable"/>).
    /// </summary>
    public static void EndScriptWorld()
    {
        Instance?.socket?.Close(false);
        DisposeLuaTable();
    }

    public override void Awake() => Socket.OnRegister();

    public override void Update() => _handlers.Deliver();

    public override void OnDestroy()
    {
        socket?.OnRemove();
        _handlers.Dispose();
        if (Instance == this)
            Instance = null;
        EngineLog.Info("~NetworkManager was destroy");
    }

    private SocketClient Socket => socket ??= new SocketClient();
}
