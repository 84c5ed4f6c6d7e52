using Vorn.Engine.Physics;

namespace Vorn.Game.Content.Player;

/// <summary>
/// The collision and query layers of the gameplay scene, and which of them meet. Ground and
/// buildings are <see cref="Ground"/>; characters, bullets and props have their own layers so
/// aiming rays, ground probes and bullets can pick what they see.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int PlayerBullet = 11;
    public const int EnemyBullet = 12;
    public const int Props = 13;

    /// <summary>Trigger zones (objective places, hazards): the player enters them, bullets fly through.</summary>
    public const int Zone = 14;

    /// <summary>Loose dynamic bodies (crates, barrels, parked cars, some containers) that blasts throw.</summary>
    public const int Blast = 15;

    /// <summary>
    /// The city traffic: solid, and bullets hit it, but the camera does not pull in for a car that
    /// drives past and nothing stands on one as on the ground.
    /// </summary>
    public const int Traffic = 16;

    /// <summary>What the elephant's and the robot's blasts throw.</summary>
    public static int BlastMask => LayerMask.Of(Blast);

    /// <summary>Static geometry the elephant stops at or slides along.</summary>
    public static int ObstacleMask => LayerMask.Of(Default) | LayerMask.Of(Ground) | LayerMask.Of(Props);

    /// <summary>What the robot stands on.</summary>
    public static int GroundMask => LayerMask.Of(Default) | LayerMask.Of(Ground) | LayerMask.Of(Props) | LayerMask.Of(Blast);

    /// <summary>What the robot's aiming ray stops at, and what its bullets may hurt.</summary>
    public static int AimMask => LayerMask.Of(Default) | LayerMask.Of(Ground) | LayerMask.Of(Props) | LayerMask.Of(Enemy) | LayerMask.Of(Blast) | LayerMask.Of(Traffic);

    /// <summary>Names the layers and sets which pairs never touch (a shooter's own bullets, bullets among themselves).</summary>
    public static void Configure()
    {
        LayerMask.SetLayerName(Ground, "Ground");
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(Enemy, "Enemy");
        LayerMask.SetLayerName(PlayerBullet, "PlayerBullet");
        LayerMask.SetLayerName(EnemyBullet, "EnemyBullet");
        LayerMask.SetLayerName(Props, "Props");
        LayerMask.SetLayerName(Zone, "Zone");
        LayerMask.SetLayerName(Blast, "Blast");
        LayerMask.SetLayerName(Traffic, "Traffic");
        Physics.IgnoreLayerCollision(PlayerBullet, Player);
        Physics.IgnoreLayerCollision(PlayerBullet, PlayerBullet);
        Physics.IgnoreLayerCollision(PlayerBullet, EnemyBullet);
        Physics.IgnoreLayerCollision(EnemyBullet, Enemy);
        Physics.IgnoreLayerCollision(EnemyBullet, EnemyBullet);
        Physics.IgnoreLayerCollision(PlayerBullet, Zone);
        Physics.IgnoreLayerCollision(EnemyBullet, Zone);
    }
}
