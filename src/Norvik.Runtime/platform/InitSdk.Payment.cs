/*
 * Passes purchases, product queries, store actions and ads from the scripts to the publisher SDK.
 * The methods keep no state and, apart from IsAdReady, return nothing, so a return does not mean
 * that a payment or query succeeded. Most fetch the singleton at each call, while two use the
 * instance stored by Awake.
 */
namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are those the scripts know

public sealed partial class InitSdk
{
    public static void Pay(string goodsId, string cpOrderId, string serverId, string roleId) => Sdk.pay(goodsId, cpOrderId, serverId, roleId);

    /// <summary>
    /// Takes the same four values in the same order as Pay, but goes to the SDK's separate Hwpay
    /// method.
    /// </summary>
    public static void HwPay(string goodsId, string cpOrderId, string serverId, string roleId)
    {
        Log.Info("---------HwPay--------");
        Sdk.Hwpay(goodsId, cpOrderId, serverId, roleId);
    }

    /// <summary>
    /// The price is a whole number and is passed on unchanged, with no conversion or rounding.
    /// </summary>
    public static void LdPay(string tradeName, string cp_order_id, string product, string cp_user_id, string currencyType, long commodityPrice, string transparentParams)
    {
        Log.Info("LdPay ====={0}, {1}, {2}, {3}, {4}, {5}, {6}", tradeName, cp_order_id, product, cp_user_id, currencyType, commodityPrice, transparentParams);
        Sdk.LdPay(tradeName, cp_order_id, product, cp_user_id, currencyType, commodityPrice, transparentParams);
    }

    public static void LoadAllSkuDetails(string ids) => Sdk.loadAllSkuDetails(ids);

    public static void LoadAllHwSkuDetails(string ids)
    {
        Log.Info("---------LoadAllHwSkuDetails--------");
        Sdk.loadAllHwSkuInfos(ids);
    }

    public static void LoadHwSubscribeDetail(string ids)
    {
        // The logged name differs from the method's, so search the log for this text.
        Log.Info("---------LoadAllHwSubSkuDetails--------");
        Sdk.loadHwSubscribeDetail(ids);
    }

    public static void LoadSubscribeDetail(string ids) => Sdk.loadSubscribeDetail(ids);

    /// <summary>The same native query as <see cref="LoadSubscribeDetail"/>.</summary>
    public static void LoadSubHwscribeDetail(string ids) => Sdk.loadSubscribeDetail(ids);

    public static void LdLoadSkuDetails(string cp_product_id, string curryCode, string product_id)
    {
        Log.Info("LdLoadSkuDetails =====");
        Sdk.LdLoadSkuDetails(cp_product_id, curryCode, product_id);
    }

    public static void ChangeStoreKitConversion(string type, string value) => Sdk.changeStoreKitConversion(type, value);

    /// <summary>
    /// norvikSDKInstance is null until Awake has run, and until then this call and JumpStore do
    /// nothing, without an error or a log line.
    /// </summary>
    public static void GetStorefrontInfo() => norvikSDKInstance?.GetStorefrontInfo();

    public static void JumpStore(string packageName) => norvikSDKInstance?.JumpStore(packageName);

    public static void InitAdSDK() => Sdk.initAdSDK();

    /// <summary>
    /// Answers at once for the given ad unit, unlike ShowAd, which reports nothing back to its
    /// caller.
    /// </summary>
    public static bool IsAdReady(string aunit_id) => Sdk.isReady(aunit_id);

    public static void ShowAd(string aunit_id) => Sdk.showAd(aunit_id);
}
