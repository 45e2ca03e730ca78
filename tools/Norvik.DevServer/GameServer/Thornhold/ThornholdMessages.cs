using Google.Protobuf;

namespace Norvik.DevServer.GameServer.Thornhold;

/// <summary>
/// The few messages of samples/thornhold/proto/thornhold.proto that the sample's server reads and
/// writes, encoded field by field with the protobuf library (the server needs no generated code).
/// </summary>
public static class ThornholdMessages
{
    /// <summary>A text field of a message (ChatLine: from is field 1, text field 2), or "" when absent.</summary>
    public static string ReadString(byte[] bytes, int field)
    {
        var input = new CodedInputStream(bytes);
        string value = "";
        for (uint tag; (tag = input.ReadTag()) != 0;)
        {
            if (WireFormat.GetTagFieldNumber(tag) == field && WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited)
                value = input.ReadString();
            else
                input.SkipLastField();
        }
        return value;
    }

    /// <summary>LoginReply: player (1), motd (2), server_time (3, Unix milliseconds).</summary>
    public static byte[] LoginReply(string player, string motd, long serverTime) => Write(output =>
    {
        String(output, 1, player);
        String(output, 2, motd);
        Int64(output, 3, serverTime);
    });

    /// <summary>ClockTick: server_time (1, Unix milliseconds), tick (2).</summary>
    public static byte[] ClockTick(long serverTime, int tick) => Write(output =>
    {
        Int64(output, 1, serverTime);
        Int64(output, 2, tick);
    });

    /// <summary>ChatLine: from (1), text (2).</summary>
    public static byte[] ChatLine(string from, string text) => Write(output =>
    {
        String(output, 1, from);
        String(output, 2, text);
    });

    private static byte[] Write(Action<CodedOutputStream> fields)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer, leaveOpen: true);
        fields(output);
        output.Flush();
        return buffer.ToArray();
    }

    private static void String(CodedOutputStream output, int field, string value)
    {
        output.WriteTag(field, WireFormat.WireType.LengthDelimited);
        output.WriteString(value);
    }

    private static void Int64(CodedOutputStream output, int field, long value)
    {
        output.WriteTag(field, WireFormat.WireType.Varint);
        output.WriteInt64(value);
    }
}
