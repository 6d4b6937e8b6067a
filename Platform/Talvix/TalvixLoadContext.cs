using System.Reflection;
using System.Runtime.Loader;

namespace Talvix;

/// <summary>
/// The collectible load context of one code package. References to other packages bind to the
/// most recently loaded package of that simple name; everything else binds to the host's own
/// assemblies, so packages and host share one copy of the engine and the libraries.
/// </summary>
internal sealed class TalvixLoadContext(LoadedAssemblyRegistry registry, string name) : AssemblyLoadContext(name, isCollectible: true)
{
    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is { } simpleName && registry.FindByName(simpleName) is { } package)
        {
            return package;
        }

        // Left to the binder, which falls back to the host's context by itself: an assembly handed
        // back from here is checked against the requested name with an invariant-culture comparison,
        // whose first use in a process costs more than loading a code package.
        return null;
    }
}
