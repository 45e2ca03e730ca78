using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>The engine, headless on its manual clock, with the two roots of a client.</summary>
public static class EngineTestHost
{
    private static EngineHost? _host;

    public static void Start(string packageDir, string documentDir)
    {
        Stop();
        Application.StreamingAssetsPath = packageDir;
        Application.PersistentDataPath = documentDir;
        _host = new EngineHost();
    }

    public static void Step(double dt) => (_host ?? throw new InvalidOperationException("the engine has not started")).Step(dt);

    public static void Stop()
    {
        _host?.Dispose();
        _host = null;
    }
}
