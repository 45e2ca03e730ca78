using Norvik.Lua.Native;

namespace Norvik.Lua;

// Many calls of one function in one native call, for a stream of small records such as
// received messages: no trip through C# per call.
public sealed unsafe partial class LuaMachine
{
    /// <summary>Ints per record of <see cref="CallRecords"/>: a, index, b, start, length.</summary>
    public const int RecordFields = 5;

    /// <summary>
    /// Calls the function at stack index <paramref name="function"/> once per record, in order,
    /// with (self, a, table[index] (raw), b, the string of <paramref name="bytes"/> from start to
    /// start + length), all in one protected call. <paramref name="done"/> counts the calls that
    /// returned, also when one fails: a script error throws <see cref="LuaScriptException"/>
    /// and <paramref name="done"/> is then the index of the failed record. The run ends after
    /// the call in progress once <paramref name="stop"/> is nonzero; a call may set it (the
    /// variable stays fixed in memory during the run).
    /// </summary>
    public void CallRecords(int function, int self, int table, ReadOnlySpan<int> records, ReadOnlySpan<byte> bytes,
        ref int stop, ref int done)
    {
        if (records.Length % RecordFields != 0)
            throw new ArgumentException($"records come in groups of {RecordFields} ints", nameof(records));
        for (int i = 0; i < records.Length; i += RecordFields)
        {
            int start = records[i + 3], length = records[i + 4];
            if (start < 0 || length < 0 || start > bytes.Length - length)
                throw new ArgumentOutOfRangeException(nameof(records), $"bytes {start}+{length} lie outside the {bytes.Length} given");
        }
        var L = State;
        if (!L.CheckStack(8))
            throw new InvalidOperationException("Lua stack overflow");
        int status;
        fixed (int* r = records)
        fixed (byte* b = bytes)
        fixed (int* s = &stop)
        fixed (int* d = &done)
        {
            byte empty = 0;
            status = NorvikNative.norvik_call_records(L.Handle, function, self, table, r, b == null ? &empty : b,
                records.Length / RecordFields, s, d);
        }
        if (status != 0)
            throw PendingError(L);
    }
}
