/*
 * Builds the same JSON text for the same size on each call, since all values derive from the
 * record index.
 */
using System.Globalization;
using System.Text;

namespace Norvik.Bench.Modules;

/// <summary>A game-configuration-like JSON text of about the given size: tables of records with names, numbers, flags and lists.</summary>
public static class ConfigDocument
{
    public static byte[] Create(int bytes)
    {
        var text = new StringBuilder(bytes + 1024);
        text.Append("{\"version\":\"1.4.2\",\"items\":[");
        for (int i = 0; text.Length < bytes; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append("{\"id\":").Append(10000 + i)
                .Append(",\"name\":\"Item \\u00e9 ").Append(i).Append("\",\"desc\":\"Forged in the \\\"north\\\" keep\"")
                .Append(",\"price\":").Append((i * 1.37).ToString("R", CultureInfo.InvariantCulture))
                .Append(",\"stack\":").Append(i % 99 + 1)
                .Append(",\"tradable\":").Append(i % 3 == 0 ? "true" : "false")
                .Append(",\"stats\":{\"atk\":").Append(i % 50).Append(",\"def\":").Append(i % 30).Append(",\"crit\":0.05}")
                .Append(",\"tags\":[\"weapon\",\"tier").Append(i % 5).Append("\"],\"icon\":null}");
        }
        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
