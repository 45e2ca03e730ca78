namespace Norvik;

/// <summary>The iOS notification scheduler. This build behaves as the Android one, where these calls have no effect.</summary>
public static class LocalNotificationIOS
{
    public static void SendNotification(string content, string title, long delay, bool isRepeat)
    {
    }

    public static void CancelAll()
    {
    }
}
