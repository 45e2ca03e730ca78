namespace Norvik.Update.Tests;

public class ContentNameTests
{
    [Theory]
    [InlineData("Bundles/Android/ui/main", true)]
    [InlineData("data/version.txt", true)]
    [InlineData("a/b..c/d", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\windows\\system32", false)]
    [InlineData("C:/x", false)]
    [InlineData("../outside", false)]
    [InlineData("Bundles/../../outside", false)]
    [InlineData("Bundles\\..\\..\\outside", false)]
    [InlineData("./x", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("a\0b", false)]
    public void OnlyPlainRelativeNamesInsideTheRootAreSafe(string name, bool safe) =>
        Assert.Equal(safe, ContentName.IsSafe(name, "/tmp/norvik-docs/"));
}
