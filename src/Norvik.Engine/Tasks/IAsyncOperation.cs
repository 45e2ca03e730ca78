namespace Norvik.Engine;

/// <summary>Work that finishes later; a frame task that yields it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}
