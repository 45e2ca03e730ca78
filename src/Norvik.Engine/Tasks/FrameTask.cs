using System.Collections;

namespace Norvik.Engine;

/// <summary>
/// A routine on a component, resumed by the player loop after each wait it yields: null (next
/// frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, an <see cref="IAsyncOperation"/> (such as another frame task),
/// or an <see cref="IEnumerator"/> (run to its end first). Anything else waits one frame.
/// </summary>
public sealed class FrameTask : IAsyncOperation
{
    private readonly Stack<IEnumerator> _routines = new();
    private WaitKind _wait;
    private double _resumeAt;
    private int _yieldFrame;
    private IAsyncOperation? _operation;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _routines.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Set when the routine threw; the task ended there.</summary>
    public Exception? Fault { get; private set; }

    internal bool WaitsForEndOfFrame => !IsDone && _wait == WaitKind.EndOfFrame;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _routines.Clear();
        _operation = null;
    }

    /// <summary>Whether the wait is over at the frame-task step of frame <paramref name="frame"/>.</summary>
    internal bool IsReady(int frame, double time, double unscaledTime)
    {
        if (IsDone || frame <= _yieldFrame)
            return false;
        return _wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => time >= _resumeAt,
            WaitKind.UnscaledTime => unscaledTime >= _resumeAt,
            WaitKind.Operation => _operation!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Resume()
    {
        _operation = null;
        try
        {
            while (!IsDone)
            {
                var routine = _routines.Peek();
                bool more = routine.MoveNext();
                if (IsDone)
                    return; // the routine stopped its own task
                if (!more)
                {
                    _routines.Pop();
                    if (_routines.Count == 0)
                        Finish();
                    continue;
                }
                if (routine.Current is IEnumerator nested)
                {
                    _routines.Push(nested);
                    continue;
                }
                if (BeginWait(routine.Current))
                    return;
            }
        }
        catch (Exception e)
        {
            Fault = e;
            EngineLog.Exception(e);
            Finish();
        }
    }

    /// <summary>Records the wait; false when it is already over and the routine goes on at once.</summary>
    private bool BeginWait(object? yielded)
    {
        _yieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds w:
                _wait = WaitKind.ScaledTime;
                _resumeAt = Time.TimeSinceStartAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.UnscaledTime;
                _resumeAt = Time.UnscaledTimeAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                return true;
            case IAsyncOperation { IsDone: true } when yielded is FrameTask:
                return false;
            case IAsyncOperation operation:
                _wait = WaitKind.Operation;
                _operation = operation;
                return true;
            default:
                _wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish()
    {
        IsDone = true;
        _routines.Clear();
        Owner.ForgetTask(this);
    }

    private enum WaitKind
    {
        NextFrame,
        ScaledTime,
        UnscaledTime,
        EndOfFrame,
        Operation,
    }
}
