/*
 * Tests the picture functions of ResMgr: downloads stored by key, avatar files decoded from disk,
 * and a screenshot taken in the real window. Frame tasks are advanced by Run for the downloads and
 * by the engine host's steps for the screenshot. ResMgr.Instance is shared, so download and avatar
 * tests first call Fresh to empty its two picture tables, and Cleanup replaces the fetch delegate.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public sealed class TextureUtilityTests : ScreenTestBase
{
    private static readonly byte[] Png = File.ReadAllBytes(Path.Combine(BuiltinResources.Directory, "UI", "HotUpdate_atlas", "HotUpdate_atlas0.png"));

    /// <summary>
    /// Advances the task by hand, ignoring the values it yields. The frame limit keeps a stuck task
    /// from hanging the run, and the short sleep gives a pending fetch time to complete.
    /// </summary>
    private static void Run(System.Collections.IEnumerator task)
    {
        for (int frames = 0; task.MoveNext(); frames++)
        {
            Assert.True(frames < 1000, "the frame task did not finish");
            Thread.Sleep(1);
        }
    }

    private static ResMgr Fresh()
    {
        ResMgr.Instance.urlTextureList.Clear();
        ResMgr.Instance.avatarFile.Clear();
        return ResMgr.Instance;
    }

    protected override void Cleanup() => ResMgr.FetchBytes = url => Task.FromResult<byte[]?>(null);

    [Fact]
    public void DownloadImage_keeps_the_first_texture_of_a_key()
    {
        var resources = Fresh();
        ResMgr.FetchBytes = _ => Task.FromResult<byte[]?>(Png);
        Run(resources.DownloadImage("u1", "http://pictures.invalid/a.png"));
        var first = resources.GetImage("u1");

        ResMgr.FetchBytes = _ => throw new InvalidOperationException("a stored key is not fetched again");
        // The address differs but the key is the same, so u1 keeps its first texture and the
        // throwing fetch delegate is not reached.
        Run(resources.DownloadImage("u1", "http://pictures.invalid/b.png"));

        Assert.Same(first, resources.GetImage("u1"));
        Assert.Equal(64, first.Width);
        Assert.Throws<KeyNotFoundException>(() => resources.GetImage("never"));
    }

    [Fact]
    public void A_failed_download_stores_the_placeholder()
    {
        var resources = Fresh();
        ResMgr.FetchBytes = _ => Task.FromResult<byte[]?>(null);
        Run(resources.DownloadImage("u2", "http://pictures.invalid/a.png"));
        // With no bytes the key still gets a texture; its width of 2 tells it apart from the real
        // picture, which is 64 wide.
        Assert.Equal(2, resources.GetImage("u2").Width);
    }

    [Fact]
    public void Avatar_files_are_decoded_once_and_bad_files_give_null()
    {
        var directory = Directory.CreateTempSubdirectory("norvik-avatar");
        try
        {
            var good = Path.Combine(directory.FullName, "a.png");
            var empty = Path.Combine(directory.FullName, "empty.png");
            var broken = Path.Combine(directory.FullName, "broken.png");
            File.WriteAllBytes(good, Png);
            File.WriteAllBytes(empty, []);
            File.WriteAllText(broken, "not a picture at all");
            var resources = Fresh();

            // Getting the same object twice shows that the decoded texture is kept for the path.
            // Empty, undecodable and absent files give null instead of an exception.
            Assert.Same(resources.GetTexture2DByFullPath(good), resources.GetTexture2DByFullPath(good));
            Assert.Null(resources.GetTexture2DByFullPath(empty));
            Assert.Null(resources.GetTexture2DByFullPath(broken));
            Assert.Null(resources.GetTexture2DByFullPath(Path.Combine(directory.FullName, "none.png")));
        }
        finally
        {
            directory.Delete(true);
        }
    }
}

/// <summary>
/// Needs a display, because ScreenCapture.Host opens a real window; the host then stays alive for
/// the rest of the process.
/// </summary>
public sealed class ScreenShotTests : ScreenTestBase
{
    private sealed class Runner : Norvik.Engine.Component;

    [Fact]
    public void The_screen_capture_has_the_screen_size()
    {
        var host = ScreenCapture.Host;
        ScreenCapture.NewStage();
        var runner = new Norvik.Engine.SceneObject("shot").AddComponent<Runner>();
        ResMgr.Instance.temp = null;
        runner.StartTask(ResMgr.Instance.ScreenShootToTex2d());

        // The task started above moves on only as the host steps, so the picture is read after
        // this call.
        host.Step(0.03, 4);

        var shot = ResMgr.Instance.GetScreenShot()!;
        Assert.Equal((ScreenCapture.Width, ScreenCapture.Height), (shot.Width, shot.Height));
        // The host outlives the test, so the runner is removed by hand rather than left for later
        // tests.
        Norvik.Engine.SceneObject.DestroyImmediate(runner.SceneObject);
    }
}
