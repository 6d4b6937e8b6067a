namespace Dorvane;

/// <summary>Gives the cache file system the addresses where a package file can be fetched from.</summary>
public interface IRemoteServices
{
    /// <summary>The main address of <paramref name="fileName"/>.</summary>
    string GetRemoteMainURL(string fileName);

    /// <summary>The fallback address of <paramref name="fileName"/>, used when the main one fails.</summary>
    string GetRemoteFallbackURL(string fileName);
}
