using Quarn;

namespace Dorvane;

/// <summary>The result of a synchronous asset load: the loaded asset object, or none with the reason.</summary>
public sealed class AssetHandle
{
    internal AssetHandle(string location, EngineObject? assetObject, string error)
    {
        Location = location;
        AssetObject = assetObject;
        Error = error;
    }

    /// <summary>The location that was loaded.</summary>
    public string Location { get; }

    /// <summary>The loaded asset (a <see cref="TextAsset"/>); none when the load served nothing. Destroyed with its package.</summary>
    public EngineObject? AssetObject { get; }

    /// <summary>Why the load served nothing; empty when it served the asset.</summary>
    public string Error { get; }
}
