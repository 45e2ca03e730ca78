using System.Text;

namespace Norvik;

/// <summary>
/// Decodes message names, reusing the string of a name seen recently. A game speaks a few hundred
/// names over and over; without this every received message would allocate its name again.
/// Direct-mapped: a slot holds the last name whose hash fell on it. One thread at a time.
/// </summary>
internal sealed class MessageNameCache
{
    private const int Slots = 256;
    private const int LongestCachedName = 64;

    private readonly byte[][] _bytes = new byte[Slots][];
    private readonly string[] _names = new string[Slots];

    // The name decoded last: a stream mostly repeats it, and comparing is cheaper than hashing.
    private byte[] _lastBytes = [];
    private string _lastName = "";

    public string Decode(ReadOnlySpan<byte> utf8)
    {
        if (utf8.SequenceEqual(_lastBytes))
            return _lastName;
        if (utf8.Length > LongestCachedName)
            return Encoding.UTF8.GetString(utf8);
        int slot = Slot(utf8);
        byte[]? known = _bytes[slot];
        if (known is null || !utf8.SequenceEqual(known))
        {
            _bytes[slot] = known = utf8.ToArray();
            _names[slot] = Encoding.UTF8.GetString(utf8);
        }
        _lastBytes = known;
        _lastName = _names[slot];
        return _lastName;
    }

    private static int Slot(ReadOnlySpan<byte> utf8)
    {
        // FNV-1a over the bytes: names are short, and neighbours like "Item.Get"/"Item.Set" must part.
        uint hash = 2166136261;
        foreach (byte b in utf8)
            hash = (hash ^ b) * 16777619;
        return (int)(hash % Slots);
    }
}
