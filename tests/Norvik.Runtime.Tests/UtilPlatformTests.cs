/*
 * Checks what Util reports about the platform, language, device and network. Platform and language
 * are static settings, not facts read from the machine, so tests can set them freely and Dispose
 * puts the saved values back after each one. Facts that differ between machines are checked only
 * for their form, and operations this build lacks are checked by their log line and empty result.
 */
using System.Net;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class UtilPlatformTests : IDisposable
{
    private readonly string _savedPlatform = Application.Platform;
    private readonly SystemLanguage _savedLanguage = Application.SystemLanguage;

    public void Dispose()
    {
        Application.Platform = _savedPlatform;
        Application.SystemLanguage = _savedLanguage;
    }

    /// <summary>
    /// The two names can differ: IPhonePlayer gives IPHONE and IOS. A platform without its own
    /// case, such as LinuxPlayer, gives an empty first name, its own name as the second, and false
    /// for all three questions.
    /// </summary>
    [Theory]
    [InlineData("Android", "ANDROID", "Android", true, false, false)]
    [InlineData("IPhonePlayer", "IPHONE", "IOS", false, true, false)]
    [InlineData("WindowsPlayer", "WINDOWS", "WindowsPlayer", false, false, true)]
    [InlineData("WindowsEditor", "WINDOWS_EDITOR", "WindowsEditor", false, false, true)]
    [InlineData("LinuxPlayer", "", "LinuxPlayer", false, false, false)]
    public void Platform_answers_follow_the_platform_setting(string platform, string str, string os, bool android, bool ios, bool win)
    {
        Application.Platform = platform;
        Assert.Equal(str, Util.GetPlatformStr());
        Assert.Equal(os, Util.GetDeviceOS());
        Assert.Equal((android, ios, win), (Util.IsAndroid(), Util.IsIos(), Util.IsWin()));
    }

    [Fact]
    public void The_desktop_is_the_android_build_by_default_and_language_is_a_setting()
    {
        // Relies on the untouched default, so a test elsewhere that changes the platform has to
        // restore it.
        Assert.Equal("Android", Application.Platform);
        Assert.Equal("English", Util.GetLocalLanguage());
        Application.SystemLanguage = SystemLanguage.ChineseSimplified;
        Assert.Equal("ChineseSimplified", Util.GetLocalLanguage());
    }

    [Fact]
    public void Device_facts_are_filled()
    {
        using var capture = new LogCapture();
        string id = Util.GetDeviceId();
        // The id has the form of an MD5 hash, 32 small hex digits.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Util.GetUdid());
        Assert.Contains(capture.Texts, t => t.Contains("获取设备ID为 " + id));
        Assert.True(int.Parse(Util.GetDeviceMemory()) > 0);
        Assert.True(Util.GetProcessorCount() > 0);
        Assert.Equal("", Util.ModeInfo());
        // The address has no slash at its end, so a path joined to it must bring its own.
        Assert.False(Util.GetPlatformUrl().EndsWith('/'));
    }

    [Theory]
    [InlineData(AddressFam.IPv4, System.Net.Sockets.AddressFamily.InterNetwork)]
    [InlineData(AddressFam.IPv6, System.Net.Sockets.AddressFamily.InterNetworkV6)]
    public void GetLocalIP_gives_an_address_of_the_family_or_empty(AddressFam family, System.Net.Sockets.AddressFamily expected)
    {
        string? ip = Util.GetLocalIP(family);
        // A machine may have no address of the family, often so for IPv6. An empty answer is then
        // valid and there is nothing to parse.
        if (string.IsNullOrEmpty(ip))
            return;
        Assert.Equal(expected, IPAddress.Parse(ip).AddressFamily);
    }

    [Fact]
    public void Missing_operations_say_so_and_return_empty_values()
    {
        using var capture = new LogCapture();
        Util.GetDeviceAdId();
        Assert.Equal(0f, Util.ParticleSystemLength(new SceneObject("fx").Transform));
        Util.ScreenShot("role", new SceneObject("ui"));
        // Each of the three calls above must log this once, and none may throw.
        Assert.Equal(3, capture.Texts.Count(t => t.Contains("is not available on this build")));
    }
}
