using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Models;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Destructible shipping containers that count towards objectives. A red one is worn down by
/// gunfire (five hits of the robot's bullets or the elephant's guns); an orange armoured one
/// shrugs off bullets and breaks only when a blast flings it. They differ in pattern as well as
/// colour: the red one carries a white target on each side, the armoured one three heavy steel
/// bands round its body.
/// </summary>
public static class ContainerProps
{
    public const int GunPaint = 0;
    public const int ArmouredPaint = 3;

    /// <summary>
    /// Builds a container at its origin; <paramref name="armoured"/> picks the blast-only kind.
    /// <paramref name="marker"/> is the radar marker it hides when it breaks (its own one when null).
    /// </summary>
    public static ContainerDestroy Create(GameLoop loop, string name, bool armoured, MiniMapItem? marker = null)
    {
        var o = Props.Create(loop, "container", name, armoured ? ArmouredPaint : GunPaint);
        Pattern(o, armoured);
        var blast = o.AddComponent<ParticleEffect>();
        blast.Settings = ParticlePresets.ContainerExplosion();
        if (marker == null)
        {
            marker = o.AddComponent<MiniMapItem>();
            marker.Icon = UiIcon.Flag;
            marker.Color = armoured ? Color.FromBytes(255, 150, 40) : Color.FromBytes(240, 70, 60);
            marker.ClampToEdge = true;
        }

        var c = o.AddComponent<ContainerDestroy>();
        c.containerBlastParticles = blast;
        c.wreck = Wreck(o);
        c.miniMap = marker;
        if (armoured)
        {
            o.Layer = GameLayers.Blast;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = 2500f;
            c.takesGunfire = false;
            c.shockSpeed = 8f;
            c.heath = 1f;
            c.damageAmunt = 1f;
        }
        else
        {
            c.heath = 100f;
            c.damageAmunt = 20f;
        }

        return c;
    }

    /// <summary>The kind's pattern over the painted shell (2.44 × 2.5 × 6.06 m, centred 1.3 m up).</summary>
    private static void Pattern(SceneObject container, bool armoured)
    {
        var part = new SceneObject(container.Loop, armoured ? "ArmourBands" : "TargetMarks");
        part.Transform.SetParent(container.Transform, false);
        if (armoured)
        {
            var bands = Rig.Cached("container.armour", b =>
            {
                var steel = Rgba.FromBytes(40, 42, 46);
                var rivet = Rgba.FromBytes(150, 150, 156);
                foreach (float z in new[] { -1.9f, 0f, 1.9f })
                {
                    b.Box(new Vector3(0, 1.3f, z), new Vector3(2.56f, 2.64f, 0.42f), steel);
                    foreach (float x in new[] { -1.29f, 1.29f })
                    {
                        foreach (float y in new[] { 0.45f, 1.3f, 2.15f })
                        {
                            b.Box(new Vector3(x, y, z), new Vector3(0.06f, 0.12f, 0.12f), rivet);
                        }
                    }
                }

                return b;
            });
            part.AddComponent<MeshRenderer>().Set(bands, KitMaterials.Metal);
        }
        else
        {
            var marks = Rig.Cached("container.target", b =>
            {
                var white = Rgba.FromBytes(245, 245, 240);
                var edgeOn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                foreach (float x in new[] { -1.235f, 1.235f })
                {
                    b.Torus(new Vector3(x, 1.3f, 0), 0.8f, 0.07f, white, edgeOn, 28, 6);
                    b.Torus(new Vector3(x, 1.3f, 0), 0.42f, 0.06f, white, edgeOn, 20, 6);
                    b.Box(new Vector3(x, 1.3f, 0), new Vector3(0.03f, 0.08f, 2.0f), white);
                    b.Box(new Vector3(x, 1.3f, 0), new Vector3(0.03f, 2.0f, 0.08f), white);
                }

                return b;
            });
            part.AddComponent<MeshRenderer>().Set(marks, KitMaterials.Matte);
        }
    }

    /// <summary>The walls and roof the container breaks into, hidden under it until it breaks.</summary>
    private static ContainerWreck Wreck(SceneObject container)
    {
        var wreck = new SceneObject(container.Loop, "Wreck", false);
        wreck.Transform.SetParent(container.Transform, false);
        var material = container.GetComponentInChildren<MeshRenderer>(true)?.Material ?? KitMaterials.Matte;
        var roof = Rig.Cached("container.wreck.roof", b => b.Box(Vector3.Zero, new Vector3(2.44f, 0.1f, 3.03f), Rgba.White));
        var side = Rig.Cached("container.wreck.side", b => b.Box(Vector3.Zero, new Vector3(2.5f, 0.1f, 3.03f), Rgba.White));
        var end = Rig.Cached("container.wreck.end", b => b.Box(Vector3.Zero, new Vector3(2.44f, 0.1f, 2.5f), Rgba.White));
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var pieces = new List<Transform>();
        void Piece(Mesh mesh, Vector3 at, Quaternion turn)
        {
            var p = new SceneObject(container.Loop, "Piece " + (pieces.Count + 1));
            p.Transform.SetParent(wreck.Transform, false);
            p.Transform.LocalPosition = at;
            p.Transform.LocalRotation = turn;
            p.AddComponent<MeshRenderer>().Set(mesh, material);
            pieces.Add(p.Transform);
        }

        foreach (float z in new[] { -1.515f, 1.515f })
        {
            Piece(roof, new Vector3(0f, 2.55f, z), Quaternion.Identity);
            Piece(side, new Vector3(-1.22f, 1.3f, z), upright);
            Piece(side, new Vector3(1.22f, 1.3f, z), upright);
        }

        Piece(end, new Vector3(0f, 1.3f, -3.03f), across);
        Piece(end, new Vector3(0f, 1.3f, 3.03f), across);

        var w = wreck.AddComponent<ContainerWreck>();
        w.Pieces = pieces.ToArray();
        w.HalfThickness = new float[pieces.Count];
        Array.Fill(w.HalfThickness, 0.05f);
        w.GroundMask = LayerMask.Of(GameLayers.Ground) | LayerMask.Of(GameLayers.Default);
        w.Prepare();
        return w;
    }
}
