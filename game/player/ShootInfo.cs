using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>Everything about firing the robot's gun.</summary>
public sealed class ShootInfo
{
    /// <summary>The aiming HUD group.</summary>
    public CanvasGroup? FPS;

    /// <summary>Origin and direction of the aiming ray.</summary>
    public Transform? RaycastPoint;

    public float RaycastDistance = 100f;

    /// <summary>Layers the aiming ray hits; also the layers the robot's bullets damage.</summary>
    public int Mask;

    /// <summary>Layers of what the robot fights: a view ray passing this close (<see cref="AssistRadius"/>) to one of them aims at it.</summary>
    public int AssistMask;

    /// <summary>How near (m) the ray through the crosshair may pass an enemy and still be on it (0: exactly on it).</summary>
    public float AssistRadius;

    /// <summary>The crosshair object; it carries an image.</summary>
    public Transform? Crosshair;

    /// <summary>No ammunition is used up.</summary>
    public bool InfiniteBullets;

    public int CurrentBullets = 100;

    /// <summary>Played on each shot.</summary>
    public ParticleEffect? MuzzleFlash;

    /// <summary>Bullet template: a rigid body, a trigger collider and a <see cref="Player.Bullet"/>.</summary>
    public Prefab? Bullet;

    /// <summary>Force given to a new bullet for one physics step.</summary>
    public float BulletShootForce = 1000f;

    /// <summary>The muzzle: where bullets appear; it is turned towards the aim point.</summary>
    public Transform? SpawnPosition;

    public float DamageAmount;

    /// <summary>
    /// Where the check for a muzzle inside or past its target starts (a point inside the robot's
    /// body, such as the chest); without it only the aiming ray is checked.
    /// </summary>
    public Transform? PointBlankFrom;

    /// <summary>The effect shown where a point-blank shot strikes.</summary>
    public Prefab? PointBlankImpact;

    /// <summary>Sounds each shot, if set.</summary>
    public AudioSource? ShotSound;

    /// <summary>Played on <see cref="ShotSound"/> when the trigger is pulled on an empty gun, if set.</summary>
    public AudioClip? EmptySound;
}
