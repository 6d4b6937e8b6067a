using Quarn;

/// <summary>
/// The game's entry object: the launcher creates it with its own scene object once both code
/// packages are loaded, and disposes it when that scene object is destroyed.
/// </summary>
public sealed class GameLauncher : IDisposable
{
    private GameLauncherView? _view;

    // No SDK type may appear here: a missing SDK package must still let the entry object be made.
    public GameLauncher(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        _view = sceneObject.AddComponent<GameLauncherView>();
    }

    public void Dispose()
    {
        GameLauncherView? view = _view;
        _view = null;
        if (view is not null && EngineObject.IsAlive(view))
        {
            EngineObject.Destroy(view);
        }
    }
}
