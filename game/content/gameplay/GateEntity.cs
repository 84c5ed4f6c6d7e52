using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A gate across a way ("gates"): position (its middle), yaw (the way through it runs along its
/// heading), width, and <c>opensWith</c> — the objective whose start slides it open. Shut, its two
/// leaves block the way; it opens in view of the player (see <see cref="SlidingGate"/>).
/// </summary>
public sealed class GateEntity : LevelEntity
{
    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public float Width { get; set; } = 8f;

    public int OpensWith { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        Width = entry.Number("width", 8f, 2f, 30f);
        OpensWith = entry.Whole("opensWith", 0, 0);
        if (!entry.Has("opensWith"))
        {
            entry.Error("opensWith", "missing; name the objective whose start opens the gate (0 = the first)");
        }
    }

    protected internal override void CheckLevel(LevelFile level, LevelCheck check)
    {
        if (OpensWith >= level.ObjectiveCount)
        {
            check.Error(Path + ".opensWith", "expected an objective from 0 to " + Math.Max(0, level.ObjectiveCount - 1) + " (the place in objectives, 0 = the first)");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var gate = new SceneObject(build.Loop, "Gate " + build.Number + "." + (Index + 1));
        gate.Transform.SetParent(build.Root.Transform, false);
        gate.Transform.SetPositionAndRotation(Position, LevelBuilder.Yaw(Yaw));
        var slide = gate.AddComponent<SlidingGate>();
        slide.Travel = Width * 0.5f;
        var leaves = new Rigidbody[2];
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? -1f : 1f;
            var leaf = new SceneObject(build.Loop, s == 0 ? "Leaf L" : "Leaf R") { Layer = GameLayers.Default };
            leaf.Transform.SetParent(gate.Transform, false);
            leaf.Transform.LocalPosition = new Vector3(side * Width * 0.25f, 0f, 0f);
            // The left leaf slides to −x, the right one to +x: each faces so its own x points away.
            leaf.Transform.LocalRotation = s == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            SiteModels.GateLeaf(leaf, Width * 0.5f);
            var box = leaf.AddComponent<BoxCollider>();
            box.Size = new Vector3(Width * 0.5f, 2.8f, 0.3f);
            box.Center = new Vector3(0, 1.4f, 0);
            var body = leaf.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // The leaf's drawn part reports when it comes into view (and logs it).
            leaf.Transform.Find("Leaf")!.SceneObject.AddComponent<ActiveDeactive>();
            leaves[s] = body;
        }

        slide.Leaves = leaves;
        // The gate's view of its own leaf: seen, it opens.
        leaves[1].Transform.Find("Leaf")!.SceneObject.AddComponent<GateSight>().Gate = slide;

        var key = new SceneObject(build.Loop, "Gate key");
        key.Transform.SetParent(OpensWith < build.Level.Objectives.Length ? build.TargetsOf(OpensWith).Transform : build.Root.Transform, false);
        key.AddComponent<GateKey>().Gate = slide;
    }
}

/// <summary>Passes its leaf's coming into view on to the gate.</summary>
public sealed class GateSight : Component, Vorn.Engine.Render.IVisibilityListener
{
    public SlidingGate? Gate;

    public void OnBecameVisible() => Gate?.OnBecameVisible();

    public void OnBecameInvisible() => Gate?.OnBecameInvisible();
}

/// <summary>Switched on with its objective: it opens the gate.</summary>
public sealed class GateKey : Component
{
    public SlidingGate? Gate;

    protected override void OnEnable() => Gate?.Open();
}
