namespace norviksdk;

/// <summary>Where the desktop stand-in learns the answers a developer chose.</summary>
public interface IOutcomeSource
{
    /// <summary>The choices as they are now (read again for every answer, so a change applies to the next operation).</summary>
    Task<PlatformOutcomes> CurrentAsync();
}

/// <summary>Choices from a JSON settings file, read at each answer; a missing or broken file gives the defaults (logged).</summary>
public sealed class FileOutcomes(string path) : IOutcomeSource
{
    public string Path { get; } = path;

    public async Task<PlatformOutcomes> CurrentAsync()
    {
        try
        {
            return PlatformOutcomes.Parse(await File.ReadAllTextAsync(Path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Norvik.Log.Warning($"platform settings {Path}: {e.Message}; answering with the defaults");
            return new PlatformOutcomes();
        }
    }
}

/// <summary>
/// Choices made on the development server's page, fetched from "/_dev/platform/outcomes" at the address
/// given (none: no development server); the defaults when there is none or it does not answer (said once).
/// </summary>
public sealed class DevServerOutcomes(HttpClient http, Func<string?> baseUrl) : IOutcomeSource
{
    public const string Route = "/_dev/platform/outcomes";

    private bool _reported;

    public async Task<PlatformOutcomes> CurrentAsync()
    {
        if (baseUrl() is not { } server)
            return new PlatformOutcomes();
        try
        {
            return PlatformOutcomes.Parse(await http.GetStringAsync(server.TrimEnd('/') + Route));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or System.Text.Json.JsonException)
        {
            if (!_reported)
                Norvik.Log.Warning($"platform page at {server}: {e.Message}; answering with the defaults");
            _reported = true;
            return new PlatformOutcomes();
        }
    }
}
