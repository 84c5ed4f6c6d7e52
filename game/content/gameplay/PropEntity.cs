using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A prop of a level ("items"): a crate, barrel, container, car, bench or lamp moved into place at
/// level start. With <c>appearsWith</c> it comes into the level when that objective starts, where it
/// is placed (a container let go high above the road falls onto it).
/// </summary>
public sealed class PropEntity : LevelEntity
{
    public string Model { get; set; } = "crate";

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        Model = entry.Choice("model", "crate", Props.Known, required: true, what: "prop model");
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        ReadAppearsWith(entry);
    }

    protected internal override void Build(LevelBuild build)
    {
        string suffix = build.Number + "." + Index;
        var item = Player.BlastProps.Create(build.Loop, Model, "Item " + suffix);
        item.Transform.SetParent(build.ParentFor(this).Transform, false);
        var point = new SceneObject(build.Loop, "ItemPoint " + suffix);
        point.Transform.SetParent(build.Root.Transform, false);
        point.Transform.SetPositionAndRotation(Position, LevelBuilder.Yaw(Yaw));
        build.AddItem(new ItemSpawner { Item = item, SpawnPoint = point.Transform });
    }
}
