namespace Norvik;

public sealed partial class NorvikSDKEventHandler
{
    /// <summary>Every push token goes to the customer-support service as its token on the platform Firebase.</summary>
    static partial void SetSupportPushToken(string token) => SupportDesk.SetPushToken(token, "Firebase");
}
