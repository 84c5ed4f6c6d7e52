using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Enemies;

/// <summary>
/// A car of the city traffic: it rides its route at <see cref="CruiseSpeed"/> and waits while
/// something stands in its lane ahead (the player, a person, another car), so it never drives
/// through them. It is handed out and taken back by its <see cref="TrafficSpawner"/>.
/// </summary>
public sealed class TrafficCar : Component
{
    public float CruiseSpeed = 8f;

    /// <summary>How far ahead of its front the car looks for something in its lane.</summary>
    public float LookAhead = 5f;

    /// <summary>Half the car's length (its front from its origin).</summary>
    public float HalfLength = 2.3f;

    public int BlockingMask = LayerMask.AllLayers;

    public WaypointRider? Rider;

    public Rigidbody? Body;

    /// <summary>Seconds the car has been waiting without moving.</summary>
    public float BlockedFor { get; private set; }

    internal TrafficSpawner? Owner;

    internal void Launch()
    {
        BlockedFor = 0f;
        if (Rider != null)
        {
            Rider.movementSpeed = CruiseSpeed;
        }
    }

    protected override void FixedUpdate()
    {
        if (Rider == null)
        {
            return;
        }

        var t = Transform;
        var forward = t.Forward;
        var from = t.Position + new Vector3(0f, 0.9f, 0f) + (forward * (HalfLength - 0.9f));
        bool blocked = Physics.System.SphereCast(from, 0.85f, forward, out _, LookAhead, BlockingMask, QueryTriggers.Ignore, Body);
        Rider.movementSpeed = blocked ? 0f : CruiseSpeed;
        BlockedFor = blocked ? BlockedFor + Time.DeltaTime : 0f;
    }
}
