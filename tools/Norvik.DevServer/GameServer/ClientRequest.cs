using System.Text;

namespace Norvik.DevServer.GameServer;

/// <summary>
/// One frame from a client: the message name is the command, and the body is a line of options
/// ("key=value&amp;key=value"), optionally followed by "\n" and a payload of any bytes.
/// </summary>
public sealed class ClientRequest
{
    private readonly Dictionary<string, string> _options;

    public ClientRequest(int reqId, string command, byte[] body)
    {
        ReqId = reqId;
        Command = command;
        int newline = Array.IndexOf(body, (byte)'\n');
        string optionText = Encoding.UTF8.GetString(body, 0, newline < 0 ? body.Length : newline);
        Payload = newline < 0 ? [] : body[(newline + 1)..];
        _options = ParseOptions(optionText);
    }

    public int ReqId { get; }

    public string Command { get; }

    public byte[] Payload { get; }

    public string Text(string key, string fallback) => _options.GetValueOrDefault(key, fallback);

    public int Number(string key, int fallback)
    {
        if (!_options.TryGetValue(key, out string? text))
            return fallback;
        if (!int.TryParse(text, out int value))
            throw new FormatException($"option {key}={text} is not a whole number");
        return value;
    }

    /// <summary>The body a client sends for a command with these options and payload.</summary>
    public static byte[] Body(string options, ReadOnlySpan<byte> payload = default)
    {
        var body = new ByteBuffer();
        body.WriteRawBytes(Encoding.UTF8.GetBytes(options));
        if (!payload.IsEmpty)
        {
            body.WriteByte((byte)'\n');
            body.WriteRawBytes(payload);
        }
        return body.ToBytes();
    }

    private static Dictionary<string, string> ParseOptions(string text)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = pair.IndexOf('=');
            if (equals <= 0)
                throw new FormatException($"option \"{pair}\" is not key=value");
            options[pair[..equals]] = pair[(equals + 1)..];
        }
        return options;
    }
}

/// <summary>Collects the requests of the frames cut from a client's stream.</summary>
internal sealed class ClientFrameReader : IFrameHandler
{
    public List<ClientRequest> Requests { get; } = [];

    public void OnFrame(ArraySegment<byte> frame)
    {
        NamedBlock.Read(frame, out int reqId, out string command, out ReadOnlySpan<byte> body);
        Requests.Add(new ClientRequest(reqId, command, body.ToArray()));
    }
}
