/*
 * Tests the TelaExtend cache that maps a texture to its wrapper, and how textures reach loaders
 * and are dropped with the bundles. The constructor empties the cache, installs the resource hooks
 * and collects error messages from the engine log; Cleanup detaches the handler and empties the
 * cache again.
 */
using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public sealed class TelaExtendTests : ScreenTestBase
{
    private readonly List<string> _errors = [];

    public TelaExtendTests()
    {
        TelaExtend.CleaCache();
        UIResourceHooks.Install();
        EngineLog.MessageReceivedThreaded += OnLog;
    }

    protected override void Cleanup()
    {
        // The event is static, so a handler left attached would keep this instance alive and
        // collect errors from later tests.
        EngineLog.MessageReceivedThreaded -= OnLog;
        TelaExtend.CleaCache();
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type == LogType.Error)
            _errors.Add(text);
    }

    private static Texture2D NewTexture() => new(new Image(8, 4), "t");

    [Fact]
    public void A_cached_wrapper_is_returned_unchanged_even_for_another_rect()
    {
        var tex = NewTexture();
        var part = TelaExtend.GetNTexture(tex, new RectangleF(0, 0, 4, 4))!;

        Assert.Same(part, TelaExtend.GetNTexture(tex));
        // Once a wrapper exists the rect is ignored: asking for the right half still returns the 4
        // by 4 left part made first.
        Assert.Same(part, TelaExtend.GetNTexture(tex, new RectangleF(4, 0, 4, 4)));
        Assert.Equal(4, part.Width);
        Assert.Same(tex, part.NativeTexture);
    }

    [Fact]
    public void Forgetting_keeps_the_wrapper_loaded_and_clearing_the_cache_unloads()
    {
        var tex = NewTexture();
        var first = TelaExtend.GetNTexture(tex)!;
        // Drops the cache entry by texture id without unloading, so the next call builds a new
        // wrapper and only that one is unloaded by CleaCache.
        TelaExtend.ClearTexByInsId(TelaExtend.GetInstanceID(tex));
        var second = TelaExtend.GetNTexture(tex)!;

        Assert.NotSame(first, second);
        Assert.False(first.IsUnloaded);
        TelaExtend.CleaCache();
        Assert.True(second.IsUnloaded);
    }

    [Fact]
    public void A_missing_texture_is_logged_as_an_error()
    {
        Assert.Null(TelaExtend.GetNTexture(null));
        Assert.Contains(_errors, e => e.Contains("TelaExtend.GetNTexture 接受参数异常 "));
    }

    [Fact]
    public void Engine_textures_reach_waiting_loaders()
    {
        var loader = new CustomGLoader { Url = "dyn/engine.png" };
        // The loader asked for this url before any texture existed; delivering a plain Texture2D
        // fills it, with the image's width of 8.
        CustomGLoader.OnGetTexture2D("dyn/engine.png", NewTexture());
        Assert.Equal(8, loader.Texture!.Width);
        CustomGLoader.DisposeLuaTable();
    }

    [Fact]
    public void Disposing_all_bundles_clears_the_ui_caches()
    {
        var wrapper = TelaExtend.GetNTexture(NewTexture())!;
        // Both caches are filled by hand, without loading a bundle, so one DisposeAll call has
        // something to clear in each.
        CustomResLoader.LoadedPackage["X"] = new PackageInfo("X");

        ResMgr.DisposeAll();

        Assert.True(wrapper.IsUnloaded);
        Assert.Empty(CustomResLoader.LoadedPackage);
    }
}
