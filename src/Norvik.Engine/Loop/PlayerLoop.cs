using System.Collections.Concurrent;
using Norvik.Engine.Audio;

namespace Norvik.Engine;

/// <summary>
/// Runs one frame per call of <see cref="RunFrame"/>, on the main thread, always in this order:
/// <list type="number">
/// <item>time: frame count and the frame's delta from the clock; work posted from other threads runs;</item>
/// <item>input: the input source is polled; focus and minimise changes of the window reach the components as focus and pause;</item>
/// <item>physics steps: FixedUpdate once per <see cref="Time.FixedDeltaTime"/> of scaled time reached (zero or more);</item>
/// <item>Start for components that have not started (awake, enabled, on an active object);</item>
/// <item>Update;</item>
/// <item>frame tasks whose waits are over, then delayed invocations that are due;</item>
/// <item>tweens (<see cref="Tweening.Tweens"/>);</item>
/// <item>LateUpdate;</item>
/// <item>audio: the device refills its playing streams;</item>
/// <item>drawing: every camera draws its renderers, then the overlay drawers;</item>
/// <item>end of frame: tasks waiting for it, deferred destroys, preference store flush.</item>
/// </list>
/// Real-time, manual and headless drivers differ only in when they call <see cref="RunFrame"/>.
/// </summary>
public sealed partial class PlayerLoop
{
    private static PlayerLoop? _current;

    private readonly IFrameClock _clock;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Component> _pendingStart = new();
    private readonly ComponentList _updates = new();
    private readonly ComponentList _lateUpdates = new();
    private readonly ComponentList _fixedUpdates = new();
    private double _lastClock;
    private bool _hadFocus = true;
    private bool _wasMinimized;
    private readonly Action _fixedStep;
    private int _destroyedSinceCompact;
    private bool _inFrame;

    public PlayerLoop(IFrameClock clock, IInputSource input, IRenderer renderer, IAudioDevice? audio = null)
    {
        _clock = clock;
        InputSource = input;
        Renderer = renderer;
        Audio = audio ?? new NullAudioDevice();
        _lastClock = clock.Seconds;
        _fixedStep = () => _fixedUpdates.ForEachRunnable(new FixedUpdateCall());
    }

    /// <summary>The loop that components register with; a new engine host replaces it.</summary>
    public static PlayerLoop Current
    {
        get => _current ??= new PlayerLoop(new ManualClock(), new ScriptedInputSource(), new HeadlessRenderer());
        internal set => _current = value;
    }

    public IInputSource InputSource { get; }

    public IRenderer Renderer { get; }

    /// <summary>Where audio sources play; the silent device unless the host was given one.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>Drawn after the cameras every frame (the UI, debug overlays), in the order added.</summary>
    public List<Action<IRenderer>> OverlayDrawers { get; } = new();

    /// <summary>Frame tasks currently running, for diagnostics and tests.</summary>
    public int RunningTaskCount => Tasks.Count;

    internal FrameTaskScheduler Tasks { get; } = new();

    internal DelayedInvocations Invocations { get; } = new();

    internal PendingDestroys Destroys { get; } = new();

    internal FrameDrawing Drawing { get; } = new();

    internal PhysicsWorld Physics { get; } = new();

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    public void RunFrame()
    {
        if (_inFrame)
            throw new InvalidOperationException($"Cannot run a frame while frame {Time.FrameCount} is running.");
        _inFrame = true;
        try
        {
            RunSteps();
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunSteps()
    {
        double now = _clock.Seconds;
        Time.BeginFrame(Math.Max(0, now - _lastClock));
        _lastClock = now;
        RunPosted();

        Input.BeginFrame(InputSource);
        TrackWindow();

        Time.RunFixedSteps(_fixedStep);
        StartNewComponents();
        _updates.ForEachRunnable(new UpdateCall());
        Tasks.ResumeReady();
        Invocations.RunDue();
        Tweening.Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        _lateUpdates.ForEachRunnable(new LateUpdateCall());
        Audio.Update();

        Drawing.Draw(Renderer, OverlayDrawers);

        Tasks.ResumeEndOfFrame();
        Destroys.RunDue();
        CompactLists();
        PreferenceStore.FlushIfChanged();
    }

    private void RunPosted()
    {
        if (_posted.IsEmpty)
            return;
        int count = _posted.Count;
        while (count-- > 0 && _posted.TryDequeue(out var action))
            Component.Guard(action);
    }

    /// <summary>Reports changes of the window's focus and minimised state as application focus and pause.</summary>
    private void TrackWindow()
    {
        bool focused = Renderer.HasFocus;
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            Application.NotifyFocus(focused);
        }
        bool minimized = Renderer.IsMinimized;
        if (minimized != _wasMinimized)
        {
            _wasMinimized = minimized;
            Application.NotifyPause(minimized);
        }
    }

    private void CompactLists()
    {
        if (_destroyedSinceCompact > 0)
        {
            _destroyedSinceCompact = 0;
            _updates.Compact();
            _lateUpdates.Compact();
            _fixedUpdates.Compact();
        }
        Tasks.RemoveFinished();
    }
}
