using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>An instantiable scene-object tree stored in a bundle (stored as the canonical JSON of its root node).</summary>
public sealed class ObjectTemplate(string name, TemplateNode root)
{
    public string Name { get; } = name;
    public TemplateNode Root { get; } = root;

    /// <summary>Parses an authored template; <paramref name="source"/> names it in errors.</summary>
    public static ObjectTemplate Parse(string name, ReadOnlySpan<byte> json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            return new ObjectTemplate(name, TemplateNode.Parse(doc.RootElement, source));
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"{source}: a value has the wrong type ({e.Message})");
        }
    }

    public static ObjectTemplate Decode(string name, byte[] stored) => Parse(name, stored, name);

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            Root.Write(writer);
        return buffer.ToArray();
    }
}
