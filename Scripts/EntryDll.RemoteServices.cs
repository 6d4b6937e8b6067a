using Dorvane;

/// <summary>The remote-services object the launcher gives the cache file system.</summary>
public partial class EntryDll
{
    /// <summary>Gives the cache file system a main and a fallback address for a file name.</summary>
    internal sealed class RemoteServices : IRemoteServices
    {
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        /// <summary>Initialises the object with the main and the fallback host.</summary>
        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        /// <summary>The main host, "/" and the file name.</summary>
        public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

        /// <summary>The fallback host, "/" and the file name.</summary>
        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
    }
}
