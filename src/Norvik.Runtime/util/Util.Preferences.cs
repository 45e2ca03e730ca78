/*
 * Reads and writes preference text by key straight through the engine's preference store, so this
 * class holds no copy of its own.
 */
using Norvik.Engine;

namespace Norvik;

public static partial class Util
{
    /// <summary>Text from the preference store, "" when absent.</summary>
    public static string GetPlayerData(string key) => PreferenceStore.GetString(key, "");

    public static void SetPlayerData(string key, string value) => PreferenceStore.SetString(key, value);

    public static void CleanPlayerData() => PreferenceStore.DeleteAll();
}
