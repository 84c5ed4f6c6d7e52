using System.Numerics;

namespace Vorn.Engine.Fx;

/// <summary>
/// A particle emitter: <see cref="Play"/> starts a run (a burst and/or continuous emission for
/// <see cref="ParticleSettings.Duration"/>), <see cref="Stop"/> ends emission and lets live
/// particles fade. Particles live in a fixed pool sized by <see cref="ParticleSettings.MaxParticles"/>,
/// so a playing effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component, IPrepareAhead
{
    internal int SlotIndex = -1;
    private Particle[] particles = Array.Empty<Particle>();
    private ParticleSettings settings = new();
    private float runTime;
    private float emitCarry;
    private bool emitting;
    private uint rng = 0x9E3779B9u;

    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? new ParticleSettings();
            EnsurePool();
        }
    }

    /// <summary>Starts playing as soon as the effect is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || AliveCount > 0;

    public bool IsEmitting => emitting;

    public int AliveCount { get; private set; }

    /// <summary>The live particles (the first <see cref="AliveCount"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    /// <summary>Starts a run from the effect's current position.</summary>
    public void Play()
    {
        EnsurePool();
        emitting = true;
        runTime = 0;
        emitCarry = 0;
        Emit(Thinned(settings.Burst));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            AliveCount = 0;
        }
    }

    /// <summary>Emits a number of particles now.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (count <= 0 || SceneObject == null)
        {
            return;
        }

        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && AliveCount < particles.Length; i++)
        {
            ref var p = ref particles[AliveCount++];
            var dir = Direction(rot);
            var start = origin;
            if (settings.StartRadius > 0)
            {
                start += RandomInSphere() * settings.StartRadius;
            }

            p.Position = start;
            p.Velocity = dir * Range(settings.SpeedMin, settings.SpeedMax);
            p.Age = 0;
            p.Lifetime = MathF.Max(Range(settings.LifetimeMin, settings.LifetimeMax), 0.01f);
        }
    }

    /// <summary>A burst thinned to the graphics quality's particle density (a burst is never thinned to nothing).</summary>
    private static int Thinned(int burst)
    {
        float density = Render.Graphics.Current.ParticleDensity;
        return burst <= 0 || density >= 1f ? burst : Math.Max(1, (int)MathF.Round(burst * MathF.Max(density, 0.1f)));
    }

    internal void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        var s = settings;
        if (emitting)
        {
            runTime += dt;
            if (s.Rate > 0)
            {
                emitCarry += s.Rate * dt * Render.Graphics.Current.ParticleDensity;
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }

            if (runTime >= s.Duration)
            {
                if (s.Looping)
                {
                    runTime -= MathF.Max(s.Duration, 1e-3f);
                    Emit(Thinned(s.Burst));
                }
                else
                {
                    emitting = false;
                }
            }
        }

        float drag = MathF.Max(0f, 1f - (s.Drag * dt));
        var gravity = new Vector3(0, -s.Gravity * dt, 0);
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--AliveCount];
                continue;
            }

            p.Velocity = (p.Velocity * drag) + gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    protected internal override void Awake()
    {
        rng = 0x9E3779B9u ^ (Loop.Random.NextEffectSeed() * 2654435761u);

        // A copy of a live effect must not share its original's pool; a pool made ahead for this one is kept.
        if (!ReferenceEquals(poolOwner, this))
        {
            particles = Array.Empty<Particle>();
        }

        poolOwner = this;
        AliveCount = 0;
        emitting = false;
        EnsurePool();
    }

    // The effect its particle pool was made for (a copy of a live effect starts out with its original's).
    private ParticleEffect? poolOwner;

    /// <summary>An effect built switched off makes its particle pool while the scene loads, not when it first plays.</summary>
    void IPrepareAhead.PrepareAhead()
    {
        if (!ReferenceEquals(poolOwner, this))
        {
            particles = Array.Empty<Particle>();
            AliveCount = 0;
        }

        poolOwner = this;
        EnsurePool();
    }

    protected internal override void OnEnable()
    {
        Loop.GetSystem<FxSystem>().Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Loop.GetSystem<FxSystem>().Remove(this);
        emitting = false;
        AliveCount = 0;
    }

    private void EnsurePool()
    {
        int size = Math.Clamp(settings.MaxParticles, 1, 100_000);
        if (particles.Length != size)
        {
            var next = new Particle[size];
            int keep = Math.Min(AliveCount, size);
            Array.Copy(particles, next, keep);
            particles = next;
            AliveCount = keep;
        }
    }

    private Vector3 Direction(Quaternion rot)
    {
        switch (settings.Shape)
        {
            case EmitterShape.Sphere:
                return RandomOnSphere();
            case EmitterShape.Ring:
            {
                float a = Next() * MathF.PI * 2f;
                float lift = MathF.Sin(settings.Spread * MathF.PI / 180f) * ((Next() * 2f) - 1f);
                return Vector3.Normalize(Vector3.Transform(new Vector3(MathF.Cos(a), lift, MathF.Sin(a)), rot));
            }

            case EmitterShape.Hemisphere:
            {
                var d = RandomOnSphere();
                return new Vector3(d.X, MathF.Abs(d.Y), d.Z);
            }

            default:
            {
                float half = settings.Spread * MathF.PI / 180f;
                float cosMax = MathF.Cos(half);
                float z = cosMax + ((1f - cosMax) * Next());
                float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
                float a = Next() * MathF.PI * 2f;
                var local = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), -z);
                return Vector3.Transform(local, rot);
            }
        }
    }

    private Vector3 RandomOnSphere()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private Vector3 RandomInSphere() => RandomOnSphere() * MathF.Cbrt(Next());

    private float Range(float a, float b) => a + ((b - a) * Next());

    /// <summary>Cosmetic random numbers of this effect only (gameplay randomness is untouched).</summary>
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}
