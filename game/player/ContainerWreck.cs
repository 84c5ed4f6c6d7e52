using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// The pieces a container breaks into: its walls and roof, built with it and kept hidden, thrown
/// out from where it stood when it breaks, tumbling down to lie on the ground round the spot for a
/// while before they sink away. They fly by themselves (no physics bodies), so a wreck costs
/// nothing but drawing, and they are left behind when the container itself is removed.
/// </summary>
public sealed class ContainerWreck : Component
{
    /// <summary>Seconds the pieces lie about before they sink away.</summary>
    public float Lifetime = 9f;

    /// <summary>Seconds the sinking takes.</summary>
    public float SinkTime = 1.5f;

    /// <summary>Speed (m/s) the pieces are thrown out with.</summary>
    public float Speed = 6f;

    public float Gravity = 14f;

    /// <summary>What the pieces land on.</summary>
    public int GroundMask = LayerMask.AllLayers;

    /// <summary>The pieces, children of this object; each piece's half-thickness is how high it lies.</summary>
    public Transform[] Pieces = [];

    public float[] HalfThickness = [];

    private Vector3[] velocity = [];
    private Vector3[] spin = [];
    private bool[] resting = [];
    private float groundY;
    private float age;

    /// <summary>Whether the wreck has been thrown out (and not yet sunk away).</summary>
    public bool Burst { get; private set; }

    /// <summary>How many pieces have come to rest on the ground.</summary>
    public int PiecesResting
    {
        get
        {
            int n = 0;
            for (int i = 0; i < resting.Length; i++)
            {
                n += resting[i] ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Makes the pieces' flight state ahead (with the container), so breaking makes none.</summary>
    public void Prepare()
    {
        int n = Pieces.Length;
        if (velocity.Length != n)
        {
            velocity = new Vector3[n];
            spin = new Vector3[n];
            resting = new bool[n];
        }
    }

    /// <summary>Throws the pieces out from where they are, leaving the broken container behind.</summary>
    public void Throw()
    {
        if (Burst)
        {
            return;
        }

        Burst = true;
        var centre = Transform.Position;
        Transform.SetParent(null, true);
        groundY = centre.Y;
        if (Physics.Raycast(centre + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 12f, GroundMask, QueryTriggers.Ignore))
        {
            groundY = hit.Point.Y;
        }

        Prepare();
        int n = Pieces.Length;
        for (int i = 0; i < n; i++)
        {
            var p = Pieces[i];
            var outward = p.Position - centre;
            outward.Y = 0f;
            outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : new Vector3(MathF.Cos(i * 2.4f), 0f, MathF.Sin(i * 2.4f));

            // Each piece its own throw and tumble, the same every time.
            float k = 0.7f + (0.3f * MathF.Abs(MathF.Sin((i + 1) * 12.9898f)));
            velocity[i] = (outward * (Speed * k)) + new Vector3(0f, Speed * (0.8f + (0.4f * k)), 0f);
            spin[i] = new Vector3(MathF.Sin(i * 1.7f), MathF.Cos(i * 2.3f), MathF.Sin(i * 3.1f)) * (4f + (3f * k));
        }

        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!Burst)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        age += dt;
        float sink = age > Lifetime ? (age - Lifetime) / MathF.Max(SinkTime, 0.01f) : 0f;
        if (sink >= 1f)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        for (int i = 0; i < Pieces.Length; i++)
        {
            var p = Pieces[i];
            float rest = groundY + (i < HalfThickness.Length ? HalfThickness[i] : 0.05f) - (sink * 0.6f);
            if (resting[i])
            {
                if (sink > 0f)
                {
                    var at = p.Position;
                    p.Position = new Vector3(at.X, rest, at.Z);
                }

                continue;
            }

            velocity[i].Y -= Gravity * dt;
            var next = p.Position + (velocity[i] * dt);
            float turn = spin[i].Length();
            var rotation = p.Rotation;
            if (turn > 1e-4f)
            {
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin[i] / turn, turn * dt) * rotation);
            }

            if (next.Y <= rest && velocity[i].Y < 0f)
            {
                // Down: it falls flat and stays where it landed.
                next.Y = rest;
                resting[i] = true;
                rotation = LieFlat(rotation);
            }

            p.SetPositionAndRotation(next, rotation);
        }
    }

    /// <summary>The nearest turn that lays a piece flat: its thinnest side (local y, the plate's face) straight up or down.</summary>
    private static Quaternion LieFlat(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var target = up.Y >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        float dot = Math.Clamp(Vector3.Dot(up, target), -1f, 1f);
        var axis = Vector3.Cross(up, target);
        float len = axis.Length();
        if (len < 1e-5f)
        {
            return rotation;
        }

        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis / len, MathF.Acos(dot)) * rotation);
    }
}
