/*
 * Checks that Lua scripts can write and read a ByteBuffer through the exported binding. The first
 * test writes a value in each encoding, passes the bytes to a new buffer as a Lua string and reads
 * them back in the same order.
 */
using Norvik.Lua;
using Norvik.Lua.Generated;

namespace Norvik.Net.Tests;

public sealed class ByteBufferScriptTests : IDisposable
{
    private readonly LuaMachine _lua = new();

    public ByteBufferScriptTests() => LuaExports.RegisterAll(_lua);

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Scripts_write_and_read_every_encoding()
    {
        object?[] results = _lua.DoString("""
            local w = ByteBuffer.Create()
            w:WriteByte(200) w:WriteShort(-3) w:WriteUShort(65000) w:WriteInt(-100000) w:WriteUInt(-1)
            w:WriteLong(1234567890123) w:WriteFloat(0.5) w:WriteDouble(-1.25) w:WriteString("城堡")
            w:WriteBytes("a\0b") w:WriteRawBytes("xyz")
            local bytes = w:ToBytes()
            w:Close()
            local r = ByteBuffer(bytes)
            return #bytes, r:ReadByte(), r:ReadShort(), r:ReadUShort(), r:ReadInt32(), r:ReadInt32(),
                   r:ReadLong(), r:ReadFloat(), r:ReadDouble(), r:ReadString(), r:ReadBytes(), r:ReadBytes(3)
            """);
        // The sum is the size in bytes, 51 in all. The text takes 2 + 6, the counted bytes 4 + 3
        // and the raw bytes 3. WriteUInt(-1) comes back as -1 because it is read as a signed int.
        Assert.Equal(
            new object?[] { 1L + 2 + 2 + 4 + 4 + 8 + 4 + 8 + 8 + 7 + 3, 200L, -3L, 65000L, -100000L, -1L, 1234567890123L, 0.5, -1.25, "城堡" },
            results[..10]);
        Assert.Equal("a\0b", results[10]);
        Assert.Equal("xyz", results[11]);
    }

    [Fact]
    public void Reading_past_the_end_is_a_catchable_script_error()
    {
        // ReadInt32 needs four bytes and finds two.
        object?[] results = _lua.DoString("""
            local ok, err = pcall(function() return ByteBuffer("ab"):ReadInt32() end)
            return ok, err
            """);
        Assert.Equal(false, results[0]);
        Assert.Contains("past the end", (string)results[1]!);
    }
}
