/*
 * Checks that Version reads three numbers from text and that CompareTo and the six operators agree
 * on their order. Accepted text, including null and empty, is checked separately from text that
 * must throw.
 */
namespace Norvik.Update.Tests;

public class VersionTests
{
    /// <summary>
    /// Numbers are compared by value, not as text: "1.2.10" is above "1.2.9", and "1.02.3" equals
    /// "1.2.3". A fourth number has no effect.
    /// </summary>
    public static TheoryData<string, string, int> Comparisons => new()
    {
        { "1.2.10", "1.2.9", 1 },
        { "2.0.0", "1.99.99", 1 },
        { "1.2.3", " 1.2.3 ", 0 },
        { "1.02.3", "1.2.3", 0 },
        { "1.0.0", "1.0.1", -1 },
        { "0.0.0", "", 0 },
        { "1.2.3.4", "1.2.3", 0 },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void VersionsCompareOnTheirThreeNumbers(string a, string b, int expected)
    {
        var left = new Version(a);
        var right = new Version(b);
        // Only the sign is compared, because CompareTo may return any positive or negative number.
        Assert.Equal(expected, Math.Sign(left.CompareTo(right)));
        Assert.Equal(expected > 0, left > right);
        Assert.Equal(expected < 0, left < right);
        Assert.Equal(expected == 0, left == right);
        Assert.Equal(expected != 0, left != right);
        Assert.Equal(expected >= 0, left >= right);
        Assert.Equal(expected <= 0, left <= right);
    }

    [Theory]
    [InlineData(null, "0.0.0", 0, 0, 0)]
    [InlineData("", "0.0.0", 0, 0, 0)]
    [InlineData(" 1.2.3\n", "1.2.3", 1, 2, 3)]
    [InlineData("1..3", "1..3", 1, 0, 3)]
    [InlineData("1.2.3\r", "1.2.3", 1, 2, 3)]
    public void VersionTextIsReadByTheIntegerRule(string? text, string expected, int main, int sub, int fix)
    {
        var version = new Version(text);
        Assert.Equal((expected, main, sub, fix), (version.String, version.Main, version.Sub, version.Fix));
        Assert.Equal(main == 0 && sub == 0 && fix == 0, version.isZero());
    }

    [Theory]
    [InlineData("1.2")]
    [InlineData("1")]
    [InlineData("a.b.c")]
    public void VersionsOfFewerThanThreeNumbersAreErrors(string text) =>
        Assert.ThrowsAny<FormatException>(() => new Version(text));
}
