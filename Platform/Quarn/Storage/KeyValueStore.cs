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

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store, a corrupt one an empty store and a warning.</summary>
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
            File.WriteAllBytes(temp, json);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            lock (_lock)
            {
                _dirty = true;
            }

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
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The store's file does not hold an object.");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.String || (p.Value.ValueKind is JsonValueKind.Number && p.Value.TryGetInt32(out _)))
                {
                    _values[p.Name] = p.Value.Clone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            EngineLog.LogWarning("Key-value store " + FilePath + " could not be read and starts empty: " + e.Message);
        }
    }
}
