namespace Norvik;

/// <summary>One block received from the game server.</summary>
public sealed class Message
{
    public Message(int packetId, string msgName, int reqId, byte[] data)
    {
        PacketId = packetId;
        MsgName = msgName;
        ReqId = reqId;
        Data = data;
    }

    /// <summary>The packet id of the frame the block came in; shared by all blocks of that frame.</summary>
    public int PacketId { get; }

    public string MsgName { get; }

    public int ReqId { get; }

    public byte[] Data { get; }
}
