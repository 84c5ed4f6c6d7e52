using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;

namespace Vorn.Game.Enemies;

/// <summary>
/// What a person sees and hears of a melee enemy's coming blow: while a wind-up state plays, the
/// limb that will strike glows and a rising whine sounds from the enemy, so the player can step
/// away before the blow can land.
/// </summary>
public sealed class WindUpTell : Component
{
    /// <summary>The glow on the limb of each attack (attack 1, 2, 3); any may be missing.</summary>
    public SceneObject?[] Glows = new SceneObject?[3];

    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Metres the enemy steps in with a blow as it strikes (0: it strikes where it stands).</summary>
    public float LungeDistance;

    /// <summary>What stops a lunge (walls, props).</summary>
    public int ObstacleMask;

    /// <summary>Speed of a lunge, metres a second.</summary>
    public float LungeSpeed = 7f;

    private float lungeLeft;

    /// <summary>Lunges made so far (diagnostics and tests).</summary>
    public int Lunges { get; private set; }

    /// <summary>The attack being wound up (1 … 3), 0 when none.</summary>
    public int Showing { get; private set; }

    /// <summary>Wind-ups shown so far (diagnostics and tests).</summary>
    public int Count { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < Glows.Length; i++)
        {
            Glows[i]?.SetActive(false);
        }
    }

    /// <summary>A wind-up of attack <paramref name="attack"/> (1 … 3) began.</summary>
    public void Begin(int attack)
    {
        End();
        int i = attack - 1;
        if (i < 0 || i >= Glows.Length)
        {
            return;
        }

        Showing = attack;
        Count++;
        Glows[i]?.SetActive(true);
        if (Source != null && Clip != null)
        {
            Source.PlayOneShot(Clip);
        }
    }

    /// <summary>The wind-up ended (struck, interrupted, or the enemy died).</summary>
    public void End()
    {
        if (Showing > 0)
        {
            Glows[Showing - 1]?.SetActive(false);
        }

        Showing = 0;
    }

    /// <summary>The blow is struck: the enemy steps in with it, its own lunge's length.</summary>
    public void Lunge()
    {
        if (LungeDistance > 0.01f)
        {
            lungeLeft = LungeDistance;
            Lunges++;
        }
    }

    protected override void Update()
    {
        if (lungeLeft <= 0f)
        {
            return;
        }

        float step = MathF.Min(lungeLeft, LungeSpeed * Time.DeltaTime);
        lungeLeft -= step;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            lungeLeft = 0f;
            return;
        }

        forward = System.Numerics.Vector3.Normalize(forward);
        var chest = Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        if (ObstacleMask != 0 && Vorn.Engine.Physics.Physics.Raycast(chest, forward, out _, step + 0.6f, ObstacleMask, Vorn.Engine.Physics.QueryTriggers.Ignore))
        {
            lungeLeft = 0f;
            return;
        }

        Transform.Position += forward * step;
    }

    protected override void OnDisable()
    {
        lungeLeft = 0f;
        End();
    }
}
