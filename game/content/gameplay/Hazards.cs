/*
 * Builds the scene objects for two kinds of dangerous ground from level file records. Build makes
 * a fire pit or an electric fence whose HazardZone drains health over time, and finishes with
 * Flames or Sparks for the particles. BuildKillZone makes a furnace whose PlayerTrigger reports a
 * lost game on entry. Both take the record and a parent, and return the new root object with its
 * meshes already attached. HazardEntity and KillZoneEntity draw the same shapes from their own
 * fields, so a changed dimension has to be changed there too if the looks are to agree.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Fire pits and live fields of a level: their look and their damage zone.</summary>
public static class Hazards
{
    /// <summary>
    /// The record's Size must hold at least two numbers, width then depth, since it is indexed
    /// without a check. A Kind other than "electric", null included, gives a fire pit.
    /// </summary>
    public static SceneObject Build(HazardEntry h, SceneObject parent)
    {
        bool electric = h.Kind == "electric";
        var size = new Vector2(h.Size![0], h.Size[1]);
        var o = new SceneObject(electric ? "ElectricField" : "FirePit");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = LevelCatalog.ToVector(h.Position);

        var zone = o.AddComponent<HazardZone>();
        // Half extents from the centre, so the zone covers the same ground as the glowing floor.
        // The height of 2.6 for a field equals that of its posts; a pit reaches up 1 metre.
        zone.HalfSize = size * 0.5f;
        zone.Height = electric ? 2.6f : 1f;
        zone.DamagePerSecond = h.DamagePerSecond;

        var rim = new MeshBuilder();
        var hot = new MeshBuilder();
        if (electric)
        {
            var post = Rgba.FromBytes(70, 74, 80);
            // Picks the longer side for the fence line, z when both are equal. The wires and posts
            // below swap their x and z parts by this flag.
            bool alongZ = size.Y >= size.X;
            float length = alongZ ? size.Y : size.X;
            // Never fewer than two posts, as the spacing divides by posts - 1. From 3 metres up
            // the gap lies between 3 and 6 metres: length 5 gives 2 posts 5 metres apart, length 6
            // gives 3 posts 3 metres apart.
            int posts = Math.Max(2, (int)(length / 3f) + 1);
            for (int i = 0; i < posts; i++)
            {
                // Runs from minus half the length at the first post to plus half at the last, so
                // the ends of the wires meet a post.
                float t = -length * 0.5f + (length * i / (posts - 1));
                var p = alongZ ? new Vector3(0, 1.3f, t) : new Vector3(t, 1.3f, 0);
                rim.Box(p, new Vector3(0.2f, 2.6f, 0.2f), post);
            }

            for (int k = 0; k < 4; k++)
            {
                float y = 0.5f + (k * 0.6f);
                hot.Box(new Vector3(0, y, 0), alongZ ? new Vector3(0.05f, 0.05f, length) : new Vector3(length, 0.05f, 0.05f), Rgba.White);
            }

            // A thin sheet over the whole field shows the ground that hurts, since the fence
            // itself marks just its middle line. It shares the wires' mesh and so their glow
            // material.
            hot.Box(new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.02f, size.Y), Rgba.FromBytes(120, 160, 255));
            GameplayMap.Part(o, "Posts", rim.Build("FencePosts"), Material.Lit("FencePost", Rgba.White, 0.4f));
            // The glowing parts cast no shadows, unlike the posts, which keep the default of Part.
            GameplayMap.Part(o, "Arcs", hot.Build("FenceArcs"), Material.Glow("Arc", Rgba.FromBytes(120, 190, 255)), castShadows: false);
            Sparks(o, size);
        }
        else
        {
            var stone = Rgba.FromBytes(60, 56, 52);
            // These two sides carry the corners: for a 4 by 4 pit they are 5 long, and the other
            // two are 4 long and fit between them.
            rim.Box(new Vector3(0, 0.15f, (size.Y * 0.5f) + 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
            rim.Box(new Vector3(0, 0.15f, (-size.Y * 0.5f) - 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
            rim.Box(new Vector3((size.X * 0.5f) + 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
            rim.Box(new Vector3((-size.X * 0.5f) - 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
            hot.Box(new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White);
            // The seed comes from where the pit stands, which makes the ember layout repeatable: x
            // 2 and z 3 give 26 + 21 = 47.
            var rng = new Random((int)(o.Transform.Position.X * 13 + o.Transform.Position.Z * 7));
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X * 0.8f, 0, ((float)rng.NextDouble() - 0.5f) * size.Y * 0.8f);
                // Radius from 0.3 up to 0.65, flattened to about a third in height so that the
                // embers lie low on the floor.
                float r = 0.3f + ((float)rng.NextDouble() * 0.35f);
                hot.Ellipsoid(p + new Vector3(0, 0.08f, 0), new Vector3(r, r * 0.35f, r * 0.8f), Rgba.FromBytes(255, 210, 110));
            }

            GameplayMap.Part(o, "Rim", rim.Build("PitRim"), Material.Lit("PitRim", Rgba.White, 0.05f));
            Flames(o, size);
            GameplayMap.Part(o, "Flames", hot.Build("Flames"), Material.Glow("Flames", Rgba.FromBytes(255, 120, 30)), castShadows: false);
        }

        return o;
    }

    private static void Flames(SceneObject pit, Vector2 size)
    {
        var fx = new SceneObject("Flames");
        fx.Transform.SetParent(pit.Transform, false);
        // A quarter turn about x stands the emitter's z axis upright; Sparks does the same.
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = fx.AddComponent<ParticleEffect>();
        // The area factor is capped at 4, which a pit reaches at 32 square metres; 2 by 4 gives a
        // factor of 1 and a rate of 40. Gravity has the opposite sign to that of Sparks, so the
        // two effects drift in opposite directions.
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
        fx.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = fx.AddComponent<ParticleEffect>();
        // Short lives and a wide spread make brief crackles instead of a steady plume. The start
        // radius grows with the longer side, while the rate does not.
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

    /// <summary>A molten furnace pit: walking in loses the level at once with its reason.</summary>
    public static SceneObject BuildKillZone(KillZoneEntry k, SceneObject parent)
    {
        // As in Build, the record has to bring both numbers of Size.
        var size = new Vector2(k.Size![0], k.Size[1]);
        var o = new SceneObject("Furnace");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = LevelCatalog.ToVector(k.Position);

        var rim = new MeshBuilder();
        var steel = Rgba.FromBytes(70, 66, 62);
        var stripe = Rgba.FromBytes(230, 180, 40);
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along x at plus and minus z; sides 2 and 3 run along z at plus and
            // minus x.
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            // For a 3 by 3 pit the wall centres lie 1.8 from the middle, so the 0.6 thick walls
            // begin at the pit's edge, 1.5.
            var c = alongX ? new Vector3(0, 0.35f, sign * ((size.Y * 0.5f) + 0.3f)) : new Vector3(sign * ((size.X * 0.5f) + 0.3f), 0.35f, 0);
            var s = alongX ? new Vector3(size.X + 1.2f, 0.7f, 0.6f) : new Vector3(0.6f, 0.7f, size.Y);
            rim.Box(c, s, steel);
            // A strip 0.04 high, centred at 0.71, that straddles the wall top at 0.7. It is 0.02
            // wider than the wall, so its sides stand proud instead of sharing a plane with the
            // wall's.
            rim.Box(c + new Vector3(0, 0.36f, 0), s + new Vector3(0.02f, -0.66f, 0.02f), stripe);
        }

        // The blobs keep their radius while their places scale with the pit. Centred almost at
        // floor level, they show just their upper halves.
        var melt = new MeshBuilder()
            .Box(new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White)
            .Sphere(new Vector3(size.X * 0.2f, 0.05f, -size.Y * 0.15f), 0.5f, Rgba.FromBytes(255, 230, 150), 6, 8)
            .Sphere(new Vector3(-size.X * 0.25f, 0.05f, size.Y * 0.2f), 0.4f, Rgba.FromBytes(255, 230, 150), 6, 8);
        GameplayMap.Part(o, "Rim", rim.Build("FurnaceRim"), Material.Lit("FurnaceRim", Rgba.White, 0.3f));
        GameplayMap.Part(o, "Melt", melt.Build("Melt"), Material.Glow("Melt", Rgba.FromBytes(255, 90, 20)), castShadows: false);

        var trigger = o.AddComponent<PlayerTrigger>();
        trigger.HalfSize = size * 0.5f;
        trigger.Height = 1f;
        var report = o.AddComponent<VornDemo>();
        int reason = k.Reason;
        // The handler holds a copy of the reason, so a later change to the record does not alter
        // this pit.
        trigger.OnPlayerEnter.AddListener(() => report.GameLoose(reason));
        return o;
    }
}
