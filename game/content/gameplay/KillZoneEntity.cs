using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Models;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A molten furnace pit ("killZones"): walking in loses the level at once with its game-over
/// reason. Entry: position, size [width, depth], reason (an index of the game-over reasons).
/// </summary>
public sealed class KillZoneEntity : LevelEntity
{
    /// <summary>The name of a furnace pit's object.</summary>
    public const string ObjectName = "Furnace";

    public Vector3 Position { get; set; }

    /// <summary>Width (x) and depth (z) in metres.</summary>
    public Vector2 Size { get; set; } = new(3f, 3f);

    /// <summary>Index of the game-over reason shown.</summary>
    public int Reason { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        var size = entry.Sizes("size", 2, 0f, "[width, depth]");
        Size = size == null ? new Vector2(3f, 3f) : new Vector2(size[0], size[1]);
        Reason = entry.Whole("reason", GameOverReasons.Destroyed, 0);
        if (Reason >= GameOverReasons.Count)
        {
            entry.Error("reason", "no game-over reason " + Reason + "; the reasons are 0 to " + (GameOverReasons.Count - 1));
            Reason = GameOverReasons.Destroyed;
        }
        ReadAppearsWith(entry);
    }

    protected internal override void Build(LevelBuild build)
    {
        var size = Size;
        var o = new SceneObject(build.Loop, ObjectName);
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;

        SiteModels.Furnace(o, size);

        var trigger = o.AddComponent<PlayerTrigger>();
        trigger.HalfSize = size * 0.5f;
        trigger.Height = 1f;
        var report = o.AddComponent<VornDemo>();
        int reason = Reason;
        trigger.OnPlayerEnter.AddListener(() => report.GameLoose(reason));
    }
}
