using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A crane that drops a container ("craneDrops"): a shipping container hanging from a trolley
/// high on a crane's boom rides from <c>from</c> to <c>to</c> (the places of the container's
/// middle) at <c>speed</c>, <c>delay</c> seconds after it comes into the level (with
/// <c>appearsWith</c>, when that objective starts), swings a moment over the drop with a red ring
/// lit on the ground below, and falls. It strikes what it lands on (the player's form by
/// <c>damage</c> health points, an enemy by six hits) and stays there, a heavy obstacle: a boss's
/// charge runs into it, and the gunners' shots too.
/// </summary>
public sealed class CraneDropEntity : LevelEntity
{
    /// <summary>How far (m) above the load's top its trolley runs.</summary>
    public const float Cable = 7f;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Speed { get; set; } = 3f;

    public float Delay { get; set; }

    public float Damage { get; set; } = 40f;

    public int Variant { get; set; }

    /// <summary>Build a gantry crane for it: a beam above the way the load travels, on four legs beyond its ends.</summary>
    public bool Gantry { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        From = entry.Point("from");
        To = entry.Point("to");
        Speed = entry.Number("speed", 3f, 0.5f, 12f);
        Delay = entry.Number("delay", 0f, 0f, 600f);
        Damage = entry.Number("damage", 40f, 0f, 100f);
        Variant = entry.Whole("variant", 0, 0, 6);
        Gantry = entry.Flag("gantry");
        ReadAppearsWith(entry);
        if (entry.Has("to") && To.Y < 4f)
        {
            entry.Error("to", "must lie at least 4 m up: the container's middle where the crane lets it go");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var group = new SceneObject(build.Loop, "Crane drop " + build.Number + "." + (Index + 1));
        group.Transform.SetParent(build.ParentFor(this).Transform, false);
        // The container hangs with its middle on the route (its model stands on its floor), its
        // length along the way the trolley runs.
        var half = new Vector3(0, CityMeshes.ContainerSize.Y * 0.5f, 0);
        var route = new SceneObject(build.Loop, WaypointRider.RouteName);
        route.Transform.SetParent(group.Transform, false);
        foreach (var p in new[] { From, To })
        {
            var w = new SceneObject(build.Loop, "Waypoint");
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = p - half;
        }

        var way = new Vector3(To.X - From.X, 0f, To.Z - From.Z);
        var facing = way.LengthSquared() > 1e-4f ? Transform.LookRotation(way, Vector3.UnitY) : Quaternion.Identity;
        var load = Props.Create(build.Loop, "container", "Crane load " + build.Number + "." + (Index + 1), Variant);
        load.Layer = GameLayers.Blast;
        load.Transform.SetParent(group.Transform, false);
        load.Transform.SetPositionAndRotation(From - half, facing);
        var body = load.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 2500f;
        if (load.GetComponent<BoxCollider>() is { } box)
        {
            body.CenterOfMass = box.Center;
        }

        var trolley = Trolley(group, From + half + new Vector3(0, Cable, 0), facing);
        if (Gantry)
        {
            BuildGantry(group, From + half + new Vector3(0, Cable + 0.9f, 0), To + half + new Vector3(0, Cable + 0.9f, 0));
        }

        var warning = Warning(group, new Vector3(To.X, 0.04f, To.Z));
        var danger = Danger(group, new Vector3(To.X, 0f, To.Z), facing);

        var dust = load.AddComponent<ParticleEffect>();
        dust.Settings = ParticlePresets.Dust();

        var rider = load.AddComponent<WaypointRider>();
        rider._waypoints = route.Transform;
        var crane = load.AddComponent<CraneLoad>();
        crane.Ride(rider);
        crane.Delay = Delay;
        crane.Speed = Speed;
        crane.PlayerDamage = Damage;
        crane.Warning = warning;
        crane.Danger = danger;
        crane.Trolley = trolley.Transform;
        crane.Dust = dust;
        crane.StrikeMask = LayerMask.Of(GameLayers.Player) | LayerMask.Of(GameLayers.Enemy);
        crane.PlayerLayer = GameLayers.Player;

        // What it leaves on the ground is walked round: have the walking grid ready by then.
        Vorn.Engine.Navigation.NavigationSystem.Instance.BakeSoon();
    }

    private static readonly Material CableMaterial = Material.Lit("CraneCable", Rgba.FromBytes(40, 42, 46), 0.3f);

    private static readonly Material TrolleyMaterial = Material.Lit("CraneTrolley", Rgba.FromBytes(60, 66, 74), 0.2f);

    private static readonly Material WarningMaterial = Material.Glow("CraneDropWarning", new Rgba(0.95f, 0.18f, 0.12f));

    /// <summary>The trolley on the boom and the four cables down to the load's top corners.</summary>
    private static SceneObject Trolley(SceneObject parent, Vector3 at, Quaternion facing)
    {
        var trolley = new SceneObject(parent.Loop, "Trolley");
        trolley.Transform.SetParent(parent.Transform, false);
        trolley.Transform.SetPositionAndRotation(at, facing);
        var size = CityMeshes.ContainerSize;
        var mesh = Rig.Cached("crane.trolley", b =>
        {
            b.Box(Vector3.Zero, new Vector3(2.2f, 0.9f, 3.2f), Rgba.White);
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                // From the trolley's underside down to a corner of the container's top.
                var top = new Vector3(x * size.X * 0.42f, -Cable, z * size.Z * 0.42f);
                var from = new Vector3(x * 0.7f, -0.45f, z * 1.2f);
                var mid = (top + from) * 0.5f;
                b.Box(mid, new Vector3(0.06f, (top - from).Length(), 0.06f), Rgba.White);
            }

            return b;
        });
        trolley.AddComponent<MeshRenderer>().Set(mesh, TrolleyMaterial);
        return trolley;
    }

    private static readonly Material GantryMaterial = Material.Lit("CraneGantry", Rgba.FromBytes(226, 156, 40), 0.2f);

    /// <summary>A gantry crane: a beam from above <paramref name="a"/> to above <paramref name="b"/> (their heights: the beam's underside), on legs a few metres beyond both ends, standing on the ground.</summary>
    private static void BuildGantry(SceneObject parent, Vector3 a, Vector3 b)
    {
        var way = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        float length = way.Length();
        var dir = length > 1e-3f ? way / length : -Vector3.UnitZ;
        float height = MathF.Max(a.Y, b.Y) + 0.6f;
        var mid = ((a + b) * 0.5f) with { Y = 0f };
        var gantry = new SceneObject(parent.Loop, "Gantry crane");
        gantry.Transform.SetParent(parent.Transform, false);
        gantry.Transform.SetPositionAndRotation(mid, Transform.LookRotation(dir, Vector3.UnitY));

        // In the gantry's own space: the beam runs along z, the legs stand 4.5 m to each side.
        float span = (length * 0.5f) + 6f;
        const float Side = 4.5f;
        var mesh = Rig.Cached("crane.gantry." + span.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "." + height.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), m =>
        {
            m.Box(new Vector3(0, height + 0.6f, 0), new Vector3(1.6f, 1.2f, (span * 2f) + 1f), Rgba.White);
            foreach (float z in new[] { -span, span })
            {
                m.Box(new Vector3(0, height + 0.4f, z), new Vector3((Side * 2f) + 1f, 0.9f, 0.9f), Rgba.White);
                foreach (float x in new[] { -Side, Side })
                {
                    m.Box(new Vector3(x, height * 0.5f, z), new Vector3(0.8f, height, 0.8f), Rgba.White);
                    m.Box(new Vector3(x, 0.4f, z), new Vector3(1.3f, 0.8f, 2f), Rgba.FromBytes(90, 96, 104));
                }
            }

            return m;
        });
        gantry.AddComponent<MeshRenderer>().Set(mesh, GantryMaterial);
        foreach (float z in new[] { -span, span })
        {
            foreach (float x in new[] { -Side, Side })
            {
                var leg = new SceneObject(parent.Loop, "Gantry leg");
                leg.Transform.SetParent(gantry.Transform, false);
                leg.Transform.LocalPosition = new Vector3(x, height * 0.5f, z);
                leg.AddComponent<BoxCollider>().Size = new Vector3(0.9f, height, 0.9f);
                leg.AddComponent<Vorn.Engine.Navigation.NavObstacle>();
            }
        }
    }

    /// <summary>The red ring lit on the ground where the load will land.</summary>
    private static SceneObject Warning(SceneObject parent, Vector3 at)
    {
        var ring = new SceneObject(parent.Loop, "Drop warning");
        ring.Transform.SetParent(parent.Transform, false);
        ring.Transform.Position = at;
        var mesh = Rig.Cached("crane.warning", b => b
            .Torus(Vector3.Zero, 3.6f, 0.14f, Rgba.White, Quaternion.Identity, 48, 4)
            .Torus(Vector3.Zero, 1.8f, 0.1f, Rgba.White, Quaternion.Identity, 32, 4));
        ring.AddComponent<MeshRenderer>().Set(mesh, WarningMaterial, false);
        return ring;
    }

    /// <summary>The ground the load lands on, a hazard to keep off while the ring is lit (it does no harm itself: the landing strikes).</summary>
    private static HazardZone Danger(SceneObject parent, Vector3 at, Quaternion facing)
    {
        var o = new SceneObject(parent.Loop, "Drop zone") { Layer = GameLayers.Zone };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPositionAndRotation(at, facing);
        var zone = o.AddComponent<HazardZone>();
        var size = CityMeshes.ContainerSize;
        zone.HalfSize = new Vector2((size.X * 0.5f) + 0.6f, (size.Z * 0.5f) + 0.6f);
        zone.Height = 12f;
        zone.DamagePerSecond = 0f;
        return zone;
    }
}
