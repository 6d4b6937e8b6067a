using System.Reflection;
using System.Text;

namespace Talvix;

/// <summary>One assembly in the runtime's registry of loaded assemblies.</summary>
public sealed class LoadedAssemblyEntry
{
    private volatile bool _isUnloaded;

    internal LoadedAssemblyEntry(Assembly assembly, string? simpleName)
    {
        Assembly = assembly;
        SimpleName = simpleName;
        SimpleNameUtf8 = simpleName is null ? null : Encoding.UTF8.GetBytes(simpleName);
    }

    /// <summary>The registered assembly.</summary>
    public Assembly Assembly { get; }

    /// <summary>The assembly's simple name, or null for an entry without one.</summary>
    public string? SimpleName { get; }

    /// <summary>True once an unload call has marked the entry; the mark is never cleared.</summary>
    public bool IsUnloaded => _isUnloaded;

    internal byte[]? SimpleNameUtf8 { get; }

    internal void MarkUnloaded() => _isUnloaded = true;
}
