using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Game.Enemies;

/// <summary>
/// A container a crane carries and lets go: it waits <see cref="Delay"/> seconds, then rides its
/// route on the crane's trolley (a <see cref="WaypointRider"/>) — its warning ring on the ground
/// lit and the ground under it marked as a hazard from then on — swings a moment over the drop, and falls.
/// Landing, it strikes whatever stands under it — the player's form by <see cref="PlayerDamage"/>,
/// each enemy but a boss by <see cref="EnemyHits"/> hits — shakes the view and stays where it lies, a heavy
/// body that agents walk round.
/// </summary>
public sealed class CraneLoad : Component
{
    /// <summary>Logged once when the load is let go, and once when it lands.</summary>
    public const string ReleasedLog = "The crane lets its container go.";

    public const string LandedLog = "The crane's container lands.";

    public WaypointRider? Rider;

    /// <summary>Seconds after it comes into the level before the trolley sets off.</summary>
    public float Delay;

    /// <summary>Trolley speed along the boom, metres a second.</summary>
    public float Speed = 3f;

    /// <summary>Seconds it swings over the drop, the warning lit, before it is let go.</summary>
    public float SwingSeconds = 1.6f;

    public float Mass = 2500f;

    /// <summary>Health points it takes from the player's form it lands on.</summary>
    public float PlayerDamage = 40f;

    /// <summary>Hits (of 20 health) it gives each enemy it lands on.</summary>
    public int EnemyHits = 6;

    /// <summary>The ring on the ground under the drop, shown from the moment the trolley sets off.</summary>
    public SceneObject? Warning;

    /// <summary>The ground under the drop, marked as a hazard to keep off from the moment the trolley sets off until just after the landing (the blow itself is the landing's).</summary>
    public Component? Danger;

    /// <summary>The cables and trolley, left hanging on the boom when the load goes.</summary>
    public Transform? Trolley;

    public ParticleEffect? Dust;

    /// <summary>Layers struck when it lands (the player's form and the enemies).</summary>
    public int StrikeMask;

    public int PlayerLayer;

    private readonly Collider[] struck = new Collider[16];
    private readonly BaseBehaviour?[] hit = new BaseBehaviour?[16];
    private Rigidbody? body;
    private Vector3 trolleyOffset;
    private float timer;
    private float fallFrom;

    private enum Stage
    {
        Waiting,
        Riding,
        Swinging,
        Falling,
        Landed,
    }

    private Stage stage;

    /// <summary>It has been let go.</summary>
    public bool Released => stage >= Stage.Falling;

    /// <summary>It has landed and lies still.</summary>
    public bool Landed => stage == Stage.Landed;

    /// <summary>What it struck as it landed: the player's form (0 or 1) and enemies.</summary>
    public int StruckPlayer { get; private set; }

    public int StruckEnemies { get; private set; }

    /// <summary>Takes the trolley ride along its route (it waits until its delay is over).</summary>
    public void Ride(WaypointRider rider)
    {
        Rider = rider;
        rider.movementSpeed = 0f;
        rider.RouteEnded = Arrived;
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (Trolley != null)
        {
            trolleyOffset = Trolley.Position - Transform.Position;
        }

        Warning?.SetActive(false);
        if (Danger != null)
        {
            Danger.Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        switch (stage)
        {
            case Stage.Waiting:
                timer += dt;
                if (timer >= Delay)
                {
                    stage = Stage.Riding;
                    Warning?.SetActive(true);
                    if (Danger != null)
                    {
                        Danger.Enabled = true;
                    }

                    if (Rider != null)
                    {
                        Rider.movementSpeed = Speed;
                    }
                }

                break;
            case Stage.Swinging:
                timer += dt;
                if (timer >= SwingSeconds)
                {
                    Release();
                }

                break;
            case Stage.Falling:
                timer += dt;
                if (body != null && timer > 0.2f && body.Velocity.Y > -0.8f && fallFrom - Transform.Position.Y > 1f)
                {
                    Land();
                }

                break;
        }

        // The trolley and its cables go with the load until it is let go.
        if (Trolley != null && stage <= Stage.Swinging)
        {
            Trolley.Position = Transform.Position + trolleyOffset;
        }
    }

    private void Arrived(WaypointRider rider)
    {
        rider.movementSpeed = 0f;
        rider.Enabled = false;
        stage = Stage.Swinging;
        timer = 0f;
    }

    private void Release()
    {
        stage = Stage.Falling;
        timer = 0f;
        fallFrom = Transform.Position.Y;
        Log.Message(ReleasedLog);
        if (body != null)
        {
            body.Mass = Mass;
            body.IsKinematic = false;
            body.UseGravity = true;
            body.WakeUp();
        }
    }

    private void Land()
    {
        stage = Stage.Landed;
        Log.Message(LandedLog);
        Warning?.SetActive(false);
        Dust?.Play();
        CameraShake.Current.Kick(0.8f);
        Strike();
        SceneObject.AddComponent<NavObstacle>();

        // The ground under it stops hurting a moment after the landing: what is left is a container.
        Invoke(nameof(Settle), 0.4f);
    }

    /// <summary>Switches the danger off once the load lies still.</summary>
    public void Settle()
    {
        if (Danger != null)
        {
            Danger.Enabled = false;
        }
    }

    /// <summary>Everything under the load as it lands takes its blow, once.</summary>
    private void Strike()
    {
        if (StrikeMask == 0 || GetComponent<BoxCollider>() is not { } box)
        {
            return;
        }

        var bounds = box.Bounds;
        var centre = bounds.Center;
        float radius = MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.5f;
        int n = Physics.OverlapSphere(centre, radius + 0.4f, struck, StrikeMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = struck[i];
            struck[i] = null!;
            if (c == null || c.IsDestroyed)
            {
                continue;
            }

            var p = c.Transform.Position;
            bool under = p.X >= bounds.Min.X - 0.4f && p.X <= bounds.Max.X + 0.4f && p.Z >= bounds.Min.Z - 0.4f && p.Z <= bounds.Max.Z + 0.4f;
            if (!under)
            {
                continue;
            }

            if (c.SceneObject.Layer == PlayerLayer || c.AttachedRigidbody?.SceneObject.Layer == PlayerLayer)
            {
                if (StruckPlayer == 0)
                {
                    StruckPlayer = 1;
                    (c.AttachedRigidbody?.SceneObject ?? c.SceneObject).SendMessage("ApplyDamage", PlayerDamage);
                }

                continue;
            }

            // A boss, many tonnes of armour, shrugs a container off.
            var enemy = c.SceneObject.GetComponentInParent<BaseBehaviour>();
            if (enemy != null && !enemy.IsDead && enemy.GetComponent<BossBrain>() == null && Array.IndexOf(hit, enemy) < 0 && StruckEnemies < hit.Length)
            {
                hit[StruckEnemies++] = enemy;
                for (int k = 0; k < EnemyHits && !enemy.IsDead; k++)
                {
                    enemy.SceneObject.SendMessage("ApplyDamage", 20f);
                }
            }
        }
    }
}
