/*
 * Reads one kill zone entry and builds a furnace pit that ends the level on contact. Read stores
 * position, size and reason, and replaces a reason that is too large; Build relies on those
 * values. It makes a striped steel rim, a glowing melt and a PlayerTrigger over the same area,
 * whose enter event hands the reason to a VornDemo component on the same object.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A molten furnace pit ("killZones"): walking in loses the level at once with its game-over
/// reason. Entry: position, size [width, depth], reason (an index of the game-over reasons).
/// </summary>
public sealed class KillZoneEntity : LevelEntity
{
    public Vector3 Position { get; set; }

    /// <summary>Width (x) and depth (z) in metres.</summary>
    public Vector2 Size { get; set; } = new(3f, 3f);

    /// <summary>Index of the game-over reason shown.</summary>
    public int Reason { get; set; }

    /// <summary>
    /// The fallback of 3 by 3 repeats the initial value of Size; change both together.
    /// </summary>
    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        var size = entry.Sizes("size", 2, 0f, "[width, depth]");
        Size = size == null ? new Vector2(3f, 3f) : new Vector2(size[0], size[1]);
        Reason = entry.Whole("reason", GameOverReasons.Destroyed, 0);
        // Valid indexes end at Count - 1, so a reason equal to Count is refused. The error is
        // recorded and reading goes on with Destroyed, which leaves Build an index that exists.
        if (Reason >= GameOverReasons.Count)
        {
            entry.Error("reason", "no game-over reason " + Reason + "; the reasons are 0 to " + (GameOverReasons.Count - 1));
            Reason = GameOverReasons.Destroyed;
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var size = Size;
        var o = new SceneObject("Furnace");
        // Under an objective's group the pit stays inactive, trigger included, until that group is
        // switched on.
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;

        var rim = new MeshBuilder();
        var steel = Rgba.FromBytes(70, 66, 62);
        var stripe = Rgba.FromBytes(230, 180, 40);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            // The wall is 0.6 thick, so its centre lies 0.3 outside the pit. The x-wise walls are
            // 1.2 longer than the pit to close the corners.
            var c = alongX ? new Vector3(0, 0.35f, sign * ((size.Y * 0.5f) + 0.3f)) : new Vector3(sign * ((size.X * 0.5f) + 0.3f), 0.35f, 0);
            var s = alongX ? new Vector3(size.X + 1.2f, 0.7f, 0.6f) : new Vector3(0.6f, 0.7f, size.Y);
            rim.Box(c, s, steel);
            // Shrinking the height by 0.66 leaves a strip 0.04 high on the wall's top edge.
            rim.Box(c + new Vector3(0, 0.36f, 0), s + new Vector3(0.02f, -0.66f, 0.02f), stripe);
        }

        var melt = new MeshBuilder()
            .Box(new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White)
            .Sphere(new Vector3(size.X * 0.2f, 0.05f, -size.Y * 0.15f), 0.5f, Rgba.FromBytes(255, 230, 150), 6, 8)
            .Sphere(new Vector3(-size.X * 0.25f, 0.05f, size.Y * 0.2f), 0.4f, Rgba.FromBytes(255, 230, 150), 6, 8);
        GameplayMap.Part(o, "Rim", rim.Build("FurnaceRim"), Material.Lit("FurnaceRim", Rgba.White, 0.3f));
        GameplayMap.Part(o, "Melt", melt.Build("Melt"), Material.Glow("Melt", Rgba.FromBytes(255, 90, 20)), castShadows: false);

        var trigger = o.AddComponent<PlayerTrigger>();
        // Half extents match the melt, so standing on the rim is outside the area.
        trigger.HalfSize = size * 0.5f;
        trigger.Height = 1f;
        var report = o.AddComponent<VornDemo>();
        int reason = Reason;
        trigger.OnPlayerEnter.AddListener(() => report.GameLoose(reason));
    }
}
