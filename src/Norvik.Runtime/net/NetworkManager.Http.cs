using System.Collections;
using System.Text;
using Norvik.Engine;

namespace Norvik;

/// <summary>HTTP requests for scripts and native parts: form POST, GET with a query, JSON POST.</summary>
public partial class NetworkManager
{
    private FrameTask? _currentHttpTask;

    /// <summary>Time-out in seconds of <see cref="Post"/> and <see cref="PostCheckId"/>.</summary>
#pragma warning disable IDE1006 // the scripts' name
    public int timeout = 4;
#pragma warning restore IDE1006

    /// <summary>Form POST of "a=1&amp;b=2"; callback(error, body) once it ends ("" error on success).</summary>
    public void Post(string url, string data, Action<string, string> callback) =>
        _currentHttpTask = StartTask(PostForm(url, data, callback));

    /// <summary>GET of url + "?" + data; callback(error, body) once it ends.</summary>
    public void PostCheckId(string url, string data, Action<string, string> callback) =>
        _currentHttpTask = StartTask(Send(NewRequest(url + "?" + data, "GET", timeout), url, callback));

    /// <summary>JSON POST with its own time-out; not stopped by <see cref="StopConnectHttp"/>.</summary>
    public void PostJson(string url, string jsonParam, Action<string, string> callback, int customTimeout) =>
        StartTask(SendJson(url, jsonParam, callback, customTimeout));

    /// <summary>Stops the last form POST or GET; its callback is never called.</summary>
    public void StopConnectHttp()
    {
        if (_currentHttpTask != null) StopTask(_currentHttpTask);
        _currentHttpTask = null;
    }

    public static string ToPrettyString(IReadOnlyDictionary<string, string>? dict)
    {
        if (dict == null) return "null";
        var text = new StringBuilder("{");
        foreach (var (key, value) in dict) text.Append(' ').Append(key).Append('=').Append(value).Append(' ');
        return text.Append('}').ToString();
    }

    private IEnumerator PostForm(string url, string data, Action<string, string> callback)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var piece in data.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length < 2)
            {
                Log.Error("NetworkManager post: form piece without '=': {0}", piece);
                yield break;
            }
            fields.Add(new(parts[0], parts[1]));
        }
        var request = NewRequest(url, "POST", timeout);
        request.SetFormBody(fields);
        yield return Send(request, url, callback);
    }

    private static IEnumerator Send(WebRequest request, string url, Action<string, string> callback)
    {
        using (request)
        {
            yield return request.Send();
            if (request.IsSuccess)
            {
                callback("", request.Text);
            }
            else
            {
                Log.Info("NetworkManager post err: {0}, {1}", url, request.Error ?? "");
                callback(request.Error ?? "", request.Text);
            }
        }
    }

    private static IEnumerator SendJson(string url, string jsonParam, Action<string, string> callback, int customTimeout)
    {
        using var request = NewRequest(url, "POST", customTimeout);
        if (!string.IsNullOrEmpty(jsonParam)) request.SetBody(Encoding.UTF8.GetBytes(jsonParam));
        request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        yield return request.Send();
        var error = "";
        if (!request.IsSuccess)
        {
            Log.Info("POST ERROR code: {0}, err: {1}, header: {2}, url: {3}",
                request.ResponseCode, request.Error ?? "", ToPrettyString(request.ResponseHeaders), url);
            error = JsonPostError(request.Error, request.ResponseCode);
        }
        callback(error, request.Text);
    }

    /// <summary>The error a JSON POST reports: the platform's text, with the HTTP status when there is one.</summary>
    internal static string JsonPostError(string? error, long status)
    {
        if (string.IsNullOrEmpty(error)) return $"http error: {status}";
        return status != 0 ? $"{error}. http error: {status}" : error;
    }

    private static WebRequest NewRequest(string url, string method, int seconds) => new(url, method) { Timeout = seconds };
}
