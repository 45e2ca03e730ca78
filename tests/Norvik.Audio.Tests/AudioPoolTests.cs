/*
 * Pins down the order and the limit of AudioPool, using plain integers in place of audio sources.
 * GetObject takes an idle item or calls the generator, and PutObject keeps an item or hands it to
 * the destroyer.
 */
namespace Norvik.Audio.Tests;

public sealed class AudioPoolTests
{
    public static TheoryData<Func<int>?, Action<int>?, string> MissingParts => new()
    {
        { null, _ => { }, "objectGenerator" },
        { () => 0, null, "objectDestroy" },
        { null, null, "objectGenerator" }, // the generator is checked first
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_missing_generator_or_destroyer_is_named(Func<int>? generator, Action<int>? destroy, string name)
    {
        var e = Assert.Throws<ArgumentNullException>(() => new AudioPool<int>(generator!, destroy!, 5));
        Assert.Equal(name, e.ParamName);
    }

    [Fact]
    public void Idle_items_come_back_oldest_first_and_new_ones_only_when_none_is_idle()
    {
        int made = 0;
        // The generator counts up, so an item's number tells when it was made.
        var pool = new AudioPool<int>(() => ++made, _ => { }, 5);
        Assert.Equal([1, 2, 3], new[] { pool.GetObject(), pool.GetObject(), pool.GetObject() });
        pool.PutObject(2);
        pool.PutObject(3);
        pool.PutObject(1);
        // Items return in the order they were put back, 2, 3, 1; a stack would give 1, 3, 2. The
        // fourth call finds nothing idle and makes 4.
        Assert.Equal([2, 3, 1, 4], new[] { pool.GetObject(), pool.GetObject(), pool.GetObject(), pool.GetObject() });
    }

    [Fact]
    public void The_pool_keeps_one_more_idle_item_than_its_maximum_and_destroys_the_rest()
    {
        var destroyed = new List<int>();
        var pool = new AudioPool<int>(() => 0, destroyed.Add, 5);
        // With a maximum of 5, items 1 to 6 are kept and 7 and 8 are destroyed.
        for (int i = 1; i <= 8; i++)
            pool.PutObject(i);
        Assert.Equal(6, pool.Count);
        Assert.Equal([7, 8], destroyed);
    }
}
