using Norvik.Engine;

namespace Norvik;

// The game-server connection, as the scripts drive it.
public sealed partial class NetworkManager
{
    /// <summary>The script module whose "OnSocket", "OnConnect" and "OnDisconnect" receive the connection's events.</summary>
    public const string ScriptModule = "Net/Network";

    /// <summary>Binds the script module "Net/Network" and its handlers, then connects.</summary>
    public void ConnectServer(string host, int port)
    {
        _handlers.Bind(LuaModule.Instance.Import(ScriptModule));
        Socket.ConnectServer(host, port);
    }

    public void ReConnect() => Socket.Reconnect();

    public bool IsConnected() => Socket.IsConnected();

    /// <summary>Frames and sends one message; from scripts the body is a Lua string.</summary>
    public void SendMessage(byte[] bytes, string msgName, int reqId) => Socket.WriteMessage(bytes, msgName, reqId);

    public void Close()
    {
        Socket.Close(true);
        EngineLog.Info("===============  Close socket  =================");
    }
}
