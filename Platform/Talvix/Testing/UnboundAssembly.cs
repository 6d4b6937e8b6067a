using System.Reflection;

namespace Talvix.Testing;

/// <summary>An assembly object bound to no runtime assembly, for tests of calls that must refuse one.</summary>
public sealed class UnboundAssembly : Assembly
{
    private readonly AssemblyName _name;

    /// <summary>Creates a look-alike assembly with a simple name.</summary>
    public UnboundAssembly(string simpleName = "Unbound") => _name = new AssemblyName(simpleName);

    /// <inheritdoc/>
    public override string? FullName => _name.FullName;

    /// <inheritdoc/>
    public override AssemblyName GetName(bool copiedName) => (AssemblyName)_name.Clone();

    /// <inheritdoc/>
    public override Type[] GetTypes() => [];

    /// <inheritdoc/>
    public override Type? GetType(string name, bool throwOnError, bool ignoreCase) =>
        throwOnError ? throw new TypeLoadException("The assembly is bound to no runtime assembly.") : null;
}
