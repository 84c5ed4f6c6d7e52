/*
 * Times two things on one headless scene that Setup builds: a single spawn and despawn through the
 * pool, and a whole frame including the minimap's PreDraw. Setup enters the loop's scope before it
 * creates any object, then runs frames so that measuring starts on a scene already in motion. The
 * scene is not rebuilt between invocations, so each one continues from the state the last one
 * left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Bench.Kits;

/// <summary>
/// Steady-state cost of the small kits: a pooled spawn and despawn, and whole frames of a scene
/// with a launcher firing at a target, a following camera, a route tracker and a radar.
/// </summary>
[MemoryDiagnoser]
public class KitsBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private Prefab template = null!;
    private WeaponLauncher gun = null!;

    /// <summary>
    /// Count rises on spawn and falls on despawn, so a matched pair leaves it where it was.
    /// </summary>
    private sealed class Hook : Component, IPoolable
    {
        public int Count;

        public void OnSpawned() => Count++;

        public void OnDespawned() => Count--;
    }

    /// <summary>
    /// Only adds up damage and never removes its object, so hits do not change the scene's make-up.
    /// </summary>
    private sealed class Target : Component
    {
        public int Hits;

        public void ApplyDamage(DamagePack pack) => Hits += pack.Damage;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        template = new Prefab("Shot", l =>
        {
            var o = new SceneObject(l, "Shot");
            o.AddComponent<Hook>();
            return o;
        });

        var player = new SceneObject(loop, "Robot") { Tag = "Player" };
        var muzzle = new SceneObject(loop, "Muzzle");
        muzzle.Transform.SetParent(player.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 1, -1);
        gun = muzzle.AddComponent<WeaponLauncher>();
        gun.FireInterval = 0.05f;
        var target = new SceneObject(loop, "Enemy");
        target.Transform.Position = new Vector3(0, 1, -15);
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        target.AddComponent<Target>();
        target.AddComponent<MiniMapItem>();
        var tracker = target.AddComponent<RouteTracker>();
        tracker.Points = new[] { new Vector3(-5, 0, -15), new Vector3(5, 0, -15), new Vector3(5, 0, -25), new Vector3(-5, 0, -25) };
        new SceneObject(loop, "MiniMap").AddComponent<MiniMap>();
        new SceneObject(loop, "Camera").AddComponent<CameraFollow>().Target = player.Transform;

        // 240 frames are 4 s of scene time; with a FireInterval of 0.05 s, or three frames, that
        // leaves room for about 80 shots.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }

        // Uses the "Bench" key once here, so the cost of its first use stays out of SpawnDespawn's
        // figures.
        PoolManager.Instance.Despawn(PoolManager.Instance.Spawn("Bench", template, Vector3.Zero, Quaternion.Identity));
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    [Benchmark]
    public void SpawnDespawn()
    {
        var pools = PoolManager.Instance;
        pools.Despawn(pools.Spawn("Bench", template, new Vector3(1, 2, 3), Quaternion.Identity));
    }

    /// <summary>One frame with a shot fired whenever the gun is ready.</summary>
    [Benchmark]
    public void KitsFrame() => Frame();

    private void Frame()
    {
        // Called every frame, although the interval spans three; the launcher's own readiness
        // decides when a shot leaves.
        gun.Fire();
        loop.RunFrame(1f / 60f);
        loop.GetSystem<MiniMapSystem>().PreDraw(0f);
    }
}
