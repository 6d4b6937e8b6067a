using System.Reflection;

namespace Talvix;

/// <summary>A method's identity in the runtime's tables: its image (module) and metadata token.</summary>
internal readonly record struct MethodKey(Module Module, int MetadataToken)
{
    public static MethodKey Of(MethodBase method) => new(method.Module, method.MetadataToken);
}
