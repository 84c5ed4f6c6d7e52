using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>One item moved to its point when the level starts.</summary>
public sealed class ItemSpawner
{
    public SceneObject? Item;

    public Transform? SpawnPoint;
}
