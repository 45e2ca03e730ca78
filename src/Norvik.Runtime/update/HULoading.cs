/*
 * Shows the progress of an update on a screen and raises its error, app-update and login-failure
 * dialogs. Open builds the screen and sets ins, and Close disposes it and clears ins, so a null
 * ins is what marks the screen as closed. Each reporting method first records its call and then
 * returns if ins is null, which is why the record also holds calls made while nothing was showing.
 * The download, transfer and file-check methods turn their counts into a fraction and pass it to
 * setProgress and SetLoadingTipUp, which touch the widgets.
 */
using System.Globalization;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// The update screen: progress bar, an upper status line and a localised lower tip line, and the alert
/// dialogs of the update pipeline. Every operation does nothing while the screen is closed, so the
/// pipeline reports unconditionally.
/// </summary>
public static partial class HULoading
{
    /// <summary>
    /// Both codes are HRESULTs, Win32 errors 39 and 112 on the base 0x80070000, so they compare
    /// directly with Exception.HResult in ErrorText.
    /// </summary>
    public const int ERROR_HANDLE_DISK_FULL = -2147024857;
    public const int ERROR_DISK_FULL = -2147024784;
    private const string DiskTip = "disk_memory_not_enough_tip";
    private const string SupportTitle = "The Thornhold";

    public static UI_HotUpdate? ins { get; private set; }

    /// <summary>The update error alert on show: there is one at most, and the latest error replaces its text.</summary>
    private static UI_Alert? _errorAlert;
    /// <summary>
    /// Outlives the screen: Close leaves it set, so a reopened screen reuses the registered package
    /// and bindings. Setting it to false makes the next Open that builds a screen register them
    /// again.
    /// </summary>
    public static bool packageAdded { get; set; }
    private static Dictionary<int, bool> reported = [];

    /// <summary>The greeting of the support conversation (deployment data).</summary>
    public static string SupportWelcome { get; set; } = "Welcome to The Thornhold support! How can we help you?";

    /// <summary>
    /// A second call while the screen is open keeps the existing screen and its reported tenths.
    /// </summary>
    public static void Open()
    {
        Record(nameof(Open));
        if (ins == null)
        {
            // The binding must come before CreateObject, because the casts to UI_HotUpdate here
            // and UI_Alert in CreateAlert rely on the creators it registers.
            if (!packageAdded)
            {
                BuiltinResources.AddPackage(HotUpdateBinder.PackageName);
                HotUpdateBinder.BindAll();
                packageAdded = true;
            }
            ins = (UI_HotUpdate)UIPackage.CreateObject(HotUpdateBinder.PackageName, "HotUpdate")!;
            UIServices.LogInfo("HULoading open " + ins);
            UiToolkit.EnsureStage().Root.AddChild(ins);
            ins.MakeFullScreen();
            reported = [];
            if (BuiltinResources.LoadTexture("loading_bg") is { } background)
                ins.m_bg.Texture = background;
        }
        if (UIServices.SystemLanguage() == "Arabic")
        {
            // Turns the background and the lower tip half round about their horizontal middle. The
            // values are set, not added, so opening again does not turn them back.
            foreach (var child in new[] { ins.GetChildAt(0), ins.GetChildAt(3) })
            {
                child.PivotX = 0.5f;
                child.RotationY = 180;
            }
        }
    }

    /// <summary>
    /// Works on a closed screen too. The error alert hangs on GRoot rather than on ins, so
    /// disposing the screen does not remove it and it is closed separately.
    /// </summary>
    public static void Close()
    {
        Record(nameof(Close));
        if (ins != null)
        {
            ins.RemoveFromParent();
            ins.Dispose();
        }
        ins = null;
        reported = [];
        CloseErrorAlert();
    }

    public static void SetLoadingTipUp(string text)
    {
        Record(nameof(SetLoadingTipUp), text);
        if (ins == null)
            return;
        ins.m_tipUp.Text = text;
        ins.m_tipUp.Visible = true;
    }

    /// <summary>
    /// Takes a table id, not display text; an id without a fitting text is shown as it stands.
    /// </summary>
    public static void SetLoadingTip(string id)
    {
        Record(nameof(SetLoadingTip), id);
        if (ins == null)
            return;
        ins.m_tip.Text = LoadingTip.GetTip(id);
        ins.m_tip.Visible = true;
    }

    /// <summary>
    /// Takes a fraction from 0 to 1 and scales it for the bar: 0.25 sets the value 25.
    /// </summary>
    public static void setProgress(float fraction)
    {
        Record(nameof(setProgress), fraction.ToString(CultureInfo.InvariantCulture));
        if (ins == null)
            return;
        ins.m_progress.Value = fraction * 100;
        ins.m_progress.Visible = true;
    }

    /// <summary>
    /// Despite its name, percent is a fraction: 0.5 gives "downloading 50%". White devices see
    /// sizes instead, so 512 of 2048 bytes reads "downloading 0.50K/2.00K". While the screen is
    /// open one call leaves three records, its own and those of the two setters.
    /// </summary>
    public static void SetLoadingPercent(float percent, long finishedSize, long totalSize)
    {
        Record(nameof(SetLoadingPercent), string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", percent, finishedSize, totalSize));
        if (ins == null)
            return;
        var s = UIServices.IsWhiteDevice() ? formatSize(finishedSize, totalSize) : formatPercent(percent);
        setProgress(percent);
        SetLoadingTipUp("downloading " + s);
        ReportProgress(percent);
    }

    /// <summary>
    /// 3 of 4 fills the bar to 75 and shows "transfer 3/4"; a total of 0 shows a full bar.
    /// </summary>
    public static void SetTransferPercent(int done, int total)
    {
        Record(nameof(SetTransferPercent), done + "/" + total);
        if (ins == null)
            return;
        setProgress(Fraction(done, total));
        SetLoadingTipUp(string.Format(CultureInfo.InvariantCulture, "transfer {0}/{1}", done, total));
    }

    public static void SetFileCheckPercent(int done, int total)
    {
        Record(nameof(SetFileCheckPercent), done + "/" + total);
        if (ins == null)
            return;
        float fraction = Fraction(done, total);
        setProgress(fraction);
        SetLoadingTipUp("checking " + formatPercent(fraction));
    }

    // An empty job counts as finished rather than dividing by zero.
    private static float Fraction(int done, int total) => total > 0 ? (float)done / total : 1f;

    /// <summary>The floor of the percentage, then "%".</summary>
    public static string formatPercent(double f) => Math.Floor(f * 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>"done/total" in B, K or M with two decimals, by the size of total.</summary>
    public static string formatSize(float done, float total)
    {
        var unit = "B";
        // The total alone picks the unit for both numbers, so they stay comparable: 524288 of
        // 2097152 gives "0.50M/2.00M". The limits are exclusive, so a total of exactly 1024 still
        // reads "1024.00B".
        if (total > 1048576)
        {
            unit = "M";
            done /= 1048576;
            total /= 1048576;
        }
        else if (total > 1024)
        {
            unit = "K";
            done /= 1024;
            total /= 1024;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00}{1}/{2:0.00}{3}", done, unit, total, unit);
    }

    /// <summary>Reports each tenth of the download to the loss funnel once per open screen.</summary>
    private static void ReportProgress(float f)
    {
        // Rounds down to a tenth: 0.37 gives 30 and the step "resource_update_30per". Tenths
        // jumped over are not filled in, so going from 0.15 to 0.42 reports 10 and 40 but not 20
        // or 30.
        int k = (int)MathF.Floor(f * 10f) * 10;
        if (k <= 100)
        {
            if (reported.TryAdd(k, true))
                UIServices.TrackGameEvent("custom_loss", string.Format(CultureInfo.InvariantCulture, "resource_update_{0}per", k), "1");
        }
        else if (!reported.ContainsKey(100))
            UIServices.TrackGameEvent("custom_loss", "resource_update_100per", "1");
    }

    /// <summary>The text an error alert shows: the disk tip for a full disk, else the lower-cased message.</summary>
    public static string ErrorText(string? error, Exception? exception)
    {
        // A non-empty exception message wins over the error string; with neither, the alert reads
        // "unknown error check" after lower-casing.
        var message = exception != null && !string.IsNullOrEmpty(exception.Message) ? exception.Message
            : !string.IsNullOrEmpty(error) ? error
            : "Unknown Error Check";
        // The phrases searched for below must be written in lower case, since they are matched
        // against this copy.
        var lower = message.ToLowerInvariant();
        if (exception?.HResult is ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL)
            return LoadingTip.GetTip(DiskTip);
        // Linux and Android say "No space left on device" where Windows gives its disk-full codes.
        if (lower.Contains("disk full") || lower.Contains("failed to create file") || lower.Contains("unable to write data") || lower.Contains("no space left on device"))
            return LoadingTip.GetTip(DiskTip);
        return lower;
    }

    /// <summary>
    /// The text is worked out before the screen is checked, so the record holds it even when no
    /// alert appears.
    /// </summary>
    public static void AlertUpdateError(Exception error) => ShowErrorAlert(ErrorText(null, error), center: false);

    public static void AlertUpdateError(string error) => ShowErrorAlert(ErrorText(error, null), center: true);

    private static void ShowErrorAlert(string text, bool center)
    {
        Record("AlertUpdateError", text);
        if (ins == null)
            return;
        UIServices.LogInfo("CheckUpdate: UpdateApp");
        // A new alert is built when there is none, or when the last one was disposed or taken off
        // its parent; otherwise only the text changes.
        if (_errorAlert is not { IsDisposed: false, Parent: not null })
        {
            _errorAlert = CreateAlert();
            // Layout 1 has a single button, and with the close button hidden the player's only
            // choice is to quit.
            _errorAlert.m_layout.SelectedIndex = 1;
            _errorAlert.m_btnLeft.Title = LoadingTip.GetTip("Ui_button_confirm2");
            _errorAlert.m_btnLeft.OnClick.Set(FUIUtils.QuitApplication);
            _errorAlert.m_btnClose.Visible = false;
            GRoot.Instance!.AddChild(_errorAlert);
        }
        _errorAlert.m_content.Text = text;
        if (center)
            _errorAlert.Center();
    }

    private static void CloseErrorAlert()
    {
        if (_errorAlert is { IsDisposed: false })
        {
            _errorAlert.RemoveFromParent();
            _errorAlert.Dispose();
        }
        _errorAlert = null;
    }

    public static void AlertUpdateApp()
    {
        Record(nameof(AlertUpdateApp));
        if (ins == null)
            return;
        UIServices.LogInfo("CheckUpdate: UpdateApp");
        var alert = CreateAlert();
        alert.m_content.Text = "Go to update app!";
        alert.m_btnLeft.Title = "Update";
        alert.m_btnLeft.OnClick.Set(OpenStorePage);
        SetContactButton(alert);
        alert.m_btnClose.OnClick.Set(FUIUtils.QuitApplication);
        GRoot.Instance!.AddChild(alert);
    }

    public static void AlertLoginFailed(string errorText)
    {
        Record(nameof(AlertLoginFailed), errorText);
        if (ins == null)
            return;
        UIServices.LogInfo("LoginFailed~~~!!!");
        var alert = CreateAlert();
        alert.m_content.Text = LoadingTip.GetTip("login_failed") + "errCode:" + errorText;
        alert.m_btnLeft.Title = "ReLogin";
        // The handler removes its own dialog after starting the new check, since no field keeps a
        // reference to it.
        alert.m_btnLeft.OnClick.Set(() =>
        {
            UIServices.CheckUpdate();
            alert.RemoveFromParent();
            alert.Dispose();
        });
        SetContactButton(alert);
        alert.m_btnClose.OnClick.Set(FUIUtils.QuitApplication);
        GRoot.Instance!.AddChild(alert);
        alert.MakeFullScreen();
    }

    /// <summary>
    /// Needs the package and bindings that Open sets up; callers check ins first.
    /// </summary>
    private static UI_Alert CreateAlert() => (UI_Alert)UIPackage.CreateObject(HotUpdateBinder.PackageName, "Alert")!;

    private static void SetContactButton(UI_Alert alert)
    {
        alert.m_btnRight.Title = "Contact GM";
        // The welcome text is read at the click, so a value assigned after the alert appeared is
        // still used.
        alert.m_btnRight.OnClick.Set(() => UIServices.ShowConversation(UIServices.DeviceIdentifier(), SupportTitle, SupportWelcome));
    }

    /// <summary>
    /// The key names a stage value holding the store address; on other platforms the button does
    /// nothing.
    /// </summary>
    private static void OpenStorePage()
    {
        var key = UIServices.Platform() switch
        {
            "IPhonePlayer" => "APPStore",
            "Android" => "GPStore",
            _ => null,
        };
        if (key != null)
            UIServices.OpenBrowser(UIServices.StageValue(key));
    }
}
