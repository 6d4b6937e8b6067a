using Quarn;

namespace Player;

/// <summary>Builds the scene the player starts with.</summary>
public static class PlayerScene
{
    /// <summary>The name of the first scene object, the one that starts the game.</summary>
    public const string FirstSceneObjectName = "Launcher";

    /// <summary>Creates the first scene object with the component that starts the game.</summary>
    public static SceneObject CreateFirstSceneObject(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject first = engine.CreateSceneObject(FirstSceneObjectName);
        first.AddComponent<EntryDll>();
        return first;
    }
}
