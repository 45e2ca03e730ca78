using System.Text.Json.Nodes;
using Norvik.Engine;
using Norvik.Lua;
using norviksdk;

namespace Norvik;

#pragma warning disable CA2211, IDE1006 // script-readable and writable state of the facade, under the scripts' names

/// <summary>
/// The one entry through which scripts reach the platform: the publisher's SDK (start-up, login,
/// binding, payment and products, rewarded ads, sharing, analytics), the device, and a few direct calls
/// on the activity. Also the component on the first scene's object "InitSdk" that the native side calls
/// by name ("JavaCallLua"). Answers of asynchronous operations arrive at <see cref="NorvikSDKEventHandler"/>.
/// </summary>
[LuaExposed]
public sealed partial class InitSdk : Component
{
    public const string StageFileName = "stage";

    /// <summary>The name of the scene object carrying this component, which the native side targets.</summary>
    public const string ObjectName = "InitSdk";

    public static string Stage = "Develop";
    public static NorvikSDK? norvikSDKInstance;
    public static NorvikSDKChina? norvikSDKChinaInstance;
    public static string LocalVersion = "";
    public static string PkgVersion = "";
    public static int topNotchHeight;
    public static int bottomNotchHeight;
    public static string firebaseToken = "";
    public static string storeChannel = "";
    public static string afeventmoreattribute = "";
    public static string VnRealNameGameId = "thornhold";
    private static string? _vnRealNameSecretKey;

    /// <summary>The real-name service's secret, from the build's settings until a script sets it.</summary>
    public static string VnRealNameSecretKey
    {
        get => _vnRealNameSecretKey ??= SdkSettings.Current.VnRealNameSecretKey;
        set => _vnRealNameSecretKey = value;
    }

    /// <summary>The Adjust token table (the built-in text asset "adjust").</summary>
    public static JsonObject? config;

    private static IActivity? _activity;

    /// <summary>The current activity, read from the player class when first needed.</summary>
    private static IActivity Activity =>
        _activity ??= PlayerActivity.currentActivity ?? throw new InvalidOperationException("InitSdk: there is no current activity");

    private static NorvikSDK Sdk => NorvikSDK.getInstance();

    /// <summary>Start-up: the activity, the customer-support SDK, the SDK singleton (in debug outside production) and the token table.</summary>
    public override void Awake()
    {
        _activity = PlayerActivity.currentActivity;
        InitSupportSdk();
        norvikSDKInstance = NorvikSDK.getInstance();
        if (!GateConfig.IsProduction())
            norvikSDKInstance.setDebug(true);
        config = LoadAdjustTable();
    }

    /// <summary>Registers the event dispatcher as the SDK's listener; the native side then answers its scene object by name.</summary>
    public override void Start() => Sdk.setListener(NorvikSDKEventHandler.Instance);

    /// <summary>Initialises the customer-support SDK with its key, domain and application id; implemented where that SDK is.</summary>
    static partial void InitSupportSdk();

    /// <summary>Reads the in-app "stage" file into <see cref="Stage"/> when it exists.</summary>
    private static void ReadStageFile()
    {
        if (ContentFiles.ReadInAppText(StageFileName) is { } stage)
            Stage = stage.Trim();
    }

    private static JsonObject? LoadAdjustTable()
    {
        var text = BuiltinResources.LoadText("adjust");
        if (text == null)
        {
            Log.Warning("InitSdk: no built-in \"adjust\" token table");
            return null;
        }
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("InitSdk: the built-in \"adjust\" token table is not JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>The token table, loaded on first use when no component start-up has loaded it (native callers before the first scene).</summary>
    private static JsonObject? AdjustTable => config ??= LoadAdjustTable();
}
