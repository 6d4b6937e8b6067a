using System.Reflection;

namespace Talvix;

/// <summary>One method in the runtime's per-method body cache: its body and its inline decision.</summary>
public sealed class MethodBodyCacheEntry
{
    private int _decision;

    internal MethodBodyCacheEntry(MethodBase method)
    {
        Module = method.Module;
        MetadataToken = method.MetadataToken;
        MethodBody? body = method.GetMethodBody();
        Body = body?.GetILAsByteArray() ?? [];
        HasExceptionHandlers = body is not null && body.ExceptionHandlingClauses.Count > 0;
    }

    /// <summary>The method's image.</summary>
    public Module Module { get; }

    /// <summary>The method's metadata token in <see cref="Module"/>.</summary>
    public int MetadataToken { get; }

    /// <summary>The method's body as IL bytes (empty for a method without one).</summary>
    public IReadOnlyList<byte> Body { get; }

    /// <summary>The current inline decision.</summary>
    public InlineDecision Decision => (InlineDecision)Volatile.Read(ref _decision);

    internal bool HasExceptionHandlers { get; }

    internal void SetDecision(InlineDecision decision) => Volatile.Write(ref _decision, (int)decision);

    /// <summary>Sets the decision unless one was made already; returns the decision in force.</summary>
    internal InlineDecision Decide(InlineDecision decision)
    {
        int previous = Interlocked.CompareExchange(ref _decision, (int)decision, (int)InlineDecision.Undecided);
        return previous == (int)InlineDecision.Undecided ? decision : (InlineDecision)previous;
    }
}
