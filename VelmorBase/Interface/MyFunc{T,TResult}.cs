namespace VelmorBase;

/// <summary>A callback with one argument that gives a result.</summary>
/// <typeparam name="T">The type of the argument.</typeparam>
/// <typeparam name="TResult">The type of the result.</typeparam>
/// <param name="arg">The argument.</param>
/// <returns>The callback's result.</returns>
public delegate TResult MyFunc<T, TResult>(T arg);
