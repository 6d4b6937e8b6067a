namespace VelmorBase;

/// <summary>A callable object invoked with untyped arguments.</summary>
public interface IFunctor
{
    /// <summary>Calls the object.</summary>
    /// <param name="args">The arguments.</param>
    /// <returns>The call's result.</returns>
    object Invoke(object[] args);
}
