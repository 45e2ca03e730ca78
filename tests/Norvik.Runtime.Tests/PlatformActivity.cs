using System.Runtime.CompilerServices;
using norviksdk;

namespace Norvik.Runtime.Tests;

/// <summary>The process's current activity: a recording one, so the boot's platform calls have somewhere to go.</summary>
internal static class PlatformActivity
{
    public static readonly RecordingActivity Activity = new();

    [ModuleInitializer]
    internal static void Install() => PlayerActivity.currentActivity = Activity;
}
