using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>The engine driven frame by frame on its manual clock, with the two roots of a client.</summary>
public static class EngineTestHost
{
    public static void Start(string packageDir, string documentDir)
    {
        PlayerLoop.Reset();
        Application.StreamingAssetsPath = packageDir;
        Application.PersistentDataPath = documentDir;
    }

    public static void Step(double dt) => PlayerLoop.Step(dt);

    public static void Stop() => PlayerLoop.Reset();
}
