using System.Text;
using System.Text.Json;

namespace Dorvane;

/// <summary>
/// Reads and writes manifest files, the format the packaging tool writes and the file systems read.
/// </summary>
/// <remarks>
/// <para>A package folder (the built-in one is <c>StreamingAssets/&lt;package name&gt;/</c>, the cache one
/// <c>&lt;persistent folder&gt;/AssetCache/&lt;package name&gt;/</c>) holds the version file
/// (<see cref="PackageVersionFile"/>), one manifest file per version named
/// <c>PackageManifest_&lt;version&gt;.json</c>, and the asset files, each directly in the folder.</para>
/// <para>A manifest file is UTF-8 JSON (a byte-order mark is accepted, none is written):</para>
/// <code>
/// {
///   "Format": 1,
///   "PackageName": "GamePackage",
///   "PackageVersion": "1.0.0",
///   "Assets": [
///     { "Location": "GameSDK.dll", "FileName": "GameSDK.dll.bytes", "FileSize": 1024,
///       "FileHash": "&lt;SHA-256 of the file, 64 lower-case hexadecimal digits&gt;" }
///   ]
/// }
/// </code>
/// <para>"Format" is 1. Package name, version and file names are single names: empty ones, "." and
/// "..", and names with "/", "\", ":" or control characters are refused. Locations are non-empty and
/// unique; several locations may share one file. Other members are ignored.</para>
/// </remarks>
public static class ManifestFile
{
    /// <summary>The format number this version reads and writes.</summary>
    public const int Format = 1;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true };

    /// <summary>The name of the manifest file of <paramref name="packageVersion"/> inside a package folder.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentException">The version could leave the package folder.</exception>
    public static string GetFileName(string packageVersion)
    {
        NameRules.ThrowIfUnsafe(packageVersion, nameof(packageVersion), "Package version");
        return "PackageManifest_" + packageVersion + ".json";
    }

    /// <summary>The bytes of the manifest file of <paramref name="manifest"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="manifest"/> is null.</exception>
    public static byte[] ToBytes(PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("Format", Format);
            w.WriteString("PackageName", manifest.PackageName);
            w.WriteString("PackageVersion", manifest.PackageVersion);
            w.WriteStartArray("Assets");
            foreach (ManifestAsset a in manifest.Assets)
            {
                w.WriteStartObject();
                w.WriteString("Location", a.Location);
                w.WriteString("FileName", a.FileName);
                w.WriteNumber("FileSize", a.FileSize);
                w.WriteString("FileHash", a.FileHash);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Reads a manifest from the bytes of a manifest file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid manifest file; the message says what is wrong.</exception>
    public static PackageManifest Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
        }

        try
        {
            var reader = new Utf8JsonReader(bytes);
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The manifest is not valid JSON: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("The manifest is invalid: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Reading a string value fails this way on invalid UTF-8 or an escaped lone surrogate.
            throw new InvalidDataException("The manifest holds text that is not valid Unicode: " + e.Message, e);
        }
    }

    private static PackageManifest Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The manifest is not a JSON object.");
        }

        JsonElement format = Member(root, "Format", JsonValueKind.Number);
        if (!format.TryGetInt32(out int f) || f != Format)
        {
            throw new InvalidDataException("The manifest has format " + format.GetRawText() + "; only " + Format + " is read.");
        }

        string packageName = Member(root, "PackageName", JsonValueKind.String).GetString()!;
        string packageVersion = Member(root, "PackageVersion", JsonValueKind.String).GetString()!;
        var assets = new List<ManifestAsset>();
        foreach (JsonElement a in Member(root, "Assets", JsonValueKind.Array).EnumerateArray())
        {
            if (a.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("An entry of \"Assets\" is not a JSON object.");
            }

            if (!Member(a, "FileSize", JsonValueKind.Number).TryGetInt64(out long size))
            {
                throw new InvalidDataException("An asset's \"FileSize\" is not a whole number.");
            }

            assets.Add(new ManifestAsset(
                Member(a, "Location", JsonValueKind.String).GetString()!,
                Member(a, "FileName", JsonValueKind.String).GetString()!,
                size,
                Member(a, "FileHash", JsonValueKind.String).GetString()!));
        }

        return new PackageManifest(packageName, packageVersion, assets);
    }

    private static JsonElement Member(JsonElement obj, string name, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(name, out JsonElement value))
        {
            throw new InvalidDataException("The manifest lacks \"" + name + "\".");
        }

        if (value.ValueKind != kind)
        {
            throw new InvalidDataException("The manifest's \"" + name + "\" is " + value.ValueKind + ", not " + kind + ".");
        }

        return value;
    }
}
