/*
 * Starts the publisher SDK with settings that depend on the build's stage. Init refreshes Stage
 * from the in-app file, looks up its StagePlan, and starts the main SDK, then the data SDK and the
 * IDFA request where the plan asks for them. A new stage needs its own row in the table, or Init
 * does nothing for it.
 */
using norviksdk;

namespace Norvik;

public sealed partial class InitSdk
{
    /// <summary>
    /// None skips the data SDK; the other two choose which credential set from SdkSettings it
    /// receives.
    /// </summary>
    private enum DataCredentials
    {
        None,
        Release,
        Production,
    }

    private sealed record StagePlan(string Operation, bool EnablePGS, DataCredentials Data, bool RequestIdfa);

    /// <summary>
    /// Keys match exactly, case included. For example, "release_tw" starts with NorvikSDK.RELEASE
    /// and PGS on, uses the Release data set and requests the IDFA. Only the _hw and _ld rows turn
    /// PGS off, and only the _tw rows request the IDFA.
    /// </summary>
    private static readonly Dictionary<string, StagePlan> StagePlans = new(StringComparer.Ordinal)
    {
        ["develop"] = new(NorvikSDK.RELEASE, true, DataCredentials.None, false),
        ["preRelease"] = new(NorvikSDK.ADVANCE, true, DataCredentials.None, false),
        ["release"] = new(NorvikSDK.RELEASE, true, DataCredentials.Release, false),
        ["production"] = new(NorvikSDK.FORMAL, true, DataCredentials.Production, false),
        ["release_tw"] = new(NorvikSDK.RELEASE, true, DataCredentials.Release, true),
        ["production_tw"] = new(NorvikSDK.FORMAL, true, DataCredentials.Production, true),
        ["release_ar"] = new(NorvikSDK.RELEASE, true, DataCredentials.None, false),
        ["release_vn"] = new(NorvikSDK.RELEASE, true, DataCredentials.None, false),
        ["release_jp"] = new(NorvikSDK.RELEASE, true, DataCredentials.None, false),
        ["release_kr"] = new(NorvikSDK.RELEASE, true, DataCredentials.None, false),
        ["production_ar"] = new(NorvikSDK.FORMAL, true, DataCredentials.None, false),
        ["production_vn"] = new(NorvikSDK.FORMAL, true, DataCredentials.None, false),
        ["production_jp"] = new(NorvikSDK.FORMAL, true, DataCredentials.None, false),
        ["production_kr"] = new(NorvikSDK.FORMAL, true, DataCredentials.None, false),
        ["release_hw"] = new(NorvikSDK.RELEASE, false, DataCredentials.None, false),
        ["release_ld"] = new(NorvikSDK.RELEASE, false, DataCredentials.None, false),
        ["production_hw"] = new(NorvikSDK.FORMAL, false, DataCredentials.None, false),
        ["production_ld"] = new(NorvikSDK.FORMAL, false, DataCredentials.None, false),
    };

    /// <summary>
    /// The per-stage SDK initialisation (run after every update check). Stages without a plan, the
    /// default "Develop" among them, initialise nothing.
    /// </summary>
    public static void Init()
    {
        // Must precede the lookup, which reads Stage. If the file is absent, Stage keeps its
        // current value.
        ReadStageFile();
        if (!StagePlans.TryGetValue(Stage, out var plan))
            return;
        Sdk.init(GateConfig.GameID_Android() ?? "", "1", plan.Operation, GateConfig.GetCountry(), plan.EnablePGS);
        if (plan.Data != DataCredentials.None)
        {
            // Anything but Release takes ProductionData here, so a further enum member would need
            // its own branch.
            var set = plan.Data == DataCredentials.Release ? SdkSettings.Current.ReleaseData : SdkSettings.Current.ProductionData;
            Sdk.initDataSDK(set.BaseUrl, set.SecretId, set.AppSecret, set.AesKey, GetDeviceId());
        }
        if (plan.RequestIdfa)
            requestIDFA();
    }
}
