namespace VelmorBase;

/// <summary>A callback with no arguments that gives a result.</summary>
/// <typeparam name="TResult">The type of the result.</typeparam>
/// <returns>The callback's result.</returns>
public delegate TResult MyFunc<TResult>();
