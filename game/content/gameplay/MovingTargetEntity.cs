using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A practice target that slides back and forth ("movingTargets"): position, yaw (it slides along
/// its facing), distance of one slide in metres, duration of a slide and the pause before each.
/// </summary>
public sealed class MovingTargetEntity : LevelEntity
{
    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public float Distance { get; set; } = 6f;

    public float Duration { get; set; } = 1.2f;

    public float Delay { get; set; } = 2f;

    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        Distance = entry.Number("distance", 6f, 0f, 50f);
        Duration = entry.Number("duration", 1.2f, 0.05f, 30f);
        Delay = entry.Number("delay", 2f, 0f, 60f);
    }

    protected internal override void Build(LevelBuild build)
    {
        var size = new Vector3(1.2f, 2.4f, 0.3f);
        var o = new SceneObject(build.Loop, "Moving Target " + build.Number + "." + (Index + 1)) { Layer = GameLayers.Enemy };
        o.Transform.SetParent(build.Root.Transform, false);
        o.Transform.SetPositionAndRotation(Position + new Vector3(0, size.Y * 0.5f, 0), LevelBuilder.Yaw(Yaw));
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(size), Material.Lit("MovingTarget", Rgba.FromBytes(240, 150, 40)));
        o.AddComponent<RangeTarget>();
        var move = o.AddComponent<MoveTargetDemo>();
        move.duration = Duration;
        move.speed = Distance / Duration;
        move.delay = Delay;
    }
}
