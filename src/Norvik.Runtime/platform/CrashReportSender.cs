using System.Net.Http;
using System.Text;

namespace Norvik;

/// <summary>Sends stored crash reports to the crash service with POST; a report leaves the device only once the service took it.</summary>
public sealed class CrashReportSender(string url, CrashReportStore store)
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public string Url { get; } = url;

    /// <summary>Sends one stored report; true when the service answered with success and the file is gone.</summary>
    public async Task<bool> SendAsync(string path)
    {
        string json;
        try
        {
            json = await File.ReadAllTextAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            using var content = new StringContent(json, Encoding.UTF8, "application/json");
            using var answer = await Client.PostAsync(Url, content).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                Log.Warning("crash report not sent to {0}: HTTP {1}; kept for the next start", Url, (int)answer.StatusCode);
                return false;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Log.Warning("crash report not sent to {0}: {1}; kept for the next start", Url, e.Message);
            return false;
        }
        store.Remove(Path.GetFileNameWithoutExtension(path));
        return true;
    }

    /// <summary>Sends every waiting report in order; stops at the first that fails (the service is away).</summary>
    public async Task<int> SendPendingAsync()
    {
        int sent = 0;
        foreach (var path in store.Pending())
        {
            if (!await SendAsync(path).ConfigureAwait(false))
                break;
            sent++;
        }
        return sent;
    }
}
