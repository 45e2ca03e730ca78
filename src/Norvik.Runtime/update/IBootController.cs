using Norvik.Engine;

namespace Norvik;

/// <summary>The boot controller as the update pipeline sees it.</summary>
public interface IBootController
{
    /// <summary>The boot component: every frame task of the update pipeline runs on it, so a restart stops them all.</summary>
    Component Host { get; }

    /// <summary>Hands over from the update screen to the game.</summary>
    void GotoGame();

    /// <summary>Downloaded content has been saved: restart the script world.</summary>
    void FinishHotUpdate();
}

/// <summary>The boot controller the update pipeline reports to; set when the boot component starts.</summary>
public static class UpdateHost
{
    private static IBootController? _boot;

    public static IBootController Boot
    {
        get => _boot ?? throw new InvalidOperationException("the boot controller has not started");
        set => _boot = value;
    }

    public static FrameTask StartTask(System.Collections.IEnumerator routine) => Boot.Host.StartTask(routine);
}
