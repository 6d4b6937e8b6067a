using System.Reflection;

namespace Talvix;

/// <summary>A method's interpreted body as the runtime built it on the method's first interpreted call.</summary>
public sealed class InterpretedBody
{
    internal InterpretedBody(MethodBase method, IReadOnlyList<byte> code, IReadOnlyList<MethodBase> inlinedCalls)
    {
        Method = method;
        Code = code;
        InlinedCalls = inlinedCalls;
    }

    /// <summary>The method the body belongs to.</summary>
    public MethodBase Method { get; }

    /// <summary>The IL the body was built from (the method's body at build time).</summary>
    public IReadOnlyList<byte> Code { get; }

    /// <summary>The methods whose direct calls were inlined into this body, in call order.</summary>
    public IReadOnlyList<MethodBase> InlinedCalls { get; }
}
