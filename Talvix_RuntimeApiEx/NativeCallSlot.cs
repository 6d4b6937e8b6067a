namespace Talvix;

/// <summary>One native call's body, looked up by its signature key on first use and kept.</summary>
/// <typeparam name="TDelegate">The body's delegate type.</typeparam>
internal sealed class NativeCallSlot<TDelegate>(string signature, Func<string, Delegate> resolve)
    where TDelegate : Delegate
{
    private TDelegate? _body;

    /// <summary>The body; a failed look-up keeps nothing, so the next use tries again.</summary>
    /// <exception cref="MissingMethodException">No body is registered under the key.</exception>
    /// <exception cref="InvalidCastException">The registered body has another delegate type.</exception>
    public TDelegate Body
    {
        get
        {
            // Threads racing on the first use each look the same body up; whichever is kept is fine.
            TDelegate? body = Volatile.Read(ref _body);
            if (body is null)
            {
                Delegate found = resolve(signature);
                body = found as TDelegate
                    ?? throw new InvalidCastException("The native call \"" + signature + "\" is a " + found.GetType() + ", not a " + typeof(TDelegate) + ".");
                Volatile.Write(ref _body, body);
            }

            return body;
        }
    }
}
