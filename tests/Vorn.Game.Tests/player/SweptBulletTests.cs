using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class SweptBulletTests : PlayerFixture
{
    /// <summary>A robot bullet fired along -Z from the origin with the force, as the gun fires it.</summary>
    private static Bullet Fire(float force, Vector3 from, int targetLayers)
    {
        var copy = BulletRack.Instance.Spawn(PlayerPrefabs.Bullet, from);
        var b = copy.GetComponent<Bullet>()!;
        b.TargetLayer = targetLayers;
        b.DamageAmount = 20f;
        b.AddForce(new Vector3(0, 0, -force), ForceMode.Force);
        return b;
    }

    [Fact]
    public void GameBullets_HaveNoBodyOrColliderOfTheirOwn()
    {
        foreach (var prefab in new[] { PlayerPrefabs.Bullet, EnemyPrefabs.EnemyBullet })
        {
            var o = SceneObject.Instantiate(Loop, prefab, Vector3.Zero, Quaternion.Identity);
            Assert.Null(o.GetComponent<Rigidbody>());
            Assert.Null(o.GetComponent<Collider>());
            Assert.NotNull(o.GetComponent<Bullet>());
        }
    }

    [Theory]
    [InlineData(1000f)]     // the robot's gun: 1000 N over one step on 0.4 kg, about 42 m/s
    [InlineData(20000f)]    // about 830 m/s: 14 m a step
    [InlineData(200000f)]   // about 8 km/s: the wall is crossed inside one step
    public void FastBullet_StopsOnTheFirstThinColliderInItsWay_AndHurtsIt(float force)
    {
        var wall = StaticBox("Wall", new Vector3(0, 1.5f, -30f), new Vector3(6, 3, 0.05f), GameLayers.Enemy);
        var behind = StaticBox("Behind", new Vector3(0, 1.5f, -32f), new Vector3(6, 3, 0.5f), GameLayers.Enemy);
        var hurtWall = wall.AddComponent<DamageReceiver>();
        var hurtBehind = behind.AddComponent<DamageReceiver>();
        Frames(1);

        var b = Fire(force, new Vector3(0, 1.5f, 0), LayerMask.Of(GameLayers.Enemy));
        Frames(50); // 30 m at 42 m/s take 43 frames; the impact lasts 60

        Assert.True(b.Parked);
        Assert.Equal(new[] { 20f }, hurtWall.Amounts.ToArray());
        Assert.Empty(hurtBehind.Amounts);
        Assert.Equal(1, PoolManager.Instance.GetPool(Bullet.ImpactPool).SpawnedCount);
    }

    [Fact]
    public void Speed_FollowsTheForceRule_OneStepOfForceOverMass()
    {
        Frames(1);
        var b = Fire(1000f, new Vector3(0, 20f, 0), 0);
        float expected = 1000f * Time.FixedDeltaTime / PlayerPrefabs.BulletMass;
        Assert.Equal(expected, b.Velocity.Length(), 3);

        Frames(60);
        Assert.False(b.Parked); // nothing in the way: it flies on
        Assert.InRange(-b.Transform.Position.Z, expected * 0.9f, expected * 1.1f); // one second of flight
    }

    [Fact]
    public void EnemyBullet_TakesItsImpulse_AndAWholeLevelOfShootersFillsThePoolAhead()
    {
        Ground();
        var route = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) };
        Loop.BeginBuild();
        var shooters = new List<BaseBehaviour>();
        for (int i = 0; i < 3; i++)
        {
            shooters.Add(EnemyPrefabs.Create(Loop, EnemyKind.Gunner, new Vector3(i * 4f, 0, 0), 0, route));
        }

        Loop.EndBuild();
        Frames(2);
        var pool = PoolManager.Instance[ShootingBehaviour.PoolName];
        Assert.Equal(3 * ShootingBehaviour.BulletsAhead, pool.IdleCount);

        var copy = pool.Spawn(EnemyPrefabs.EnemyBullet, new Vector3(0, 5, 0), Quaternion.Identity);
        var b = copy.GetComponent<Bullet>()!;
        b.AddForce(new Vector3(1000f, 0, 0), ForceMode.Impulse);
        Assert.Equal(40f, b.Velocity.X, 3); // 1000 N s on 25 kg
        Assert.Equal(3 * ShootingBehaviour.BulletsAhead - 1, pool.IdleCount);
    }

    /// <summary>
    /// Each bullet draws its glow as a thin streak lying along its flight and trailing behind it;
    /// a streak standing across the flight shows as a wide slab whenever a shot passes the camera.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 0f)]
    [InlineData(false, 0.6f, 0.2f, -0.77f)]
    [InlineData(true, 1f, 0f, 0f)]
    [InlineData(true, -0.5f, -0.1f, 0.86f)]
    public void Streak_LiesAlongTheFlight_BehindTheBullet(bool enemy, float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var from = new Vector3(0, 20f, 0);
        Bullet b;
        if (enemy)
        {
            var copy = PoolManager.Instance[ShootingBehaviour.PoolName].Spawn(EnemyPrefabs.EnemyBullet, from, Quaternion.Identity);
            b = copy.GetComponent<Bullet>()!;
            b.TargetLayer = 0;
            b.AddForce(dir * 1000f, ForceMode.Impulse);
        }
        else
        {
            b = Fire(0f, from, 0);
            b.AddForce(dir * 1000f, ForceMode.Force);
        }

        Frames(20);
        Assert.False(b.Parked);
        var tracer = b.GetComponent<Tracer>()!;
        var streak = tracer.Streak!;
        var mesh = streak.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        var world = streak.WorldMatrix;
        var head = b.Transform.Position;
        var flight = Vector3.Normalize(b.Velocity);
        float alongMin = float.MaxValue, alongMax = float.MinValue, across = 0f;
        foreach (var p in mesh.Positions)
        {
            var d = Vector3.Transform(p, world) - head;
            float along = Vector3.Dot(d, flight);
            alongMin = MathF.Min(alongMin, along);
            alongMax = MathF.Max(alongMax, along);
            across = MathF.Max(across, (d - (along * flight)).Length());
        }

        Assert.InRange(alongMax, -0.01f, 0.1f);                                   // nothing ahead of the bullet
        Assert.InRange(-alongMin, tracer.MaxLength * 0.9f, tracer.MaxLength * 1.1f); // the full trail behind it
        Assert.InRange(across, 0.01f, 0.1f);                                      // and thin across the flight
    }

    /// <summary>
    /// A shot passing right by the camera is not drawn across the view: a gunner's tracer a hand's
    /// breadth from the lens filled a third of the screen as an orange slab (level 11's waves).
    /// </summary>
    [Fact]
    public void Streak_PassingTheCameraCloseBy_IsNotDrawn()
    {
        var camObject = new SceneObject(Loop, "Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        camObject.Transform.Position = new Vector3(0f, 20f, 0f);

        // Flying along +X, 0.3 m beside the camera, from 12 m before it to 12 m past it.
        var copy = PoolManager.Instance[ShootingBehaviour.PoolName].Spawn(EnemyPrefabs.EnemyBullet, new Vector3(-12f, 20f, 0.3f), Quaternion.Identity);
        var b = copy.GetComponent<Bullet>()!;
        b.TargetLayer = 0;
        b.AddForce(new Vector3(1000f, 0f, 0f), ForceMode.Impulse);
        var renderer = b.GetComponent<Tracer>()!.Streak!.SceneObject.GetComponent<MeshRenderer>()!;
        bool shownFar = false, hiddenNear = false, shownNear = false;
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            float x = b.Transform.Position.X;
            if (x < -4f || x > 6f)
            {
                shownFar |= renderer.Enabled;
            }
            else if (x > -0.5f && x < 1.2f)
            {
                hiddenNear |= !renderer.Enabled;
                shownNear |= renderer.Enabled;
            }
        }

        Assert.True(shownFar, "the tracer is not drawn away from the camera");
        Assert.True(hiddenNear && !shownNear, "the tracer is drawn as it passes the lens");
    }
}
