namespace VelmorBase;

/// <summary>Something that is started, updated each frame and destroyed.</summary>
public interface ITicker
{
    /// <summary>Starts the ticker.</summary>
    void Start();

    /// <summary>Advances the ticker by one frame.</summary>
    /// <param name="deltaTime">The frame's delta time in seconds.</param>
    void Update(float deltaTime);

    /// <summary>Destroys the ticker.</summary>
    void Destory();

    /// <summary>Tells whether the ticker is still in use.</summary>
    /// <returns>Whether the ticker is valid.</returns>
    bool IsValid();
}
