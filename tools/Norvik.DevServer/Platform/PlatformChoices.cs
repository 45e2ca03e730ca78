using System.Text.Json;
using norviksdk;

namespace Norvik.DevServer.Platform;

/// <summary>
/// The SDK stand-in's answers as a person chose them on the platform page, kept in a JSON settings file
/// (the same form the player's --platform reads), so they survive a restart and can be edited by hand.
/// </summary>
public sealed class PlatformChoices
{
    private readonly Lock _lock = new();
    private PlatformOutcomes _current;

    public PlatformChoices(string file)
    {
        File = file;
        _current = Load(file);
    }

    public string File { get; }

    public PlatformOutcomes Current
    {
        get
        {
            lock (_lock)
                return _current;
        }
    }

    public void Set(PlatformOutcomes outcomes)
    {
        lock (_lock)
        {
            _current = outcomes;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(File))!);
            var temporary = File + ".tmp";
            System.IO.File.WriteAllText(temporary, outcomes.ToJson());
            System.IO.File.Move(temporary, File, true);
        }
    }

    private static PlatformOutcomes Load(string file)
    {
        if (!System.IO.File.Exists(file))
            return new PlatformOutcomes();
        try
        {
            return PlatformOutcomes.Parse(System.IO.File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine($"devserver: {file} is not valid platform settings ({e.Message}); starting from the defaults");
            return new PlatformOutcomes();
        }
    }
}
