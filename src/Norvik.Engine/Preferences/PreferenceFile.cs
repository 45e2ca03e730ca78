/*
 * Keeps preferences in memory and touches the disk only in the constructor, which loads the file,
 * and in Save, which rewrites it whole. Setters and deletions change the dictionary and raise
 * HasUnsavedChanges, but nothing is written until Save is called. Each entry is stored as an
 * object with a single property whose name gives the type, so an integer and a float of equal
 * value come back as they were set. One lock covers the dictionary, the flag and the whole save.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Norvik.Engine;

/// <summary>
/// Typed keys (text, 32-bit integer, float) kept in one JSON file. Saving writes a temporary file
/// next to it, flushes it to disk and renames it over the old one, so a crash in the middle of a
/// save leaves the previous complete file. A file that cannot be read is set aside as ".corrupt"
/// and the store starts empty. Thread-safe.
/// </summary>
public sealed class PreferenceFile
{
    private const string StringTag = "s";
    private const string IntTag = "i";
    private const string FloatTag = "f";

    private readonly Dictionary<string, object> _values = new();
    private readonly object _lock = new();

    public PreferenceFile(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    public string TemporaryPath => Path + ".tmp";

    public bool HasUnsavedChanges { get; private set; }

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // Or-ing keeps an earlier unsaved change when the key is absent.
        lock (_lock)
            HasUnsavedChanges |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            HasUnsavedChanges |= _values.Count > 0;
            _values.Clear();
        }
    }

    public void Save()
    {
        lock (_lock)
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values)
            {
                root[key] = value switch
                {
                    string s => new JsonObject { [StringTag] = s },
                    int i => new JsonObject { [IntTag] = i },
                    float f => new JsonObject { [FloatTag] = f },
                    _ => throw new InvalidOperationException($"Unexpected preference value {value.GetType()}."),
                };
            }
            // The full path gives a bare file name a directory part; without it CreateDirectory
            // would get an empty string and throw.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            try
            {
                using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(stream, root);
                    // The contents must reach the disk before the rename, or a power cut could
                    // leave the final name on an incomplete file.
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TemporaryPath, Path, overwrite: true);
            }
            catch (IOException)
            {
                // A full disk: the partial temporary file would only take the space a later save needs.
                try { File.Delete(TemporaryPath); }
                catch (IOException) { }
                throw;
            }
            // Reached only once the rename has succeeded; a failed save leaves the flag as it was.
            HasUnsavedChanges = false;
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        // A value held under another type counts as absent: after SetInt("volume", 3),
        // GetFloat("volume", 1f) returns 1.
        lock (_lock)
            return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // Equals on boxed values compares the type too, so an int 1 replaces a float 1, while
            // repeating the same int leaves the flag alone.
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            _values[key] = value;
            HasUnsavedChanges = true;
        }
    }

    /// <summary>
    /// Runs from the constructor, before another thread can reach the instance, so it takes no
    /// lock. An I/O error on opening goes to the constructor's caller and leaves the file in place.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            using var stream = File.OpenRead(Path);
            var root = JsonNode.Parse(stream) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
                _values[key] = ReadValue(node);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Entries read before the bad one go too: if the second of three is malformed, the
            // store starts with none.
            _values.Clear();
            string aside = Path + ".corrupt";
            File.Move(Path, aside, overwrite: true);
            EngineLog.Warning($"Preference store {Path} could not be read ({e.Message}); it was moved to {aside} and the store starts empty.");
        }
    }

    private static object ReadValue(JsonNode? node)
    {
        // Anything but a single known tag falls through to the FormatException, which Load treats
        // as a corrupt file.
        if (node is JsonObject { Count: 1 } entry)
        {
            var (tag, value) = entry.First();
            switch (tag)
            {
                case StringTag: return value!.GetValue<string>();
                case IntTag: return value!.GetValue<int>();
                case FloatTag: return value!.GetValue<float>();
            }
        }
        throw new FormatException($"unexpected entry {node?.ToJsonString()}");
    }
}
