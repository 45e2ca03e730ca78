using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvik;

/// <summary>One credential set of the publisher's data agent: its base address, secret id, app secret and AES key.</summary>
public sealed record DataAgentCredentials(
    [property: JsonPropertyName("baseUrl")] string BaseUrl,
    [property: JsonPropertyName("secretId")] string SecretId,
    [property: JsonPropertyName("appSecret")] string AppSecret,
    [property: JsonPropertyName("aesKey")] string AesKey)
{
    public static readonly DataAgentCredentials Empty = new("", "", "", "");
}

/// <summary>
/// The build's keys and secrets for outside services, from the in-app file "sdkconfig.json" that the
/// build copies from the content project (never constants in code). A missing file or member leaves the
/// value empty. Secrets are shown in logs only through <see cref="Mask"/>.
/// </summary>
public sealed record SdkSettings
{
    public const string FileName = "sdkconfig.json";

    private static SdkSettings? _current;

    [JsonPropertyName("releaseData")]
    public DataAgentCredentials ReleaseData { get; init; } = DataAgentCredentials.Empty;

    [JsonPropertyName("productionData")]
    public DataAgentCredentials ProductionData { get; init; } = DataAgentCredentials.Empty;

    /// <summary>Host of the regional publisher's phone-verification page ("https://host").</summary>
    [JsonPropertyName("phoneVerifyHost")]
    public string PhoneVerifyHost { get; init; } = "";

    /// <summary>API key of the phone-verification service (three groups of 7, 6 and 16 characters joined by "-").</summary>
    [JsonPropertyName("phoneVerifyApiKey")]
    public string PhoneVerifyApiKey { get; init; } = "";

    /// <summary>40-hex-digit secret of the Vietnamese real-name service.</summary>
    [JsonPropertyName("vnRealNameSecretKey")]
    public string VnRealNameSecretKey { get; init; } = "";

    /// <summary>The customer-support service's application key (46 characters); never put into an address.</summary>
    [JsonPropertyName("supportAppKey")]
    public string SupportAppKey { get; init; } = "";

    /// <summary>The host name of the customer-support pages.</summary>
    [JsonPropertyName("supportDomain")]
    public string SupportDomain { get; init; } = "";

    /// <summary>The customer-support service's application id (51 characters).</summary>
    [JsonPropertyName("supportAppId")]
    public string SupportAppId { get; init; } = "";

    /// <summary>The crash service's application id (10 hex digits).</summary>
    [JsonPropertyName("crashAppId")]
    public string CrashAppId { get; init; } = "";

    /// <summary>Where crash reports are sent (an http or https address); empty keeps them on the device.</summary>
    [JsonPropertyName("crashReportUrl")]
    public string CrashReportUrl { get; init; } = "";

    /// <summary>Crash reports also outside the production stages (a development build that wants them).</summary>
    [JsonPropertyName("crashReportsInDevelop")]
    public bool CrashReportsInDevelop { get; init; }

    /// <summary>The package's settings, read once.</summary>
    public static SdkSettings Current => _current ??= Load();

    /// <summary>Reads the settings again (a test that wrote another package).</summary>
    internal static void Reload() => _current = null;

    /// <summary>The text with every secret of these settings in it masked, for a log line.</summary>
    public string Redact(string text)
    {
        string[] secrets =
        [
            ReleaseData.SecretId, ReleaseData.AppSecret, ReleaseData.AesKey,
            ProductionData.SecretId, ProductionData.AppSecret, ProductionData.AesKey,
            PhoneVerifyApiKey, VnRealNameSecretKey, SupportAppKey, SupportAppId, CrashAppId,
        ];
        foreach (var secret in secrets.Where(s => !string.IsNullOrEmpty(s)))
            text = text.Replace(secret, Mask(secret), StringComparison.Ordinal);
        return text;
    }

    /// <summary>A secret as logs may show it: its first four characters and its length.</summary>
    public static string Mask(string? secret) =>
        string.IsNullOrEmpty(secret) ? "" : secret[..Math.Min(4, secret.Length)] + "…(" + secret.Length + ")";

    private static SdkSettings Load()
    {
        var text = ContentFiles.ReadInAppText(FileName);
        if (text == null)
            return new SdkSettings();
        try
        {
            return JsonSerializer.Deserialize<SdkSettings>(text) ?? new SdkSettings();
        }
        catch (JsonException e)
        {
            Log.Error($"{FileName} is not valid: {e.Message}");
            return new SdkSettings();
        }
    }
}
