using System.Text;
using System.Text.Json;

namespace Quarn;

/// <summary>
/// A persistent store of string and integer values by key, kept in one JSON file. Changes are
/// held in memory until <see cref="Save"/>, which replaces the file atomically (a temporary file
/// beside it, then a rename), so the file is never half-written.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _dirty;

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>. A missing file is an empty store; a
    /// corrupt or unreadable one is an empty store and a warning in the engine log, and a
    /// corrupt one is moved aside to the same name with ".corrupt" added.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is empty.</exception>
    public KeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
        Load();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes not yet saved.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_lock)
            {
                return _dirty;
            }
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : defaultValue;
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
                ? i
                : defaultValue;
        }
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes the value stored under <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _dirty |= _values.Remove(key);
        }
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes pending changes to the file atomically; nothing when there are none.</summary>
    public void Save()
    {
        byte[] json;
        lock (_lock)
        {
            if (!_dirty)
            {
                return;
            }

            json = JsonSerializer.SerializeToUtf8Bytes(
                new SortedDictionary<string, JsonElement>(_values, StringComparer.Ordinal),
                new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }

        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);

                // On disk before the rename, so a power cut leaves the old file or the new one.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            // The changes stay pending first, so a failing clean-up cannot lose them.
            lock (_lock)
            {
                _dirty = true;
            }

            TryDelete(temp);
            throw;
        }
    }

    private void Set(string key, JsonElement value)
    {
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Key-value store " + FilePath + " could not be read and starts empty: " + e.Message);
            return;
        }

        try
        {
            // A byte-order mark (a store edited by hand) is no corruption.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsMemory(3) : bytes;
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The file does not hold a JSON object.");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.String || (p.Value.ValueKind is JsonValueKind.Number && p.Value.TryGetInt32(out _)))
                {
                    _values[p.Name] = p.Value.Clone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            string kept = SetAsideCorrupt();
            EngineLog.LogWarning("Key-value store " + FilePath + " is corrupt and starts empty" + kept + ": " + e.Message);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save writes over it.
        }
    }

    /// <summary>Moves a corrupt file out of the way, so the next save does not destroy what may still be recovered from it.</summary>
    private string SetAsideCorrupt()
    {
        string aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            return " (the file is kept as " + aside + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }
}
