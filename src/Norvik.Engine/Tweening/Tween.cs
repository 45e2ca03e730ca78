namespace Norvik.Engine.Tweening;

/// <summary>
/// What the tween manager runs: anything advanced once per frame until it is killed. Engine
/// tweens (<see cref="Tweener"/>) and the UI's tweens share this one base and this one manager.
/// </summary>
public abstract class Tween
{
    /// <summary>What the tween drives (a transform, a UI object), for pausing and killing by target.</summary>
    public object? Target { get; protected set; }

    private bool _isKilled;

    public bool IsKilled
    {
        get => _isKilled;
        protected set
        {
            if (value && !_isKilled)
                Tweens.NoteKilled();
            _isKilled = value;
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>Advanced by unscaled frame time: runs on while the game's time scale is 0.</summary>
    public bool IgnoreTimeScale { get; protected set; }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with complete it first jumps to its end state and fires its completion.</summary>
    public abstract void Kill(bool complete = false);

    /// <summary>Advances by dt seconds (nothing once killed or while paused).</summary>
    internal abstract void Advance(float dt);

    /// <summary>Calls a callback of the tween: one that throws is logged and ends the tween, and the frame goes on.</summary>
    protected bool Guard(Action callback)
    {
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>A callback of the tween threw: logged, and the tween ends.</summary>
    protected void Fail(Exception e)
    {
        EngineLog.Exception(e);
        IsKilled = true;
    }
}
