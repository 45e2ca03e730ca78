namespace Norvik;

/// <summary>
/// The update screen's static facade, called by every step of the update pipeline. It draws
/// nothing yet: each call is kept in <see cref="Calls"/> (with whether a screen was open), so the
/// pipeline can report unconditionally and tests can read what it reported.
/// </summary>
public static class HULoading
{
    /// <summary>Result code of a full disk on a handle (0x80070027).</summary>
    public const int ERROR_HANDLE_DISK_FULL = -2147024857;

    /// <summary>Result code of a full disk (0x80070070).</summary>
    public const int ERROR_DISK_FULL = -2147024784;

    private static readonly List<HULoadingCall> Record = new();

    /// <summary>Whether an update screen is open (between <see cref="Open"/> and <see cref="Close"/>).</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Whether the screen's UI package is added.</summary>
    public static bool isAddPackage { get; set; }

    /// <summary>Every call received so far, in order.</summary>
    public static IReadOnlyList<HULoadingCall> Calls
    {
        get
        {
            lock (Record)
                return Record.ToArray();
        }
    }

    public static void ClearCalls()
    {
        lock (Record)
            Record.Clear();
    }

    public static void Open()
    {
        IsOpen = true;
        Add(nameof(Open));
    }

    public static void Close()
    {
        Add(nameof(Close));
        IsOpen = false;
    }

    public static void SetLoadingTipUp(string text) => Add(nameof(SetLoadingTipUp), text);

    public static void SetLoadingTip(string id) => Add(nameof(SetLoadingTip), id);

    public static void setProgress(float fraction) => Add(nameof(setProgress), fraction);

    public static void SetLoadingPercent(float percent, long finishedSize, long totalSize) =>
        Add(nameof(SetLoadingPercent), percent, finishedSize, totalSize);

    public static void SetTransferPercent(int done, int total) => Add(nameof(SetTransferPercent), done, total);

    public static void SetFileCheckPercent(int done, int total) => Add(nameof(SetFileCheckPercent), done, total);

    public static void AlertUpdateError(Exception error) => Add(nameof(AlertUpdateError), error);

    public static void AlertUpdateError(string text) => Add(nameof(AlertUpdateError), text);

    public static void AlertUpdateApp() => Add(nameof(AlertUpdateApp));

    public static void AlertLoginFailed(string errorText) => Add(nameof(AlertLoginFailed), errorText);

    private static void Add(string operation, params object?[] arguments)
    {
        lock (Record)
            Record.Add(new HULoadingCall(operation, arguments, IsOpen));
    }
}

/// <summary>One call received by <see cref="HULoading"/>.</summary>
public sealed record HULoadingCall(string Operation, IReadOnlyList<object?> Arguments, bool ScreenOpen)
{
    public override string ToString() => $"{Operation}({string.Join(", ", Arguments)})";
}
