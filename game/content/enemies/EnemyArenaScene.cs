using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Enemies;

/// <summary>
/// A practice yard for tuning enemies: a brute, a boss and a gunner patrol around a standing
/// training robot, see it, chase it and fight it, watched from a raised camera. The robot's health
/// pool is huge so the fight goes on.
/// </summary>
public static class EnemyArenaScene
{
    public const string Name = "EnemyArena";

    /// <summary>The yard's enemies fight as a level's do on Normal with the kinds' own values (wind-ups, aim, pauses).</summary>
    private static readonly Vorn.Game.Session.ChallengeRules Normal = new(Vorn.Game.Session.Difficulty.Normal, new Vorn.Game.Session.Assists());

    [SceneDefinition(Name, 23)]
    public static void Build(GameLoop loop) => BuildYard(loop, 1);

    /// <summary>The yard with <paramref name="perKind"/> enemies of each kind (the benchmark runs 10 of each).</summary>
    public static void BuildYard(GameLoop loop, int perKind, bool withTarget = true)
    {
        Player.PracticeGround.Lay(loop, 90f, Rgba.FromBytes(104, 132, 86), 0.008f, -50f, 35f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var crate = ModelKit.Container(loop, i % 3);
            crate.Transform.Position = new Vector3(MathF.Cos(a) * 22f, 0, MathF.Sin(a) * 22f);
            crate.Transform.EulerAngles = new Vector3(0, i * 30f, 0);
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 2.6f, 6f);
            box.Center = new Vector3(0, 1.3f, 0);
            crate.Layer = GameLayers.Props;
        }

        var pool = new SceneObject(loop, "Player Health").AddComponent<PlayerHealthManager>();
        pool.playerHealthAmount = 1_000_000f;

        if (withTarget)
        {
            TrainingRobot(loop);
        }

        for (int i = 0; i < perKind; i++)
        {
            // Up to ten of a kind stand in rows of five; larger crowds in denser rows that stay on the yard.
            float o = perKind <= 10 ? (i == 0 ? 0f : ((i % 5) - 2) * 3.5f) : ((i % 12) - 5.5f) * 2.6f;
            float r = perKind <= 10 ? 14f + (i / 5 * 8f) : 12f + (i / 12 * 5f);
            EnemyPrefabs.Create(loop, EnemyKind.Brute, new Vector3(-r + o, 0, -r), 0, Square(-r + o, -r, 8), rules: Normal);
            EnemyPrefabs.Create(loop, EnemyKind.Boss, new Vector3(r + o, 0, -r), 0, Square(r + o, -r, 8), rules: Normal);
            EnemyPrefabs.Create(loop, EnemyKind.Gunner, new Vector3(o, 0, r + 2), 180, Square(o, r + 2, 8), rules: Normal);
        }

        var cam = new SceneObject(loop, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 7, 13);
        cam.Transform.LookAt(new Vector3(0, 0.8f, -1));
        cam.AddComponent<Camera>().FieldOfView = 55f;
    }

    private static void TrainingRobot(GameLoop loop)
    {
        var dummy = ModelKit.Robot(loop, 1);
        dummy.Name = "Training Robot";
        dummy.Tag = "Player";
        dummy.Layer = GameLayers.Player;
        var capsule = dummy.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        dummy.AddComponent<Rigidbody>().IsKinematic = true;
        dummy.AddComponent<RobotHealthManager>();
        var look = new SceneObject(loop, "LookAt") { Tag = "LookAt" };
        look.Transform.SetParent(dummy.Transform, false);
        look.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
    }

    private static Vector3[] Square(float x, float z, float half) => new[]
    {
        new Vector3(x - half, 0, z - half),
        new Vector3(x + half, 0, z - half),
        new Vector3(x + half, 0, z + half),
        new Vector3(x - half, 0, z + half),
    };
}
