namespace Norvik.Player.Tests;

/// <summary>Reading a player's output: a running one's as it comes, a finished one's in order.</summary>
internal static class PlayerOutput
{
    /// <summary>Reads the player's output line by line until one contains the text.</summary>
    public static void ReadUntil(System.Diagnostics.Process player, System.Text.StringBuilder output, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = player.StandardOutput.ReadLineAsync();
            if (!line.Wait(deadline - DateTime.UtcNow) || line.Result is not { } read)
                break;
            output.AppendLine(read);
            if (read.Contains(text, StringComparison.Ordinal))
                return;
        }
        Assert.Fail($"\"{text}\" was not logged:\n{output}");
    }

    /// <summary>Each line is in the output, after the one before it.</summary>
    public static void AssertInOrder(string output, params string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            int found = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" is not logged after position {at}:\n{output}");
            at = found + line.Length;
        }
    }
}
