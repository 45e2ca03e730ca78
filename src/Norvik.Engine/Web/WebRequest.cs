using System.Net;
using System.Net.Http.Headers;

namespace Norvik.Engine;

/// <summary>
/// One HTTP request: created, sent and polled on the main thread while the transfer itself runs on
/// the thread pool. A frame task can yield it and resumes once it is done. The body is kept in memory,
/// or streamed straight into a file (<see cref="DownloadToFile"/>) without buffering the whole file.
/// Certificates are checked by the platform's standard validation.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    private const int CopyBufferSize = 81920;
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static int _inFlight;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _cancel = new();
    private readonly CancellationTokenSource _idle = new();
    private HttpContent? _body;
    private FileStream? _file;
    private string? _filePath;
    private MemoryStream? _buffer;
    private long _contentLength = -1;
    private long _received;
    private volatile bool _isDone;
    private volatile bool _aborted;
    private bool _sent;
    private byte[]? _data;
    private string? _text;

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    /// <summary>Requests sent and not yet done, across the process.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds before the request is given up; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Longest time the transfer may go without receiving anything (the answer's headers, then each
    /// piece of its body) before it fails; zero waits as long as it takes.
    /// </summary>
    public TimeSpan ReceiveTimeout { get; set; }

    /// <summary>
    /// Largest body accepted, in bytes; a longer one is cut off there and the request fails, so a
    /// hostile host cannot make the client write or buffer without end. Negative accepts any length.
    /// </summary>
    public long MaxBodySize { get; set; } = -1;

    /// <summary>The request has ended: answered, failed, timed out or aborted.</summary>
    public bool IsDone => _isDone;

    /// <summary>Download progress 0 to 1 from the announced content length (0 while it is unknown).</summary>
    public float Progress
    {
        get
        {
            if (_isDone) return 1f;
            var length = Interlocked.Read(ref _contentLength);
            return length > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)length) : 0f;
        }
    }

    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public long ResponseCode { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Null on success; otherwise what went wrong, such as "HTTP/1.1 500 Internal Server Error" or "Request timeout".</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => _isDone && Error == null;

    /// <summary>The buffered body (empty when it went to a file).</summary>
    public byte[] Data => _data ??= _buffer?.ToArray() ?? [];

    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Data);

    public void SetRequestHeader(string name, string value)
    {
        EnsureNotSent();
        _headers.Add(new(name, value));
    }

    public void SetBody(byte[] body, string? contentType = null)
    {
        EnsureNotSent();
        var content = new ByteArrayContent(body);
        if (contentType != null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        _body = content;
    }

    /// <summary>An URL-encoded form body made of the fields in order.</summary>
    public void SetFormBody(IEnumerable<KeyValuePair<string, string>> fields)
    {
        EnsureNotSent();
        _body = new FormUrlEncodedContent(fields);
    }

    /// <summary>
    /// Streams the body into the file at path, creating missing directories and replacing the file
    /// now; an I/O error creating it is thrown here, on the caller's thread.
    /// </summary>
    public void DownloadToFile(string path)
    {
        EnsureNotSent();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, CopyBufferSize);
        _filePath = full;
    }

    /// <summary>Starts the transfer and returns this request for the caller to poll or yield.</summary>
    public WebRequest Send()
    {
        EnsureNotSent();
        _sent = true;
        Interlocked.Increment(ref _inFlight);
        if (Timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        WaitForData();
        _ = Task.Run(Transfer);
        return this;
    }

    /// <summary>Gives the request up; it ends with the error "Request aborted".</summary>
    public void Abort()
    {
        if (_isDone) return;
        _aborted = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (_sent && !_isDone) Abort();
        else _file?.Dispose();
    }

    private async Task Transfer()
    {
        using var token = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, _idle.Token);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url) { Content = _body };
            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.Remove(name);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token.Token);
            WaitForData();
            ResponseCode = (long)response.StatusCode;
            ResponseHeaders = CollectHeaders(response);
            Interlocked.Exchange(ref _contentLength, response.Content.Headers.ContentLength ?? -1);
            await using var body = await response.Content.ReadAsStreamAsync(token.Token);
            if (!response.IsSuccessStatusCode)
            {
                _buffer = new MemoryStream();
                await Copy(body, _buffer, token.Token);
                Error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}";
                return;
            }
            if (_file != null) await Copy(body, _file, token.Token);
            else
            {
                _buffer = new MemoryStream();
                await Copy(body, _buffer, token.Token);
            }
        }
        catch (OperationCanceledException)
        {
            Error = _aborted ? "Request aborted"
                : _idle.IsCancellationRequested ? $"Receiving data failed: nothing arrived for {ReceiveTimeout.TotalSeconds:0.###} s"
                : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            Error = e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.SecureConnectionError => "Unable to complete SSL connection: " + e.Message,
                HttpRequestError.ResponseEnded => "Receiving data failed: the connection closed before the whole body arrived",
                _ => e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message,
            };
        }
        catch (Exception e) when (e is FileWriteException or BodyTooLongException)
        {
            Error = e.Message;
        }
        catch (IOException e)
        {
            Error = "Receiving data failed: " + e.Message;
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
        finally
        {
            if (_file != null) await DisposeFileQuietly();
            _cancel.Dispose();
            _idle.Dispose();
            _isDone = true;
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>Copies the body, counting bytes; a write error of the download file is reported as such.</summary>
    private async Task Copy(Stream body, Stream target, CancellationToken token)
    {
        var buffer = new byte[CopyBufferSize];
        int read;
        while ((read = await body.ReadAsync(buffer, token)) > 0)
        {
            WaitForData();
            var received = Interlocked.Read(ref _received);
            if (MaxBodySize >= 0 && received + read > MaxBodySize)
            {
                await Write(target, buffer.AsMemory(0, (int)(MaxBodySize - received)));
                Interlocked.Exchange(ref _received, MaxBodySize);
                throw new BodyTooLongException(MaxBodySize);
            }
            await Write(target, buffer.AsMemory(0, read));
            Interlocked.Add(ref _received, read);
        }
        await Write(target, ReadOnlyMemory<byte>.Empty);
        var length = Interlocked.Read(ref _contentLength);
        if (length >= 0 && Interlocked.Read(ref _received) < length)
            throw new IOException("the connection closed before the whole body arrived");
    }

    /// <summary>Starts the receive time-out again: something has just arrived, or the request has just gone out.</summary>
    private void WaitForData()
    {
        if (ReceiveTimeout <= TimeSpan.Zero) return;
        try { _idle.CancelAfter(ReceiveTimeout); }
        catch (ObjectDisposedException) { }
    }

    private async Task Write(Stream target, ReadOnlyMemory<byte> bytes)
    {
        try
        {
            if (bytes.IsEmpty) await target.FlushAsync(_cancel.Token);
            else await target.WriteAsync(bytes, _cancel.Token);
        }
        catch (IOException e) when (target == _file)
        {
            throw new FileWriteException(_filePath!, e);
        }
    }

    private async Task DisposeFileQuietly()
    {
        try { await _file!.DisposeAsync(); }
        catch (IOException e) when (Error == null) { Error = new FileWriteException(_filePath!, e).Message; }
        catch (IOException) { }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private void EnsureNotSent()
    {
        if (_sent) throw new InvalidOperationException("the request has already been sent");
    }

    /// <summary>The body went on past <see cref="MaxBodySize"/>.</summary>
    private sealed class BodyTooLongException(long limit)
        : IOException($"Receiving data failed: the body is longer than {limit} bytes");

    /// <summary>A write to the download file failed (for example "No space left on device").</summary>
    private sealed class FileWriteException(string path, IOException inner)
        : IOException($"Unable to write data to {path}: {inner.Message}", inner);
}
