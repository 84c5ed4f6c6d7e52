/*
 * Checks how a ParticleEffect emits, ages, moves, stops and copies its particles. A test builds
 * its effect through Make, starts it with Play, moves engine time on with Frames or Seconds, and
 * then reads the counts, the flags or the particles themselves. An effect does nothing until Play
 * is called, and the burst is there as soon as Play returns, with no frame in between.
 */
using System.Numerics;
using Vorn.Engine.Fx;

namespace Vorn.Engine.Tests.Render;

public sealed class ParticleEffectTests : EngineFixture
{
    /// <summary>
    /// Preset_PlaysOutWithoutAllocating looks these up by reflection as parameterless static
    /// methods of ParticlePresets, so renaming a preset breaks that test at run time, not at
    /// compile time.
    /// </summary>
    public static TheoryData<string> Presets => new()
    {
        "MuzzleFlash", "ImpactSparks", "BlastRing", "NovaShockWave", "ContainerExplosion", "Dust",
    };

    private ParticleEffect Make(ParticleSettings s)
    {
        var e = new SceneObject(Loop, "Fx").AddComponent<ParticleEffect>();
        e.Settings = s;
        return e;
    }

    [Fact]
    public void Play_EmitsTheBurst_AndFinishesWhenTheLastParticleDies()
    {
        // Equal lifetimes make the 12 particles die together: at 0.4 s emission (0.1 s) is over
        // but all still live, at 0.6 s none do.
        var e = Make(new ParticleSettings { Burst = 12, Duration = 0.1f, LifetimeMin = 0.5f, LifetimeMax = 0.5f, MaxParticles = 32 });
        Assert.False(e.IsPlaying);

        e.Play();
        Assert.Equal(12, e.AliveCount);
        Assert.True(e.IsPlaying);

        Seconds(0.4f);
        Assert.Equal(12, e.AliveCount);
        Assert.False(e.IsEmitting);
        Seconds(0.2f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void ContinuousEmission_FollowsTheRate_WithinThePool()
    {
        var e = Make(new ParticleSettings { Rate = 60, Duration = 10f, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 1000 });
        e.Play();
        Seconds(1f);
        // 60 a second for 1 s gives 60, and none die within their 5 s; two either side allow for
        // frame rounding.
        Assert.InRange(e.AliveCount, 58, 62);

        // The burst of 50 alone overfills the pool of 40, and with nothing dying the rate finds no
        // free place.
        var capped = Make(new ParticleSettings { Rate = 600, Burst = 50, Duration = 10f, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 40 });
        capped.Play();
        Seconds(0.5f);
        Assert.Equal(40, capped.AliveCount);
    }

    [Fact]
    public void Stop_EndsEmission_AndClearRemovesLiveParticles()
    {
        var e = Make(ParticlePresets.FireThrow());
        e.Play();
        Seconds(0.5f);
        int alive = e.AliveCount;
        Assert.True(alive > 10);

        e.Stop();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        Seconds(1f);
        Assert.False(e.IsPlaying);

        e.Play();
        Seconds(0.2f);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Particles_FallWithGravity_AndStandStillWhilePaused()
    {
        var e = Make(new ParticleSettings { Burst = 1, SpeedMin = 0, SpeedMax = 0, Gravity = 10f, LifetimeMin = 5, LifetimeMax = 5 });
        e.Transform.Position = new Vector3(0, 10, 0);
        e.Play();
        Seconds(1f);
        float y = e.Particles[0].Position.Y;
        // 10 - 10 * 1² / 2 = 5, with half a metre either side for stepwise integration.
        Assert.InRange(y, 4.5f, 5.5f); // about g t² / 2 below the start

        Time.TimeScale = 0;
        Seconds(1f);
        Assert.Equal(y, e.Particles[0].Position.Y);
        Time.TimeScale = 1;
    }

    [Fact]
    public void ConeEmission_StaysWithinTheSpreadAroundForward()
    {
        var e = Make(new ParticleSettings { Burst = 200, MaxParticles = 200, Spread = 10f, SpeedMin = 1, SpeedMax = 1, LifetimeMin = 1, LifetimeMax = 1 });
        e.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // forward turns from -Z to -X
        e.Play();
        // A hair more than the 10° spread, for rounding; a larger cosine means a smaller angle.
        float cos = MathF.Cos(10.01f * MathF.PI / 180f);
        foreach (var p in e.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), -Vector3.UnitX) >= cos);
        }
    }

    [Fact]
    public void CopyOfAPlayingEffect_HasItsOwnParticles()
    {
        var e = Make(new ParticleSettings { Burst = 10, MaxParticles = 20, LifetimeMin = 5, LifetimeMax = 5 });
        e.Play();
        // Copied while ten particles are alive: the copy takes the settings, as its own burst of
        // ten shows later, but neither the particles nor the playing state.
        var copy = SceneObject.Instantiate(e.SceneObject, new Vector3(0, 50, 0), Quaternion.Identity).GetComponent<ParticleEffect>()!;
        Frames(1);
        Assert.Equal(10, e.AliveCount);
        Assert.Equal(0, copy.AliveCount);

        copy.Play();
        Frames(1);
        Assert.Equal(10, copy.AliveCount);
        Assert.True(copy.Particles[0].Position.Y > 45f);
        Assert.True(e.Particles[0].Position.Y < 5f);
        Assert.Equal(2, Loop.GetSystem<FxSystem>().Effects.Count);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Preset_PlaysOutWithoutAllocating(string name)
    {
        var settings = (ParticleSettings)typeof(ParticlePresets).GetMethod(name)!.Invoke(null, null)!;
        var e = Make(settings);
        e.Play();
        Frames(2);
        Assert.True(e.AliveCount > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Called directly, after two warming frames, so that only the particle system's own
            // work is measured.
            Loop.GetSystem<FxSystem>().LateUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A particle emitted at the very end of Duration can still live for LifetimeMax.
        Seconds(settings.Duration + settings.LifetimeMax + 0.1f);
        Assert.False(e.IsPlaying);
    }
}
