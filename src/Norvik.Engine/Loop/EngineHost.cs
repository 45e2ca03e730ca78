using Norvik.Engine.Audio;

namespace Norvik.Engine;

/// <summary>
/// Owns one player loop with its clock, input source and renderer. Creating a host starts a fresh
/// engine world on the calling thread, which becomes the main thread: an empty active scene, time
/// at zero, no input, no tweens. Drivers: <see cref="Step"/> (manual clock, tests), <see cref="Run"/> (real
/// clock at <see cref="Application.TargetFrameRate"/>).
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Clock = options.Clock ?? new ManualClock();
        Renderer = options.Renderer ?? new HeadlessRenderer();
        InputSource = options.InputSource ?? new ScriptedInputSource();
        Audio = options.Audio ?? new NullAudioDevice();

        MainThread.Claim();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        Application.ResetRunState();
        Tweening.Tweens.KillAll();
        Loop = new PlayerLoop(Clock, InputSource, Renderer, Audio);
        PlayerLoop.Current = Loop;
        Current = this;
    }

    /// <summary>The host created last (until it is disposed).</summary>
    public static EngineHost? Current { get; private set; }

    public PlayerLoop Loop { get; }

    public IFrameClock Clock { get; }

    public IRenderer Renderer { get; }

    public IInputSource InputSource { get; }

    /// <summary>The sound output; its opener closes it (a host outlives no device and owns none).</summary>
    public IAudioDevice Audio { get; }

    /// <summary>The scripted input when the host was created without another source.</summary>
    public ScriptedInputSource? ScriptedInput => InputSource as ScriptedInputSource;

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    public void RunFrame()
    {
        Loop.RunFrame();
        FramesRun++;
    }

    /// <summary>Advances the manual clock by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Step(double dt)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a host created with a ManualClock.");
        manual.Advance(dt);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(double dt, int frames)
    {
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>
    /// The real-clock driver: runs frames until <see cref="Application.Quit"/>, a close request of the
    /// window, or <paramref name="maxFrames"/> frames; between frames it waits for the next frame time.
    /// <paramref name="beforeFrame"/> runs before each frame with the number of the frame about to run (from 1).
    /// </summary>
    public void Run(int? maxFrames = null, Action<int>? beforeFrame = null)
    {
        var pacer = new FramePacer(Clock);
        for (int frame = 1; maxFrames is null || frame <= maxFrames; frame++)
        {
            if (Application.IsQuitRequested || Renderer.CloseRequested)
                break;
            beforeFrame?.Invoke(frame);
            RunFrame();
            pacer.WaitForNextFrame(Application.TargetFrameRate);
        }
        PreferenceStore.FlushIfChanged();
    }

    public void Dispose()
    {
        PreferenceStore.FlushIfChanged();
        Renderer.Dispose();
        (InputSource as IDisposable)?.Dispose();
        if (Current == this)
        {
            Current = null;
            MainThread.Release();
        }
    }
}

/// <summary>What a host is made of; anything left null gets the headless, manual-clock default.</summary>
public sealed class EngineHostOptions
{
    public IFrameClock? Clock { get; init; }

    public IRenderer? Renderer { get; init; }

    public IInputSource? InputSource { get; init; }

    /// <summary>Opened with <see cref="AudioDevice.Open"/>; left null, sources play on the silent device.</summary>
    public IAudioDevice? Audio { get; init; }
}
