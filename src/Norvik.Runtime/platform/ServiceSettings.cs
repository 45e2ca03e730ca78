namespace Norvik;

/// <summary>
/// The build settings of the support, crash-reporting and notification services: entries of the
/// package's "config.json" for the current stage. The credentials are never written into code; a
/// build without an entry gets "".
/// </summary>
public static class ServiceSettings
{
    public const string SupportAppKeyKey = "SupportAppKey";
    public const string SupportDomainKey = "SupportDomain";
    public const string SupportAppIdKey = "SupportAppId";
    public const string CrashAppIdKey = "CrashAppId";
    public const string CrashReportUrlKey = "CrashReportUrl";
    public const string CrashReportsInDevelopKey = "CrashReportsInDevelop";

    public static string SupportAppKey => Text(SupportAppKeyKey);

    public static string SupportDomain => Text(SupportDomainKey);

    public static string SupportAppId => Text(SupportAppIdKey);

    public static string CrashAppId => Text(CrashAppIdKey);

    /// <summary>Where crash reports are sent (an http or https address); "" keeps them on the device only.</summary>
    public static string CrashReportUrl => Text(CrashReportUrlKey);

    /// <summary>Crash reports in a stage that is not a production stage (for development builds that want them).</summary>
    public static bool CrashReportsInDevelop =>
        bool.TryParse(Text(CrashReportsInDevelopKey), out var on) && on;

    /// <summary>The values that must never appear in a log line or a report.</summary>
    public static IEnumerable<string> Secrets => new[] { SupportAppKey, SupportAppId, CrashAppId }.Where(s => s.Length >= 4);

    /// <summary>A credential shown in a log line: its first four characters, the rest hidden.</summary>
    public static string Masked(string secret) =>
        secret.Length <= 4 ? new string('*', secret.Length) : string.Concat(secret.AsSpan(0, 4), new string('*', secret.Length - 4));

    /// <summary>The text with every known credential replaced by its masked form.</summary>
    public static string Scrub(string text)
    {
        foreach (var secret in Secrets)
            text = text.Replace(secret, Masked(secret), StringComparison.Ordinal);
        return text;
    }

    private static string Text(string key) => GateConfig.GetValue(key) ?? "";
}
