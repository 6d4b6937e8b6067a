using Quarn;

namespace Dorvane;

/// <summary>The asset manager's per-frame update, run by the engine in step 2 of every frame.</summary>
internal sealed class AssetManagerUpdater : IEngineFrameService
{
    public void OnFrame() => AssetManager.Operations.Update();
}
