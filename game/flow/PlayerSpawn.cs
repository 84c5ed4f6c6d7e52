using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>Where one player rig starts.</summary>
public sealed class PlayerSpawn
{
    /// <summary>Index into the controller's players.</summary>
    public int PlayerIndex;

    public Transform? SpawnPoint;
}
