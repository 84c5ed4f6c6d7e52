using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// An ammunition crate ("ammoCrates"): walking into it gives the robot <see cref="Amount"/> bullets
/// (scaled by the difficulty's ammunition assist); it fills again <see cref="Respawn"/> seconds
/// later, so a level with a crate never leaves the player without a way to fight on.
/// Entry: position, yaw, amount (1–500, default 30), respawn (seconds, 5–600, default 25).
/// </summary>
public sealed class AmmoCrateEntity : LevelEntity
{
    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public int Amount { get; set; } = AmmoCrate.DefaultAmount;

    public float Respawn { get; set; } = AmmoCrate.DefaultRespawn;

    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        Amount = entry.Whole("amount", AmmoCrate.DefaultAmount, 1, 500);
        Respawn = entry.Number("respawn", AmmoCrate.DefaultRespawn, 5f, 600f);
    }

    protected internal override void Build(LevelBuild build)
    {
        var o = new SceneObject(build.Loop, "AmmoCrate " + build.Number + "." + Index);
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;
        o.Transform.EulerAngles = new Vector3(0f, Yaw, 0f);
        AmmoCrate.Furnish(o, Math.Max(1, (int)MathF.Round(Amount * build.Rules.CrateAmmunition)), Respawn);
    }
}
