using System.Text.Json;
using System.Text.Json.Serialization;

namespace norviksdk;

/// <summary>How the desktop stand-in answers one kind of operation.</summary>
public enum OutcomeResult
{
    Success,
    Failure,
    Cancel,
}

/// <summary>The answer chosen for one kind of operation: success (with its details), failure (with a message) or cancel.</summary>
public sealed record Outcome
{
    [JsonPropertyName("result")]
    public OutcomeResult Result { get; init; } = OutcomeResult.Success;

    /// <summary>The failure's message.</summary>
    [JsonPropertyName("message")]
    public string Message { get; init; } = "";

    /// <summary>Login and binding: the account channel reported; login: the account id.</summary>
    [JsonPropertyName("channel")]
    public string Channel { get; init; } = "";

    [JsonPropertyName("account")]
    public string Account { get; init; } = "";

    /// <summary>Payment: the store receipt of a successful purchase.</summary>
    [JsonPropertyName("receipt")]
    public string Receipt { get; init; } = "";

    /// <summary>Product queries: the products the store knows.</summary>
    [JsonPropertyName("products")]
    public IReadOnlyList<Product> Products { get; init; } = [];
}

/// <summary>One product of the stand-in's store, as a product query reports it.</summary>
public sealed record Product(
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("price")] string Price,
    [property: JsonPropertyName("currency")] string Currency);

/// <summary>
/// The desktop stand-in's answers, per operation kind, and the delay before each answer. Read from a
/// JSON settings file or from the development server's page "/_dev/platform"; members left out keep
/// the defaults (everything succeeds, as a tourist, after 0.3 seconds).
/// </summary>
public sealed record PlatformOutcomes
{
    public const double MaxDelaySeconds = 60;

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>The kinds of operation a person can choose an answer for, in the page's order.</summary>
    public static readonly string[] Kinds = ["init", "login", "bind", "unbind", "pay", "sku", "ad", "permission"];

    [JsonPropertyName("delaySeconds")]
    public double DelaySeconds { get; init; } = 0.3;

    [JsonPropertyName("init")]
    public Outcome Init { get; init; } = new();

    [JsonPropertyName("login")]
    public Outcome Login { get; init; } = new() { Channel = NorvikSDK.TOURIST, Account = "desktop-tourist" };

    [JsonPropertyName("bind")]
    public Outcome Bind { get; init; } = new() { Channel = NorvikSDK.GOOGLE };

    [JsonPropertyName("unbind")]
    public Outcome Unbind { get; init; } = new();

    [JsonPropertyName("pay")]
    public Outcome Pay { get; init; } = new() { Receipt = "desktop-receipt" };

    [JsonPropertyName("sku")]
    public Outcome Sku { get; init; } = new()
    {
        Products =
        [
            new("gems_60", "60 gems", "0.99", "USD"),
            new("gems_330", "330 gems", "4.99", "USD"),
            new("gems_700", "700 gems", "9.99", "USD"),
        ],
    };

    [JsonPropertyName("ad")]
    public Outcome Ad { get; init; } = new();

    [JsonPropertyName("permission")]
    public Outcome Permission { get; init; } = new();

    /// <summary>The delay, kept between 0 and a minute whatever a file says.</summary>
    [JsonIgnore]
    public TimeSpan Delay => TimeSpan.FromSeconds(double.IsFinite(DelaySeconds) ? Math.Clamp(DelaySeconds, 0, MaxDelaySeconds) : 0);

    public Outcome For(string kind) => kind switch
    {
        "init" => Init,
        "login" => Login,
        "bind" => Bind,
        "unbind" => Unbind,
        "pay" => Pay,
        "sku" => Sku,
        "ad" => Ad,
        "permission" => Permission,
        _ => throw new ArgumentException("no such operation kind: " + kind, nameof(kind)),
    };

    public PlatformOutcomes With(string kind, Outcome outcome) => kind switch
    {
        "init" => this with { Init = outcome },
        "login" => this with { Login = outcome },
        "bind" => this with { Bind = outcome },
        "unbind" => this with { Unbind = outcome },
        "pay" => this with { Pay = outcome },
        "sku" => this with { Sku = outcome },
        "ad" => this with { Ad = outcome },
        "permission" => this with { Permission = outcome },
        _ => throw new ArgumentException("no such operation kind: " + kind, nameof(kind)),
    };

    /// <summary>Parses the settings; throws <see cref="JsonException"/> for a text that is not valid settings.</summary>
    public static PlatformOutcomes Parse(string json) =>
        JsonSerializer.Deserialize<PlatformOutcomes>(json, Json) ?? throw new JsonException("the platform settings are null");

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
