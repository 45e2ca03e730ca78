using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Norvik.Engine;

namespace Norvik;

/// <summary>Address family asked of <see cref="Util.GetLocalIP"/>.</summary>
public enum AddressFam
{
    IPv4 = 0,
    IPv6 = 1,
}

public static partial class Util
{
    public const string PlatformAndroid = "Android";
    public const string PlatformIPhone = "IPhonePlayer";
    public const string PlatformWindowsPlayer = "WindowsPlayer";
    public const string PlatformWindowsEditor = "WindowsEditor";

    public static bool IsEditor() => Application.IsEditor;

    public static bool IsAndroid() => Application.Platform == PlatformAndroid;

    public static bool IsWin() => Application.Platform is PlatformWindowsPlayer or PlatformWindowsEditor;

    public static bool IsIos() => Application.Platform == PlatformIPhone;

    /// <summary>"ANDROID", "IPHONE", "WINDOWS" (player), "WINDOWS_EDITOR" (editor), otherwise "".</summary>
    public static string GetPlatformStr() => Application.Platform switch
    {
        PlatformAndroid => "ANDROID",
        PlatformIPhone => "IPHONE",
        PlatformWindowsPlayer => "WINDOWS",
        PlatformWindowsEditor => "WINDOWS_EDITOR",
        _ => "",
    };

    /// <summary>"Android", "IOS", otherwise the platform's name.</summary>
    public static string GetDeviceOS() => Application.Platform switch
    {
        PlatformAndroid => "Android",
        PlatformIPhone => "IOS",
        var other => other,
    };

    public static string GetDevice() => DeviceInfo.Model;

    public static string GetDeviceId()
    {
        string id = DeviceInfo.UniqueIdentifier;
        Log.Warning("获取设备ID为 " + id);
        return id;
    }

    public static string GetUdid() => DeviceInfo.UniqueIdentifier;

    public static string GetDeviceMemory() => DeviceInfo.SystemMemoryMB.ToString(CultureInfo.InvariantCulture);

    public static int GetSystemInfoProcessorFrequency() => DeviceInfo.ProcessorFrequency;

    public static int GetProcessorCount() => DeviceInfo.ProcessorCount;

    public static string GetLocalLanguage() => Application.SystemLanguage.ToString();

    /// <summary>Name of the current region, "" when the system has none.</summary>
    public static string GetCountry()
    {
        try
        {
            return RegionInfo.CurrentRegion.Name;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>The persistent data directory without a trailing "/".</summary>
    public static string GetPlatformUrl() => Application.PersistentDataPath.TrimEnd('/');

    /// <summary>
    /// The text form of the last unicast address of the family over all network interfaces, "" when
    /// there is none, null when IPv6 is asked for and the system has no IPv6.
    /// </summary>
    public static string? GetLocalIP(AddressFam Addfam)
    {
        if (Addfam == AddressFam.IPv6 && !Socket.OSSupportsIPv6)
            return null;
        var family = Addfam == AddressFam.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string found = "";
        foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
        {
            foreach (var address in networkInterface.GetIPProperties().UnicastAddresses)
            {
                if (address.Address.AddressFamily == family)
                    found = address.Address.ToString();
            }
        }
        return found;
    }

    /// <summary>The advertising identifier arrives through the script event "SetAdVertisingID"; this build has none.</summary>
    public static void GetDeviceAdId() => NotAvailable(nameof(GetDeviceAdId));

    public static string ModeInfo() => "";

    public static void SetMultiTouchEnabled(bool value) => Input.MultiTouchEnabled = value;

    public static void MonoGc() => GC.Collect();

    /// <summary>The engine keeps no cache of unused assets; a full collection releases what nothing holds.</summary>
    public static void ResourcesUnloadUnusedAssets() => GC.Collect();

    public static void GetCurrentMemoryLeakCheck() { }

    public static void GetConpareMemoryLeakCheck() { }

    public static void GetStartMemoryLeakCheck() { }
}
