using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Keeps the elephant yard playable: remembers where every loose prop stood and puts them back
/// (at rest) on "Reset yard", builds the containers again, and shows how many props are off
/// their place and how many containers are broken.
/// </summary>
public sealed class YardReset : Component
{
    /// <summary>Where the containers stand and which kind each is.</summary>
    public readonly List<(Vector3 At, float Yaw, bool Armoured)> Containers = new();

    public SceneObject? Elephant;

    public Text? Tally;

    private readonly List<(Rigidbody Body, Vector3 At, Quaternion Facing)> props = new();
    private readonly List<ContainerDestroy?> built = new();
    private int broken;
    private int shownMoved = -1;
    private int shownBroken = -1;
    private float nextTally;

    /// <summary>Containers broken since the last reset.</summary>
    public int Broken => broken;

    public void Remember(SceneObject prop)
    {
        var body = prop.GetComponent<Rigidbody>();
        if (body != null)
        {
            props.Add((body, prop.Transform.Position, prop.Transform.Rotation));
        }
    }

    /// <summary>Every prop back in its place at rest, fresh containers, the elephant at the start.</summary>
    public void Restock()
    {
        foreach (var (body, at, facing) in props)
        {
            if (body.IsDestroyed)
            {
                continue;
            }

            body.Transform.SetPositionAndRotation(at, facing);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        for (int i = 0; i < built.Count; i++)
        {
            if (built[i] is { IsDestroyed: false } c)
            {
                SceneObject.Destroy(c.SceneObject);
            }
        }

        built.Clear();
        for (int i = 0; i < Containers.Count; i++)
        {
            var (at, yaw, armoured) = Containers[i];
            var c = ContainerProps.Create(Loop, armoured ? "Armoured container" : "Container", armoured);
            c.SceneObject.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
            built.Add(c);
        }

        broken = 0;
        if (Elephant != null)
        {
            Elephant.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < built.Count; i++)
        {
            if (built[i] is { } c && c.taskCompleted)
            {
                broken++;
                built[i] = null;
            }
        }

        if (Tally == null || Time.UnscaledTime < nextTally)
        {
            return;
        }

        nextTally = Time.UnscaledTime + 0.25f;
        int moved = 0;
        foreach (var (body, at, _) in props)
        {
            if (!body.IsDestroyed && Vector3.DistanceSquared(body.Position, at) > 1f)
            {
                moved++;
            }
        }

        if (moved != shownMoved || broken != shownBroken)
        {
            shownMoved = moved;
            shownBroken = broken;
            Tally.Value = "Props thrown: " + moved + " / " + props.Count + "     Containers broken: " + broken + " / " + Containers.Count;
        }
    }
}
