/*
 * Asks the manager for clips it cannot load and for far more effects than its pool keeps, then
 * checks what is left behind. A failed request must leave no cache entry, no source in use and no
 * reference to the asset, whichever of the three playing routes it took.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;
using Xunit.Abstractions;
using static Norvik.Audio.Tests.AudioPackage;

namespace Norvik.Audio.Tests;

/// <summary>Requests the manager cannot honour: nothing plays, nothing stays cached, nothing throws.</summary>
[Collection(AudioPackageCollection.Name)]
public sealed class BadInputTests(AudioPackage package, ITestOutputHelper output) : ManagerWorld(package)
{
    /// <summary>
    /// The second value is a piece of the error expected in the log; null means that the failure
    /// must log no error.
    /// </summary>
    public static TheoryData<string, string?> Unplayable => new()
    {
        { "sfx/none", "GetAsset ab is null" },               // no bundle of that name
        { "audio/none", null },                              // the bundle, but no such asset
        { Notes, null },                                     // an asset of that name that is no sound
        { Damaged, "clip 'damaged' cannot be decoded as ogg" }, // an OGG that does not decode
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_clip_that_cannot_be_loaded_plays_nothing_and_is_tried_again_next_time(string name, string? error)
    {
        Manager.PlayClip(name);
        Manager.PlayClip(name, 0, false, 0, false);
        Manager.PlayMusic(name);
        Run(0.1);
        Assert.Empty(Cached);
        Assert.Empty(Playing);
        Assert.Null(Shared.Clip);
        Assert.Null(Music.Clip);
        Assert.Equal(0, PooledAlive);
        // Reads as null when the asset has no entry or its count is zero; otherwise it yields the
        // name, so a failure shows which asset is still held.
        Assert.Null(LoadedSAssets.Entry<AudioClip>(name)?.RefCount is > 0 ? name : null);
        if (error == null)
            Assert.Empty(Errors);
        else
            Assert.Contains(Errors, l => l.Contains(error));
    }

    [Fact]
    public void A_damaged_clip_is_reported_once_however_often_it_is_asked_for()
    {
        for (int i = 0; i < 5; i++)
            Manager.PlayClip(Damaged);
        Assert.Single(Errors, l => l.Contains("'damaged'"));
    }

    [Fact]
    public void A_thousand_effects_in_one_frame_each_get_a_source_and_the_pool_keeps_six()
    {
        Manager.PlayClip(Beep, 0, false, 0, false);
        Run(BeepLength + 0.1);
        GC.Collect();
        long before = GC.GetTotalMemory(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Manager.PlayClipRepeat(Beep, 0, false, true, 0);
        // The allocation count is read before GetTotalMemory, which forces a collection and would
        // otherwise fall inside the measured span. Both figures are only written out, not
        // asserted.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        long held = GC.GetTotalMemory(true) - before;
        output.WriteLine($"1,000 effects in one frame: {allocated / 1000} bytes allocated and {held / 1000} bytes held per effect (managed, silent device)");
        // One idle source is reused and 999 are made, as no limit applies to sources in use. After
        // the effects end, 994 are destroyed.
        Assert.Equal(1000, PooledAlive);

        Run(BeepLength + 0.1);
        Assert.Equal((6, 6), (Idle, PooledAlive));
    }
}
