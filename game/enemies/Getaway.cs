using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Flow;
using Vorn.Game.Session;

namespace Vorn.Game.Enemies;

/// <summary>
/// A getaway vehicle to stop: it waits until the player comes within <see cref="SetOffRange"/>
/// (or is shot), then flees along its route (a <see cref="WaypointRider"/>), slowing into each
/// corner and a little with every hit. <see cref="HitsToStop"/> hits of the player's guns bring it
/// to a halt, smoking, and complete its objective once. Reaching the route's end it gets away and
/// the level is lost (<see cref="Escapes"/>), or it sets off round the route again.
/// </summary>
public sealed class Getaway : Component, ITriggerHandler
{
    public const string BulletTag = "PlayerBullet";

    /// <summary>Logged once when it is brought to a halt.</summary>
    public const string StoppedLog = "The getaway vehicle is stopped.";

    /// <summary>Logged once when it reaches the end of its route.</summary>
    public const string EscapedLog = "The getaway vehicle got away.";

    public WaypointRider? Rider;

    /// <summary>Speed on the straight, metres a second.</summary>
    public float Speed = 6f;

    /// <summary>The share of <see cref="Speed"/> it keeps through a right-angle corner.</summary>
    public float CornerShare = 0.45f;

    /// <summary>How far before a waypoint (m) it starts braking for the corner.</summary>
    public float BrakeDistance = 9f;

    /// <summary>The share of its speed each hit takes away, down to half of it.</summary>
    public float SlowPerHit = 0.06f;

    public int HitsToStop = 6;

    /// <summary>The player coming this close (m) sets it off.</summary>
    public float SetOffRange = 22f;

    /// <summary>Reaching the end of the route loses the level; otherwise it drives the route again.</summary>
    public bool Escapes = true;

    /// <summary>The game-over reason it loses the level with when it gets away.</summary>
    public int EscapeReason = 5;

    /// <summary>Smoke from the engine, from half the hits on.</summary>
    public ParticleEffect? Smoke;

    public MiniMapItem? Marker;

    private OneHitPerBullet hits = new();
    private float speed;
    private Transform? player;
    private Vorn_GameController? controller;

    /// <summary>Hits taken so far.</summary>
    public int Hits { get; private set; }

    /// <summary>It has set off.</summary>
    public bool Fleeing { get; private set; }

    /// <summary>Brought to a halt: its objective is done.</summary>
    public bool Stopped { get; private set; }

    /// <summary>It reached the end of its route.</summary>
    public bool GotAway { get; private set; }

    /// <summary>Its speed this step, metres a second (0 while it waits or once stopped).</summary>
    public float CurrentSpeed => Fleeing && !Stopped && !GotAway ? speed : 0f;

    /// <summary>Takes the wheel of the rider that drives it along its route (it waits until it sets off).</summary>
    public void Drive(WaypointRider rider)
    {
        Rider = rider;
        rider.movementSpeed = 0f;
        rider.RouteEnded = EndOfRoute;
    }

    protected override void FixedUpdate()
    {
        if (Rider == null || Stopped || GotAway)
        {
            return;
        }

        if (!Fleeing)
        {
            controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
            var form = controller?.PlayerMain;
            if (form != null && form.ActiveInHierarchy)
            {
                player = form.Transform;
            }

            if (player == null || Vector3.Distance(player.Position, Transform.Position) > SetOffRange)
            {
                return;
            }

            SetOff();
        }

        float wanted = Speed * MathF.Max(0.5f, 1f - (SlowPerHit * Hits)) * CornerFactor();
        speed += Math.Clamp(wanted - speed, -12f * Time.DeltaTime, 5f * Time.DeltaTime);
        Rider.movementSpeed = speed;
    }

    /// <summary>A player bullet's trigger entered the vehicle.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.SceneObject.Tag != BulletTag)
        {
            return;
        }

        // The same bullet also sends its damage message; count it once.
        if (!hits.ByTrigger(Time.FixedTime, Time.FixedDeltaTime))
        {
            return;
        }

        Hit();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A robot bullet's damage message: one hit, whatever the amount.</summary>
    public void ApplyDamage(float amount)
    {
        _ = amount;
        if (!hits.ByMessage(Time.FixedTime, Time.FixedDeltaTime))
        {
            return;
        }

        Hit();
    }

    /// <summary>A shot from a weapon launcher (the elephant's guns); only the player's count.</summary>
    public void ApplyDamage(DamagePack pack)
    {
        if (pack.Source != null && pack.Source.Tag == "Player")
        {
            Hit();
        }
    }

    private void SetOff()
    {
        if (Fleeing)
        {
            return;
        }

        Fleeing = true;
        Log.Message(SceneObject.Name + " makes off.");
    }

    private void Hit()
    {
        if (Stopped || GotAway)
        {
            return;
        }

        // Shot at while it waits, it bolts.
        SetOff();
        Hits++;
        if (Smoke != null && Hits * 2 >= HitsToStop && !Smoke.IsPlaying)
        {
            Smoke.Play();
        }

        if (Hits >= HitsToStop)
        {
            Stop();
        }
    }

    private void Stop()
    {
        Stopped = true;
        speed = 0f;
        if (Rider != null)
        {
            Rider.movementSpeed = 0f;
            Rider.Enabled = false;
        }

        Smoke?.Play();
        Marker?.HideMarker();
        Log.Message(StoppedLog);
        GameManager.Instance.TaskComplete();
    }

    private void EndOfRoute(WaypointRider rider)
    {
        if (!Escapes)
        {
            rider._targetWaypoint = 0;
            return;
        }

        GotAway = true;
        rider.movementSpeed = 0f;
        rider.Enabled = false;
        Log.Message(EscapedLog);
        GameManager.Instance.GameLoose(EscapeReason);
    }

    /// <summary>How much of its speed the corner ahead leaves: less the sharper it turns and the nearer it is.</summary>
    private float CornerFactor()
    {
        var route = Rider!._waypoints;
        int next = Rider._targetWaypoint;
        if (route == null || next < 0 || next >= route.ChildCount)
        {
            return 1f;
        }

        var at = Transform.Position;
        var corner = route.GetChild(next).Position;
        float toCorner = Vector3.Distance(at, corner);
        if (toCorner > BrakeDistance)
        {
            return 1f;
        }

        int after = next + 1 < route.ChildCount ? next + 1 : Escapes ? -1 : 0;
        if (after < 0)
        {
            return 1f;
        }

        var inWay = corner - at;
        var outWay = route.GetChild(after).Position - corner;
        if (inWay.LengthSquared() < 1e-4f || outWay.LengthSquared() < 1e-4f)
        {
            return 1f;
        }

        float turn = 1f - Math.Clamp(Vector3.Dot(Vector3.Normalize(inWay), Vector3.Normalize(outWay)), -1f, 1f); // 0 straight, 1 square, 2 back
        float slow = 1f - ((1f - CornerShare) * MathF.Min(1f, turn));
        float near = 1f - (toCorner / BrakeDistance);
        return 1f - ((1f - slow) * near);
    }
}
