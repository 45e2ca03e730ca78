/*
 * Pins the text, number and clock helpers of Util with pairs of input and expected result. The
 * text cases count in GBK bytes, where an ASCII character takes one byte and a Chinese one two.
 * Random and clock results cannot be known in advance, so those tests check ranges instead.
 */
namespace Norvik.Runtime.Tests;

public class UtilTextTests
{
    [Theory]
    [InlineData("player_12_345", "345")]
    [InlineData("345", "345")]
    [InlineData("ends_", "")]
    public void Uid_is_the_part_after_the_last_underscore(string uid, string expected) => Assert.Equal(expected, Util.Uid(uid));

    /// <summary>
    /// Five bytes hold two whole characters and half of the third, and that half decodes to U+FFFD.
    /// A limit above the 6 bytes of the text returns it whole.
    /// </summary>
    [Theory]
    [InlineData("北方城", 4, "北方")]
    [InlineData("北方城", 5, "北方\uFFFD")]
    [InlineData("北方城", 100, "北方城")]
    [InlineData("ab北", 3, "ab\uFFFD")]
    [InlineData("abc", 0, "")]
    public void GetStringByLimit_cuts_to_gbk_bytes(string text, int limit, string expected) =>
        Assert.Equal(expected, Util.GetStringByLimit(text, limit));

    [Theory]
    [InlineData("abc", 3)]
    [InlineData("北方城", 6)]
    [InlineData("a北", 3)]
    public void GetGBLength_counts_gbk_bytes(string text, int expected) => Assert.Equal(expected, Util.GetGBLength(text));

    [Theory]
    [InlineData("城堡 castle €5", "城堡 castle €5")]
    [InlineData("hi😀 there🏰", "hi there")]
    [InlineData("line1\r\nline2\t", "line1\r\nline2")]
    [InlineData("…•“quote”", "…•“quote”")]
    public void ClearEmoji_keeps_chinese_ascii_and_the_euro_sign(string text, string expected) =>
        Assert.Equal(expected, Util.ClearEmoji(text));

    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Numeric strings follow the
    /// same rule.
    /// </summary>
    public static TheoryData<object, int, long> Integers => new()
    {
        { 2.5, 2, 2L },
        { 3.5, 4, 4L },
        { "2.5", 2, 2L },
        { "-7.5", -8, -8L },
        { 12, 12, 12L },
        { "42", 42, 42L },
        { 1.4f, 1, 1L },
    };

    [Theory]
    [MemberData(nameof(Integers))]
    public void Int_and_Long_round_to_the_nearest_with_ties_to_even(object value, int asInt, long asLong)
    {
        Assert.Equal(asInt, Util.Int(value));
        Assert.Equal(asLong, Util.Long(value));
    }

    /// <summary>
    /// The value is 2^53 + 1, which a double cannot hold, so a parse by way of double would fail
    /// here.
    /// </summary>
    [Fact]
    public void Long_keeps_large_numeric_texts_exact() => Assert.Equal(9007199254740993L, Util.Long("9007199254740993"));

    [Theory]
    [InlineData(1.125, 1.12f)]
    [InlineData("3.14159", 3.14f)]
    [InlineData(2, 2f)]
    public void Float_rounds_to_two_decimals(object value, float expected) => Assert.Equal(expected, Util.Float(value));

    [Fact]
    public void Random_integers_never_reach_the_upper_bound_and_floats_stay_inside()
    {
        var seen = new HashSet<int>();
        // With 2000 draws from two values, missing one of them is practically impossible.
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(Util.Random(1, 3));
            Assert.InRange(Util.Random(0.5f, 0.75f), 0.5f, 0.75f);
        }
        Assert.Equal([1, 2], seen.Order());
        Assert.Equal(5, Util.Random(5, 5));
    }

    [Fact]
    public void Times_agree_with_the_clock()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long time = Util.GetTime();
        long now = Util.GetNowMS();
        long stamp = Util.GetTimestamp();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(time, before, after);
        Assert.InRange(now, before, after);
        // GetTimestamp counts seconds, not milliseconds; one second of slack on each side absorbs
        // rounding.
        Assert.InRange(stamp, before / 1000 - 1, after / 1000 + 1);
    }
}
