namespace VelmorBase;

/// <summary>A callback with three arguments and no result.</summary>
/// <typeparam name="T1">The type of the first argument.</typeparam>
/// <typeparam name="T2">The type of the second argument.</typeparam>
/// <typeparam name="T3">The type of the third argument.</typeparam>
/// <param name="arg1">The first argument.</param>
/// <param name="arg2">The second argument.</param>
/// <param name="arg3">The third argument.</param>
public delegate void MyAction<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
