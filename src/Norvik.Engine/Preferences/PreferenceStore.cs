namespace Norvik.Engine;

/// <summary>
/// The engine's persistent key-value store, in "preferences.json" under the document directory
/// (<see cref="Application.PersistentDataPath"/>). Changes are saved at the end of the frame in
/// which they were made, by <see cref="Save"/>, and when the process exits. A save that fails (a
/// full disk) keeps the changes and is tried again at the end of every frame until one succeeds; each
/// distinct failure is logged once and handed to <see cref="SaveFailed"/>.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.json";

    private static readonly object Lock = new();
    private static PreferenceFile? _file;
    private static string? _lastFailure;

    /// <summary>Called once per distinct failed save, with its error (the runtime shows its disk tip).</summary>
    public static Action<Exception>? SaveFailed { get; set; }

    static PreferenceStore()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushIfChanged();
    }

    /// <summary>The file behind the store; it follows changes of the document directory.</summary>
    public static PreferenceFile File
    {
        get
        {
            lock (Lock)
            {
                string path = Path.Combine(Application.PersistentDataPath, FileName);
                if (_file?.Path != path)
                {
                    if (_file?.HasUnsavedChanges == true)
                        TrySave(_file);
                    _file = new PreferenceFile(path);
                }
                return _file;
            }
        }
    }

    public static string GetString(string key, string defaultValue = "") => File.GetString(key, defaultValue);

    public static void SetString(string key, string value) => File.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => File.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => File.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => File.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => File.SetFloat(key, value);

    public static bool HasKey(string key) => File.HasKey(key);

    public static void DeleteKey(string key) => File.DeleteKey(key);

    public static void DeleteAll() => File.DeleteAll();

    /// <summary>Saves now; a failure is logged once and the end of each frame tries again.</summary>
    public static void Save() => TrySave(File);

    /// <summary>Saves when something changed since the last save; a failure is logged once, not thrown.</summary>
    internal static void FlushIfChanged()
    {
        var file = _file;
        if (file is null || !file.HasUnsavedChanges)
            return;
        TrySave(file);
    }

    private static void TrySave(PreferenceFile file)
    {
        try
        {
            file.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = file.Path + ": " + e.Message;
            if (failure == _lastFailure)
                return;
            _lastFailure = failure;
            EngineLog.Write(LogType.Error, $"Preference store could not be saved to {failure}; it is tried again at the end of every frame");
            SaveFailed?.Invoke(e);
            return;
        }
        if (_lastFailure is null)
            return;
        _lastFailure = null;
        EngineLog.Info($"Preference store saved to {file.Path} again");
    }

    /// <summary>Forgets the loaded file (tests that rewrite it underneath).</summary>
    public static void Reload()
    {
        lock (Lock)
            _file = null;
    }
}
