using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Models;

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

    protected internal override void Read(EntryReader entry)
    {
        Kind = entry.Choice("kind", "fire", Kinds, required: true);
        Position = entry.Point("position");
        var size = entry.Sizes("size", 2, 0f, "[width, depth]");
        Size = size == null ? new Vector2(4f, 4f) : new Vector2(size[0], size[1]);
        DamagePerSecond = entry.Number("damagePerSecond", 20f, 0f);
        ReadAppearsWith(entry);
    }

    protected internal override void Build(LevelBuild build)
    {
        bool electric = Kind == "electric";
        var size = Size;
        var o = new SceneObject(build.Loop, electric ? "ElectricField" : "FirePit");
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;

        var zone = o.AddComponent<HazardZone>();
        zone.HalfSize = size * 0.5f;
        zone.Height = electric ? 2.6f : 1f;
        zone.DamagePerSecond = DamagePerSecond;

        if (electric)
        {
            SiteModels.ElectricField(o, size);
        }
        else
        {
            SiteModels.FirePit(o, size, (int)(o.Transform.Position.X * 13 + o.Transform.Position.Z * 7));
        }
    }
}
