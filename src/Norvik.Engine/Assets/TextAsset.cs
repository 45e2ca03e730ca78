using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>A text or data file kept as its bytes.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => Encoding.UTF8.GetString(Bytes);
}
