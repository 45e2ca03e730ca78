using Norvik.Engine;

namespace Norvik;

public static partial class Log
{
    private static readonly object CallbackLock = new();
    private static readonly object FileLock = new();
    private static LogCallback? LogCallbackEvent;
    private static bool _hasRegisterLogCallback;
    private static bool _isLogFile;

    /// <summary>Mirrors every engine log message into the day's log file while true.</summary>
    public static bool IsLogFile
    {
        get => _isLogFile;
        set
        {
            _isLogFile = value;
            if (value)
                AddLogCallback(LogFileCallbackHandler);
            else
                RemoveLogCallback(LogFileCallbackHandler);
        }
    }

    /// <summary>Subscribes a listener to engine log messages from every thread (called on the logging thread).</summary>
    public static void AddLogCallback(LogCallback callback)
    {
        lock (CallbackLock)
        {
            if (!_hasRegisterLogCallback)
            {
                EngineLog.MessageReceivedThreaded += OnLogCallback;
                _hasRegisterLogCallback = true;
            }
            LogCallbackEvent += callback;
        }
    }

    public static void RemoveLogCallback(LogCallback callback)
    {
        lock (CallbackLock)
            LogCallbackEvent -= callback;
    }

    /// <summary>Path of the day's log file: "logs/game_{year}_{month}_{day}.log" under the document directory (the working directory inside the editor).</summary>
    public static string GetLogPath()
    {
        var today = DateTime.Now;
        string directory = IsEditorRun ? "logs/" : Path.Combine(Application.PersistentDataPath, "logs/");
        return Path.Combine(directory, string.Format("game_{0}_{1}_{2}.log", today.Year, today.Month, today.Day));
    }

    public static bool HasLogFile() => File.Exists(GetLogPath());

    public static void LogToFile(string text) => LogToFile(text, true);

    /// <summary>Appends to the day's log file, or creates it when <paramref name="append"/> is false (failing when it exists).</summary>
    public static void LogToFile(string text, bool append)
    {
        string path = GetLogPath();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (FileLock)
        {
            using var stream = new FileStream(path, append ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(text);
        }
    }

    private static void OnLogCallback(string condition, string stackTrace, LogType type)
    {
        lock (CallbackLock)
            LogCallbackEvent?.Invoke(condition, stackTrace, type);
    }

    private static void LogFileCallbackHandler(string condition, string stackTrace, LogType type)
    {
        try
        {
            bool known = type is LogType.Error or LogType.Assert or LogType.Warning or LogType.Log or LogType.Exception;
            LogToFile(known ? condition + stackTrace + "\n\n" : condition + "\n\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logging the failure through the engine log would come back here; the console is safe.
            Console.Error.WriteLine(string.Format("LogFileError: {0}, {1}", condition, e.Message));
        }
    }
}
