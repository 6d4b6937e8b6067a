namespace VelmorBase;

/// <summary>A callback with one argument and no result.</summary>
/// <typeparam name="T">The type of the argument.</typeparam>
/// <param name="arg">The argument.</param>
public delegate void MyAction<T>(T arg);
