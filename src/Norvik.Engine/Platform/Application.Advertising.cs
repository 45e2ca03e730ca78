namespace Norvik.Engine;

public static partial class Application
{
    /// <summary>
    /// The advertising identifier this device reports. A desktop has none, so it answers as a phone with
    /// ad tracking limited does: the all-zero identifier, tracking off. Settable for tests.
    /// </summary>
    public static string AdvertisingIdentifier { get; set; } = "00000000-0000-0000-0000-000000000000";

    public static bool AdvertisingTrackingEnabled { get; set; }

    /// <summary>
    /// Asks for the advertising identifier; the answer (identifier, tracking enabled, error text) comes on
    /// the main thread in a later frame, as a device's does.
    /// </summary>
    public static void RequestAdvertisingIdentifierAsync(Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        string identifier = AdvertisingIdentifier;
        bool tracking = AdvertisingTrackingEnabled;
        PlayerLoop.Current.Post(() => answer(identifier, tracking, ""));
    }
}
