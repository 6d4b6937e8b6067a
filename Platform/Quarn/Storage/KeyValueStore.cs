using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Quarn;

/// <summary>
/// A persistent store of string and integer values by key, kept in one JSON file. Changes are
/// held in memory until <see cref="Save"/>, which replaces the file atomically (a temporary file
/// beside it, then a rename), so the file is never half-written. Saves from several threads are
/// taken one at a time. An entry of another kind in the file (a fraction, a number beyond 32 bits,
/// true, false, null, an array, an object) cannot be read through the store, but it is kept and
/// written back exactly as it stands, byte for byte.
/// </summary>
public sealed class KeyValueStore
{
    private static readonly JsonWriterOptions s_fileFormat = new() { Indented = true };

    // Every entry as its JSON value; only strings and 32-bit integers are read, the rest is carried.
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    // Held for a whole save, and taken before _lock, never inside it: saves reach the disk in the
    // order their snapshots were taken, so the last one to land holds the newest values.
    private readonly Lock _saveLock = new();

    // Kinds of save failure already in the engine log (under _saveLock), so that a store that
    // cannot be written is reported once, not at the end of every frame.
    private readonly HashSet<(Type Type, int HResult)> _reportedFailures = [];
    private bool _dirty;

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>. A missing file is an empty store; a
    /// corrupt or unreadable one, or one that is not a regular file, is an empty store and a
    /// warning in the engine log, and a corrupt one is moved aside to the same name with
    /// ".corrupt" added. A string value that does not decode drops its entry alone, with a
    /// warning naming the key, and so does a key that does not decode; the file is then copied
    /// aside to that name and rewritten without them at the next save.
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

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the value is not a string.</summary>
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

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the value is not a 32-bit integer.</summary>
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

    /// <summary>
    /// Whether a value is stored under <paramref name="key"/>, of whatever kind: also one that
    /// <see cref="GetString"/> and <see cref="GetInt"/> do not read.
    /// </summary>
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

    /// <summary>
    /// Writes pending changes to the file atomically; nothing when there are none. When the file
    /// cannot be written, the changes stay pending (<see cref="IsDirty"/>) for the next save, and
    /// the failure goes to the engine log as a warning, once for each kind of failure until a
    /// save succeeds.
    /// </summary>
    public void Save()
    {
        lock (_saveLock)
        {
            byte[] json;
            lock (_lock)
            {
                if (!_dirty)
                {
                    return;
                }

                json = Serialize();
                _dirty = false;
            }

            try
            {
                WriteFile(json);
                _reportedFailures.Clear();
            }
            catch (Exception e)
            {
                // The changes stay pending whatever went wrong, so no failure can lose them.
                lock (_lock)
                {
                    _dirty = true;
                }

                if (e is not (IOException or UnauthorizedAccessException))
                {
                    throw;
                }

                if (_reportedFailures.Add((e.GetType(), e.HResult)))
                {
                    EngineLog.LogWarning(
                        "Key-value store " + FilePath + " could not be saved; its changes stay pending for the next save: " + e.Message);
                }
            }
        }
    }

    /// <summary>
    /// The file's text, keys in ordinal order. Each value is written as the JSON text it was read
    /// or set as, so that a kind the store does not read loses nothing: 0.8 stays 0.8, 1e400 and
    /// an object's spacing stay as they were.
    /// </summary>
    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_fileFormat))
        {
            writer.WriteStartObject();
            foreach (string key in _values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);

                // Taken from a parsed document or from the serializer, so it is one whole JSON value.
                writer.WriteRawValue(JsonMarshal.GetRawUtf8Value(_values[key]), skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Set(string key, JsonElement value)
    {
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private string TemporaryPath => FilePath + ".tmp";

    private void WriteFile(byte[] json)
    {
        // Checked first: a rename onto a folder fails only after the whole write and flush.
        if (Directory.Exists(FilePath))
        {
            throw new IOException(FilePath + " is a folder.");
        }

        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = TemporaryPath;
        try
        {
            WriteNewFile(temp, json);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Load()
    {
        if (Directory.Exists(TemporaryPath))
        {
            EngineLog.LogWarning("Key-value store " + FilePath + " cannot be saved while the folder " + TemporaryPath + " is there");
        }

        if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
        {
            return;
        }

        // Never opened blocking: a folder cannot be read, and a pipe would hold the start for ever.
        string? unread = RegularFile.TryReadAllBytes(FilePath, out byte[]? read);
        if (unread is not null || read is null)
        {
            EngineLog.LogWarning("Key-value store " + FilePath + " starts empty: " + unread);
            return;
        }

        byte[] bytes = read;
        try
        {
            // A byte-order mark (a store edited by hand) is no corruption.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsMemory(3) : bytes;
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The file does not hold a JSON object.");
            }

            List<string> undecodable = [];
            int undecodableKeys = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (DecodedName(p) is not { } name)
                {
                    undecodableKeys++;
                }
                else if (p.Value.ValueKind is JsonValueKind.String && !Decodes(p.Value))
                {
                    undecodable.Add(name);
                }
                else
                {
                    _values[name] = p.Value.Clone();
                }
            }

            if (undecodable.Count > 0 || undecodableKeys > 0)
            {
                DropUndecodable(undecodable, undecodableKeys, bytes);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            string kept = SetAsideCorrupt();
            EngineLog.LogWarning("Key-value store " + FilePath + " is corrupt and starts empty" + kept + ": " + e.Message);
        }
    }

    /// <summary>
    /// Whether the string decodes (UTF-8 that is valid, no escaped half of a surrogate pair):
    /// decided here, so that no later read of the store throws.
    /// </summary>
    private static bool Decodes(JsonElement value)
    {
        try
        {
            _ = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The entry's key, or null when it does not decode: one flipped bit in a key costs that entry alone.</summary>
    private static string? DecodedName(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void DropUndecodable(List<string> keys, int undecodableKeys, byte[] original)
    {
        string aside = FilePath + ".corrupt";
        string kept;
        try
        {
            WriteNewFile(aside, original);
            kept = " (the file is kept as " + aside + ")";

            // The file is rewritten without the dropped entries only once the original is safe.
            _dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = string.Empty;
        }

        foreach (string key in keys)
        {
            // The key only: the value may be anything, a secret included.
            EngineLog.LogWarning("Key-value store " + FilePath + ": the value of \"" + key + "\" does not decode and is dropped" + kept);
        }

        if (undecodableKeys > 0)
        {
            EngineLog.LogWarning("Key-value store " + FilePath + ": " + undecodableKeys.ToString(CultureInfo.InvariantCulture) +
                (undecodableKeys == 1 ? " entry whose key does not decode is" : " entries whose keys do not decode are") + " dropped" + kept);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file at <paramref name="path"/>, flushed to the
    /// disk. Whatever is left there (a file from a crash, a pipe) is removed first and the file
    /// is created exclusively, so nothing found at the path is ever opened.
    /// </summary>
    private static void WriteNewFile(string path, ReadOnlySpan<byte> bytes)
    {
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);

        // On disk before any rename, so a power cut leaves the old file or the new one.
        stream.Flush(flushToDisk: true);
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
