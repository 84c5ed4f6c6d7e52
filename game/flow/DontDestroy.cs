using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>Keeps the first object that carries it across scene loads; later copies stay ordinary scene objects.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake()
    {
        var game = GameManager.Instance;
        if (game.InitializeEnvironment)
        {
            return;
        }

        game.InitializeEnvironment = true;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
