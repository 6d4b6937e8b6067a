namespace Quarn;

/// <summary>A per-frame service registered with the engine; it runs in step 2 of every frame.</summary>
public interface IEngineFrameService
{
    /// <summary>The service's work for this frame.</summary>
    void OnFrame();
}
