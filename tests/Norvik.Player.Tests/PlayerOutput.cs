namespace Norvik.Player.Tests;

/// <summary>Reading a running player's output as it comes.</summary>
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
}
