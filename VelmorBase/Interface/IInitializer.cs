namespace VelmorBase;

/// <summary>Something brought up and torn down explicitly.</summary>
public interface IInitializer
{
    /// <summary>Brings the object up.</summary>
    void Initialize();

    /// <summary>Tears the object down.</summary>
    void Uninitialize();
}
