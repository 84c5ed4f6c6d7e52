/*
 * Reads one hazard entry of a level and turns it into scene objects that hurt the player. Read
 * fills the properties first; Build then makes one object under the parent LevelBuild picks, with
 * a HazardZone for the damage and meshes for the look. The kind chooses between a fence of posts
 * and wires with Sparks, and a stone-rimmed pit with Flames. Zone and floor glow both take their
 * extent from Size, so what the player sees matches where the damage falls.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A fire pit or a live electric field ("hazards"): it drains the player's health while the
/// player stands in it. Entry: kind "fire" or "electric", position, size [width, depth], damagePerSecond.
/// </summary>
public sealed class HazardEntity : LevelEntity
{
    /// <summary>
    /// The names Read offers for kind. Build tests just for "electric", so a name added here is
    /// built as a fire pit until Build gets a branch for it.
    /// </summary>
    private static readonly string[] Kinds = ["fire", "electric"];

    public string Kind { get; set; } = "fire";

    public Vector3 Position { get; set; }

    /// <summary>Width (x) and depth (z) in metres.</summary>
    public Vector2 Size { get; set; } = new(4f, 4f);

    public float DamagePerSecond { get; set; } = 20f;

    /// <summary>
    /// The fallbacks here repeat the initial values of the properties (fire, 4 by 4, 20), so change
    /// them in pairs.
    /// </summary>
    protected internal override void Read(EntryReader entry)
    {
        Kind = entry.Choice("kind", "fire", Kinds, required: true);
        Position = entry.Point("position");
        var size = entry.Sizes("size", 2, 0f, "[width, depth]");
        // A null from Sizes falls back to 4 by 4. Depth along z is kept in the Y of the vector,
        // which is why Build reads size.Y for z.
        Size = size == null ? new Vector2(4f, 4f) : new Vector2(size[0], size[1]);
        DamagePerSecond = entry.Number("damagePerSecond", 20f, 0f);
    }

    protected internal override void Build(LevelBuild build)
    {
        bool electric = Kind == "electric";
        var size = Size;
        var o = new SceneObject(electric ? "ElectricField" : "FirePit");
        // A hazard that spawns with an objective goes into that objective's inactive group and
        // appears with it; otherwise it hangs under the level root.
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;

        var zone = o.AddComponent<HazardZone>();
        // The zone wants half extents: a 4 by 4 hazard reaches 2 metres from its centre on both
        // axes.
        zone.HalfSize = size * 0.5f;
        zone.Height = electric ? 2.6f : 1f;
        // HazardZone turns this rate into whole points per tick: 20 a second at its default tick
        // of 0.2 seconds is 4 points a blow.
        zone.DamagePerSecond = DamagePerSecond;

        var rim = new MeshBuilder();
        var hot = new MeshBuilder();
        if (electric)
        {
            var post = Rgba.FromBytes(70, 74, 80);
            // The fence is a single line through the middle of the field, along the longer side; a
            // square field runs along z.
            bool alongZ = size.Y >= size.X;
            float length = alongZ ? size.Y : size.X;
            // About one post per 3 metres: length 10 gives 3 + 1 = 4. The minimum of 2 puts a post
            // at both ends and keeps the division by posts - 1 below from dividing by zero.
            int posts = Math.Max(2, (int)(length / 3f) + 1);
            for (int i = 0; i < posts; i++)
            {
                // Spreads the posts evenly from end to end: length 10 with 4 posts gives -5,
                // -1.67, 1.67 and 5.
                float t = -length * 0.5f + (length * i / (posts - 1));
                var p = alongZ ? new Vector3(0, 1.3f, t) : new Vector3(t, 1.3f, 0);
                rim.Box(p, new Vector3(0.2f, 2.6f, 0.2f), post);
            }

            for (int k = 0; k < 4; k++)
            {
                // Wires at 0.5, 1.1, 1.7 and 2.3 metres, all below the post tops at 2.6.
                float y = 0.5f + (k * 0.6f);
                hot.Box(new Vector3(0, y, 0), alongZ ? new Vector3(0.05f, 0.05f, length) : new Vector3(length, 0.05f, 0.05f), Rgba.White);
            }

            hot.Box(new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.02f, size.Y), Rgba.FromBytes(120, 160, 255));
            GameplayMap.Part(o, "Posts", rim.Build("FencePosts"), Material.Lit("FencePost", Rgba.White, 0.4f));
            GameplayMap.Part(o, "Arcs", hot.Build("FenceArcs"), Material.Glow("Arc", Rgba.FromBytes(120, 190, 255)), castShadows: false);
            Sparks(o, size);
        }
        else
        {
            var stone = Rgba.FromBytes(60, 56, 52);
            // The two x-wise stones are 1 metre longer than the pit, so they also fill the corners
            // that the z-wise stones leave open. Their inner faces lie on the pit's edge: depth 4
            // puts the centre at 2.25 and the inner face at 2.
            rim.Box(new Vector3(0, 0.15f, (size.Y * 0.5f) + 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
            rim.Box(new Vector3(0, 0.15f, (-size.Y * 0.5f) - 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
            rim.Box(new Vector3((size.X * 0.5f) + 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
            rim.Box(new Vector3((-size.X * 0.5f) - 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
            hot.Box(new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White);
            // Seeded from the position, so a pit at the same place gets the same embers on every
            // build. The position must be set before this.
            var rng = new Random((int)(o.Transform.Position.X * 13 + o.Transform.Position.Z * 7));
            for (int i = 0; i < 8; i++)
            {
                // Ember centres stay within 40 percent of the size from the middle, 1.6 metres for
                // a side of 4.
                var p = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X * 0.8f, 0, ((float)rng.NextDouble() - 0.5f) * size.Y * 0.8f);
                float r = 0.3f + ((float)rng.NextDouble() * 0.35f);
                // Flat glowing embers: a few rings round them are as smooth as many.
                hot.Ellipsoid(p + new Vector3(0, 0.08f, 0), new Vector3(r, r * 0.35f, r * 0.8f), Rgba.FromBytes(255, 210, 110), null, 6, 14);
            }

            GameplayMap.Part(o, "Rim", rim.Build("PitRim"), Material.Lit("PitRim", Rgba.White, 0.05f));
            Flames(o, size);
            GameplayMap.Part(o, "Flames", hot.Build("Flames"), Material.Glow("Flames", Rgba.FromBytes(255, 120, 30)), castShadows: false);
        }
    }

    private static void Flames(SceneObject pit, Vector2 size)
    {
        var fx = new SceneObject("Flames");
        fx.Transform.SetParent(pit.Transform, false);
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = fx.AddComponent<ParticleEffect>();
        // Rate follows the pit's area up to a cap: 4 by 4 gives 40 * 2 = 80, and 32 square metres
        // or more gives 160. The start radius uses the shorter side, so flames of a narrow pit do
        // not start beyond its long edges.
        effect.Settings = new ParticleSettings
        {
            Name = "PitFire",
            Rate = 40f * MathF.Min(4f, size.X * size.Y / 8f),
            Looping = true,
            MaxParticles = 200,
            LifetimeMin = 0.5f,
            LifetimeMax = 1.0f,
            SpeedMin = 1.2f,
            SpeedMax = 2.8f,
            Spread = 18f,
            StartRadius = MathF.Min(size.X, size.Y) * 0.42f,
            SizeStart = 1.1f,
            SizeEnd = 0.3f,
            Gravity = -2.5f,
            ColorStart = new Rgba(1f, 0.78f, 0.3f),
            ColorEnd = new Rgba(0.75f, 0.12f, 0.02f, 0f),
        };
        effect.PlayOnEnable = true;
    }

    private static void Sparks(SceneObject field, Vector2 size)
    {
        var fx = new SceneObject("Sparks");
        fx.Transform.SetParent(field.Transform, false);
        // Half the post height, so the sparks start from the middle of the fence.
        fx.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = fx.AddComponent<ParticleEffect>();
        // The radius follows the longer side, the one the fence runs along: length 10 gives 4.5.
        // The rate stays fixed, so a longer fence has thinner sparks.
        effect.Settings = new ParticleSettings
        {
            Name = "FieldSparks",
            Rate = 30f,
            Looping = true,
            MaxParticles = 80,
            LifetimeMin = 0.15f,
            LifetimeMax = 0.35f,
            SpeedMin = 3f,
            SpeedMax = 6f,
            Spread = 80f,
            StartRadius = MathF.Max(size.X, size.Y) * 0.45f,
            SizeStart = 0.18f,
            SizeEnd = 0.02f,
            Gravity = 6f,
            ColorStart = new Rgba(0.8f, 0.9f, 1f),
            ColorEnd = new Rgba(0.3f, 0.5f, 1f, 0f),
        };
        effect.PlayOnEnable = true;
    }
}
