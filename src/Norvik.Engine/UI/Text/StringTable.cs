using System.Xml;
using System.Xml.Linq;

namespace Norvik.Engine.UI;

/// <summary>
/// Texts by key for one language, read from XML: &lt;resources&gt;&lt;string name="key"&gt;text&lt;/string&gt;...&lt;/resources&gt;.
/// The installed table replaces the authored texts of objects built afterwards (key "{component}.{child}"
/// unless the child names its own key).
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _strings;

    private StringTable(Dictionary<string, string> strings) => _strings = strings;

    /// <summary>The strings source in use; null for the authored texts.</summary>
    public static StringTable? Current { get; private set; }

    public int Count => _strings.Count;

    public static StringTable Parse(string xml)
    {
        using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var document = XDocument.Load(reader);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var element in document.Root?.Elements("string") ?? [])
        {
            if (element.Attribute("name")?.Value is { Length: > 0 } name)
                strings[name] = element.Value;
        }
        return new StringTable(strings);
    }

    public string? Get(string key) => _strings.GetValueOrDefault(key);

    public static void SetStringsSource(StringTable? table) => Current = table;
}
