namespace Norvik.Engine.Tests;

/// <summary>Each test gets a fresh headless engine on a manual clock and a private document directory.</summary>
public abstract class EngineTest : IDisposable
{
    protected const double Frame = 1.0 / 60;

    protected EngineTest()
    {
        DataDir = Directory.CreateTempSubdirectory("norvik-engine-").FullName;
        Application.PersistentDataPath = DataDir;
        Host = new EngineHost();
    }

    protected EngineHost Host { get; }

    protected ScriptedInputSource Keys => Host.ScriptedInput!;

    protected string DataDir { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(DataDir, true);
        GC.SuppressFinalize(this);
    }
}
