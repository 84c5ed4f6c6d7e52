using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Makes a built boss a boss fight: its brain with the level's phases and arena, its roar, the
/// ricochet of bullets off its armour and the sparks of a daze, the arena's ring on the ground,
/// and the escorts it calls, each made at one of its escort points with its kind's place on the
/// level's curve.
/// </summary>
public static class BossArena
{
    private static readonly Material RingMaterial = Material.Glow("BossArenaRing", new Rgba(0.95f, 0.35f, 0.12f));

    public static BossBrain Furnish(BaseBehaviour boss, BossSetup setup, Vector3 position, Transform parent, LevelBuild build)
    {
        var root = boss.SceneObject;
        var brain = root.AddComponent<BossBrain>();
        brain.DisplayName = setup.Name;
        brain.Phases = setup.Phases.ToArray();
        brain.ArenaCentre = setup.ArenaCentre ?? position;
        brain.ArenaRadius = setup.ArenaRadius;
        brain.ChargeDamage *= build.Rules.EnemyDamage;
        // Walls, buildings (on the ground layer), props and heavy loose bodies stop a charge.
        brain.ObstacleMask = Player.GameLayers.ObstacleMask | Engine.Physics.LayerMask.Of(Player.GameLayers.Blast);
        brain.ChargeEvery *= build.Rules.EnemyDelays;
        brain.ChargeWindUp *= build.Rules.EnemyDelays;

        var voice = new SceneObject(build.Loop, "BossVoice");
        voice.Transform.SetParent(root.Transform, false);
        voice.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        brain.Voice = voice.AddComponent<AudioSource>();
        brain.Voice.PlayOnAwake = false;
        brain.Voice.SpatialBlend = 0.6f;
        brain.Voice.MaxDistance = 80f;
        brain.RoarClip = FightSounds.Roar;
        brain.DeflectClip = FightSounds.Ricochet;

        var daze = new SceneObject(build.Loop, "Daze");
        daze.Transform.SetParent(root.Transform, false);
        daze.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var fx = daze.AddComponent<ParticleEffect>();
        fx.Settings = DazeStars();
        brain.DazeEffect = fx;

        Ring(parent, brain.ArenaCentre, brain.ArenaRadius);

        // The escorts are made with the level, each phase's in a group of its own that the phase
        // switches on: calling them mid-fight builds nothing.
        var points = setup.EscortPoints;
        int next = 0;
        var groups = new SceneObject?[setup.Phases.Count];
        for (int k = 0; k < setup.Phases.Count; k++)
        {
            var phase = setup.Phases[k];
            if (phase.EscortCount <= 0 || points.Count == 0)
            {
                continue;
            }

            var group = new SceneObject(build.Loop, setup.Name + " escorts " + (k + 1), false);
            group.Transform.SetParent(parent, false);
            groups[k] = group;
            var kind = Enum.Parse<EnemyKind>(phase.EscortKind);
            for (int i = 0; i < phase.EscortCount; i++)
            {
                var at = points[next++ % points.Count];
                var towards = brain.ArenaCentre - at;
                float yaw = MathF.Atan2(-towards.X, -towards.Z) * (180f / MathF.PI);
                var e = EnemyPrefabs.Create(build.Loop, kind, at, yaw, [at, brain.ArenaCentre], group.Transform, build.File.Challenge.For(kind), build.Rules);
                brain.AddEscort(e);
            }
        }

        var phases = setup.Phases;
        brain.CallEscorts = (b, phase) =>
        {
            int k = phases.IndexOf(phase);
            if (k >= 0 && groups[k] is { } group)
            {
                group.SetActive(true);
                Log.Message("Boss " + b.DisplayName + " calls " + phase.EscortCount + " " + phase.EscortKind.ToLowerInvariant() + (phase.EscortCount == 1 ? "." : "s."));
            }
        };

        return brain;
    }

    /// <summary>The arena's edge: a thin glowing ring on the ground.</summary>
    private static void Ring(Transform parent, Vector3 centre, float radius)
    {
        var ring = new SceneObject(parent.SceneObject.Loop, "BossArena");
        ring.Transform.SetParent(parent, false);
        ring.Transform.Position = new Vector3(centre.X, centre.Y + 0.03f, centre.Z);
        var mesh = Rig.Cached("boss.arena." + radius.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), b => b
            .Torus(Vector3.Zero, radius, 0.12f, Rgba.White, Quaternion.Identity, 96, 4));
        ring.AddComponent<MeshRenderer>().Set(mesh, RingMaterial, false);
    }

    private static ParticleSettings DazeStars() => new()
    {
        Name = "BossDaze",
        Rate = 18f,
        Looping = true,
        MaxParticles = 40,
        LifetimeMin = 0.4f,
        LifetimeMax = 0.8f,
        SpeedMin = 0.6f,
        SpeedMax = 1.4f,
        Spread = 70f,
        StartRadius = 0.7f,
        SizeStart = 0.22f,
        SizeEnd = 0.05f,
        Gravity = -0.5f,
        ColorStart = new Rgba(1f, 0.95f, 0.45f),
        ColorEnd = new Rgba(1f, 0.75f, 0.2f, 0f),
    };
}
