/*
 * Checks the saved preferences through the static PreferenceStore, which follows
 * Application.PersistentDataPath, and through PreferenceFile, which opens a given path. Most tests
 * write, then open a new PreferenceFile on the same path, so that values are read back from disk
 * and not from memory. EngineTest gives each test a new directory, so there is no file at
 * StorePath until something is saved.
 */
namespace Norvik.Engine.Tests;

public class PreferenceStoreTests : EngineTest
{
    /// <summary>
    /// Built from DataDir and not from the current document path, so it still names the first file
    /// after a test has moved the store elsewhere.
    /// </summary>
    private string StorePath => Path.Combine(DataDir, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_restart_of_the_process()
    {
        PreferenceStore.SetString("name", "北方 Norvik");
        PreferenceStore.SetInt("level", 42);
        PreferenceStore.SetFloat("volume", 0.75f);
        PreferenceStore.Save();

        var reopened = new PreferenceFile(StorePath);

        Assert.Equal("北方 Norvik", reopened.GetString("name"));
        Assert.Equal(42, reopened.GetInt("level"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("missing"));
    }

    [Fact]
    public void Changes_are_saved_at_the_end_of_the_frame()
    {
        PreferenceStore.SetInt("coins", 7);
        Assert.False(File.Exists(StorePath));
        // No Save is called here; finishing the frame is what writes the file.
        Host.Step(Frame);
        Assert.Equal(7, new PreferenceFile(StorePath).GetInt("coins"));
    }

    [Fact]
    public void A_save_torn_by_a_crash_leaves_the_previous_complete_file()
    {
        PreferenceStore.SetString("gate", "g1");
        PreferenceStore.Save();
        // A crash while saving leaves a partial temporary file; the real file was never touched.
        File.WriteAllText(StorePath + ".tmp", "{\"gate\":{\"s\":\"g2");

        var reopened = new PreferenceFile(StorePath);

        // The leftover temporary file is ignored on opening, so the last complete save wins over
        // the newer, partial one.
        Assert.Equal("g1", reopened.GetString("gate"));
        reopened.SetString("gate", "g3");
        reopened.Save();
        Assert.Equal("g3", new PreferenceFile(StorePath).GetString("gate"));
        // The next save must cope with the leftover and leave no temporary file behind.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Covers JSON cut off midway, an empty file, and two pieces of valid JSON in the wrong shape:
    /// an array at the root, and an entry the store cannot read.
    /// </summary>
    [Theory]
    [InlineData("{\"gate\":{\"s\":\"g")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"gate\":{\"q\":1}}")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StorePath, content);

        var reopened = new PreferenceFile(StorePath);

        Assert.False(reopened.HasKey("gate"));
        // The rejected content is kept beside the store under ".corrupt", and the store remains
        // usable for new values.
        Assert.Equal(content, File.ReadAllText(StorePath + ".corrupt"));
        reopened.SetInt("fresh", 1);
        reopened.Save();
        Assert.Equal(1, new PreferenceFile(StorePath).GetInt("fresh"));
    }

    [Fact]
    public void The_store_follows_the_document_directory_and_saves_the_old_one_first()
    {
        PreferenceStore.SetString("where", "first");
        string other = Path.Combine(DataDir, "other");
        // Assigning the path is enough to write the pending value to the old file; the store then
        // starts empty, as the new directory holds no file yet.
        Application.PersistentDataPath = other;

        Assert.False(PreferenceStore.HasKey("where"));
        Assert.Equal("first", new PreferenceFile(StorePath).GetString("where"));
        PreferenceStore.SetString("where", "second");
        PreferenceStore.Save();
        Assert.Equal("second", new PreferenceFile(Path.Combine(other, PreferenceStore.FileName)).GetString("where"));
    }

    [Fact]
    public void Keys_have_one_type_and_deleting_works()
    {
        PreferenceStore.SetInt("k", 5);
        // Reading a key as another type acts as if it were missing: the given fallback comes back,
        // or 0 for GetInt without one.
        Assert.Equal("fallback", PreferenceStore.GetString("k", "fallback"));
        // Setting the key replaces the number together with its type, so GetInt no longer finds
        // the 5.
        PreferenceStore.SetString("k", "text");
        Assert.Equal(0, PreferenceStore.GetInt("k"));
        Assert.Equal("text", PreferenceStore.GetString("k"));

        PreferenceStore.DeleteKey("k");
        Assert.False(PreferenceStore.HasKey("k"));
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.DeleteAll();
        Assert.False(PreferenceStore.HasKey("a"));
    }
}
