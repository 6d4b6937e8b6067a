namespace VelmorBase;

/// <summary>Raised when a path operation needs a path provider and none is in use.</summary>
public class MissingProviderException : InvalidOperationException
{
    /// <summary>Creates the error with the default message.</summary>
    public MissingProviderException()
        : base("No path provider is in use: initialise the path model with a build type from 0 to 3.")
    {
    }

    /// <summary>Creates the error with a message.</summary>
    /// <param name="message">The message.</param>
    public MissingProviderException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a message and the error that caused it.</summary>
    /// <param name="message">The message.</param>
    /// <param name="innerException">The cause.</param>
    public MissingProviderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
