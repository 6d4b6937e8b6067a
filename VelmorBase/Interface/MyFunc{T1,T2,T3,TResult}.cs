namespace VelmorBase;

/// <summary>A callback with three arguments that gives a result.</summary>
/// <typeparam name="T1">The type of the first argument.</typeparam>
/// <typeparam name="T2">The type of the second argument.</typeparam>
/// <typeparam name="T3">The type of the third argument.</typeparam>
/// <typeparam name="TResult">The type of the result.</typeparam>
/// <param name="arg1">The first argument.</param>
/// <param name="arg2">The second argument.</param>
/// <param name="arg3">The third argument.</param>
/// <returns>The callback's result.</returns>
public delegate TResult MyFunc<T1, T2, T3, TResult>(T1 arg1, T2 arg2, T3 arg3);
