namespace Quarn;

/// <summary>
/// The engine's built-in resource loader: text assets by path without extension, from the
/// installed application's "Resources" folder.
/// </summary>
public static class EngineResources
{
    private static string? s_root;

    /// <summary>The folder resources are read from ("Resources" in the data folder by default).</summary>
    public static string Root
    {
        get => s_root ?? EngineApp.DataPath + "/Resources";
        set => s_root = value;
    }

    /// <summary>Puts the folder back to its default.</summary>
    public static void Reset() => s_root = null;

    /// <summary>
    /// Loads the text asset at <paramref name="path"/> (folders separated by "/", no extension);
    /// none when there is no such resource or the path would leave the resource folder.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public static TextAsset? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? file = Find(path);
        return file is null ? null : new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file));
    }

    private static string? Find(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\'))
        {
            return null;
        }

        string[] segments = path.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".."))
        {
            return null;
        }

        string folder = Path.Combine([Root, .. segments[..^1]]);
        string name = segments[^1];
        if (!Directory.Exists(folder))
        {
            return null;
        }

        // A resource is named without its extension; the first match in ordinal order wins so
        // that the choice does not depend on the file system's listing order. A plain loop: the
        // start reads its resources through here before anything else has used these queries.
        string? first = null;
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            if ((Path.GetFileNameWithoutExtension(file) == name || Path.GetFileName(file) == name) &&
                (first is null || string.CompareOrdinal(file, first) < 0))
            {
                first = file;
            }
        }

        return first;
    }
}
