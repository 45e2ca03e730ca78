namespace norviksdk;

#pragma warning disable CA1707 // the constant names are the SDK's own

/// <summary>The native SDK's event names: the names of the methods it calls back by name.</summary>
public static class NorEvent
{
    public const string INITSUCCESS = "onInitSuccess";
    public const string INITFAILED = "onInitFailed";
    public const string LOGINSUCCESS = "onNorLoginSuccess";
    public const string LOGINFAILED = "onNorLoginFailed";
    public const string CANCELLOGIN = "onNorCancelLogin";
    public const string BINDSUCCESS = "onNorBindSuccess";
    public const string BINDFAILED = "onNorBindFailed";
    public const string BINDCANCEL = "onNorBindCancel";
    public const string UNBINDFAILED = "unbindNorFailed";
    public const string UNBINDSUCCESS = "unbindNorSuccess";
    public const string UNBINDCANCEL = "onNorUnBindCancel";
    public const string PAYSUCCESS = "onNorPaySuccess";
    public const string PAYFAILED = "onNorPayFailed";
    public const string PAYFINISH = "onNorPayFinish";
    public const string PAYCANCEL = "onNorPayCancel";
    public const string SKUSUCCESS = "onNorSkuSuccess";
    public const string SKUFAILED = "onNorSkuFailed";
    public const string FIREBASETOKEN = "fireBaseToken";
    public const string REWARDADLOADSTATECHANGED = "onRewardLoadStateChanged";
    public const string REWARDADPLAYSTATECHANGED = "onRewardPlayStateChanged";
    public const string VERIFYRESULT = "verifyResult";
    public const string SIMPEHEAD = "customHead";
    public const string BINDINFO = "loadBindInfo";
    public const string QUESTIONINFO = "loadQuestionDataForResult";
    public const string FINISHQUESTION = "finishExamine";
    public const string DIAGNOSISNETWORKEND = "OnNetDiagnoFinished";
    public const string GET_EMAIL_CODE = "getEmailCode";
    public const string CHECK_BIND_STATUS = "checkBindStatus";
    public const string VERIFY_EMAIL_CODE = "verifyEmailCode";
    public const string UPDATE_PWD_RESULT = "updatePwdResult";
    public const string DELETE_ACCOUNT_RESULT = "deleteResult";
    public const string CHECK_BIND_ACCOUNT_STATUS = "checkBindAccountStatus";
    public const string UNREAD_MESSGE_NUM = "norUnReadMessage";
    public const string DMA_AUTH_RESULT = "dma_auth_result";
    public const string STORE_FRONT_INFO_RESULT = "getStorefrontInfoResult";
}
