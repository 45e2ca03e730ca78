namespace Norvik;

/// <summary>
/// A frame from client to game server: length L (int32) = 6 + name bytes + body bytes, then one
/// <see cref="NamedBlock"/> (request id, name length, UTF-8 name, body).
/// </summary>
public static class OutgoingFrame
{
    /// <summary>Empties <paramref name="writer"/> and composes the frame in it.</summary>
    public static void Compose(ByteBuffer writer, byte[] message, string msgName, int reqId)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(msgName);
        writer.Clear();
        writer.WriteInt(NamedBlock.SizeOf(msgName, message.Length));
        NamedBlock.Write(writer, reqId, msgName, message);
    }
}
