using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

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

    /// <summary>The car's renderers, switched off while it waits in the pool.</summary>
    public MeshRenderer[] Renderers = [];

    /// <summary>Whether the car is out on the streets (not waiting in the pool).</summary>
    public bool IsLive { get; private set; }

    /// <summary>The car came to its route's end in view and waits there until no one sees it.</summary>
    public bool AtRouteEnd { get; internal set; }

    /// <summary>Seconds the car has been waiting without moving.</summary>
    public float BlockedFor { get; private set; }

    internal TrafficSpawner? Owner;

    /// <summary>Puts the car on the street at a place and heading (its body teleports there).</summary>
    internal void Launch(Vector3 at, Quaternion heading)
    {
        BlockedFor = 0f;
        AtRouteEnd = false;
        Place(at, heading);
        if (Rider != null)
        {
            Rider.movementSpeed = CruiseSpeed;
            Rider.Enabled = true;
        }

        SetShown(true);
        IsLive = true;
    }

    /// <summary>
    /// Takes the car off the street: hidden and still, its body parked out of reach below the map.
    /// The objects stay active, so a car's body is never built again when it comes back.
    /// </summary>
    internal void Park(Vector3 parking)
    {
        IsLive = false;
        if (Rider != null)
        {
            Rider.Enabled = false;
        }

        SetShown(false);
        Place(parking, Quaternion.Identity);
    }

    private void Place(Vector3 at, Quaternion heading)
    {
        Transform.SetPositionAndRotation(at, heading);
        if (Body != null)
        {
            Body.Position = at;
            Body.Rotation = heading;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    private void SetShown(bool shown)
    {
        for (int i = 0; i < Renderers.Length; i++)
        {
            Renderers[i].Enabled = shown;
        }
    }

    protected override void FixedUpdate()
    {
        if (Rider == null || !IsLive)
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
