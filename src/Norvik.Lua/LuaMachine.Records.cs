using Norvik.Lua.Native;

namespace Norvik.Lua;

// Many calls of one function in one native call, for a stream of small records such as
// received messages: no trip through C# per call.
public sealed unsafe partial class LuaMachine
{
    /// <summary>Ints per record of <see cref="CallRecords"/>: a, b, length.</summary>
    public const int RecordFields = 3;

    /// <summary>
    /// Calls the function at stack index <paramref name="function"/> once per record, in order,
    /// with (self, a, table[index] (raw, the record's entry of <paramref name="indexes"/>), b, the
    /// record's string), all in one protected call. The strings lie one after the other in
    /// <paramref name="bytes"/>, each as long as its record says. <paramref name="done"/> counts
    /// the calls that returned, also when one fails: a script error throws
    /// <see cref="LuaScriptException"/> and <paramref name="done"/> is then the index of the failed
    /// record. The run ends after the call in progress once <paramref name="stop"/> is nonzero; a
    /// call may set it (the variable stays fixed in memory during the run).
    /// </summary>
    public void CallRecords(int function, int self, int table, ReadOnlySpan<int> records, ReadOnlySpan<int> indexes,
        ReadOnlySpan<byte> bytes, ref int stop, ref int done)
    {
        if (records.Length % RecordFields != 0)
            throw new ArgumentException($"records come in groups of {RecordFields} ints", nameof(records));
        int count = records.Length / RecordFields;
        if (indexes.Length < count)
            throw new ArgumentException($"{indexes.Length} table indexes for {count} records", nameof(indexes));
        long total = 0;
        for (int i = 2; i < records.Length; i += RecordFields)
        {
            if (records[i] < 0)
                throw new ArgumentOutOfRangeException(nameof(records), $"a record's length of {records[i]} bytes is negative");
            total += records[i];
        }
        if (total > bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(records), $"the records' {total} bytes lie beyond the {bytes.Length} given");
        var L = State;
        if (!L.CheckStack(8))
            throw new InvalidOperationException("Lua stack overflow");
        int status;
        fixed (int* r = records)
        fixed (int* x = indexes)
        fixed (byte* b = bytes)
        fixed (int* s = &stop)
        fixed (int* d = &done)
        {
            byte empty = 0;
            status = NorvikNative.norvik_call_records(L.Handle, function, self, table, r, x, b == null ? &empty : b, count, s, d);
        }
        if (status != 0)
            throw PendingError(L);
    }
}
