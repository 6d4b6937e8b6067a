namespace Talvix;

/// <summary>Whether the interpreter may inline calls to a method when it builds interpreted bodies.</summary>
public enum InlineDecision
{
    /// <summary>Not decided yet: the first body build that meets a call to the method decides.</summary>
    Undecided = 0,

    /// <summary>Calls to the method may be inlined.</summary>
    Allowed = 1,

    /// <summary>Calls to the method are never inlined.</summary>
    Never = 2,
}
