namespace Quarn;

/// <summary>
/// The engine's persistent key-value store of strings and integers, kept in "prefs.json" in the
/// persistent folder. The engine saves changes at the end of every frame.
/// </summary>
public static class EnginePrefs
{
    private static KeyValueStore? s_store;

    /// <summary>The store in use; opened in the persistent folder at first use.</summary>
    public static KeyValueStore Store
    {
        get => s_store ??= new KeyValueStore(EngineApp.PersistentDataPath + "/prefs.json");
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the store in use (saving it first), so the next use opens it anew.</summary>
    public static void Reset()
    {
        s_store?.Save();
        s_store = null;
    }

    /// <inheritdoc cref="KeyValueStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="KeyValueStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="KeyValueStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Saves pending changes of the store in use, if one is open.</summary>
    public static void Save() => s_store?.Save();
}
