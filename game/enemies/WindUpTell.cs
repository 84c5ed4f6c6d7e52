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

    /// <summary>Speed of a lunge, metres a second (quick: the body has closed in as the fist comes through).</summary>
    public float LungeSpeed = 10f;

    /// <summary>Metres from the enemy's middle to the target's at which its blow lands (a lunge stops there).</summary>
    public float StrikeReach = 1.4f;

    private float lungeLeft;
    private System.Numerics.Vector3 lungeDir;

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

    /// <summary>A wind-up of attack <paramref name="attack"/> (1 … 3) began (or goes on after a flinch, without the sound).</summary>
    public void Begin(int attack, bool fresh = true)
    {
        End();
        int i = attack - 1;
        if (i < 0 || i >= Glows.Length)
        {
            return;
        }

        Showing = attack;
        if (fresh)
        {
            Count++;
        }

        Glows[i]?.SetActive(true);
        if (fresh && Source != null && Clip != null)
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

    /// <summary>
    /// The blow is struck: the enemy steps in towards <paramref name="target"/> (when it has one)
    /// until the target stands at the blow's reach, at most its own lunge's length; a target already
    /// within reach is struck from where the enemy stands.
    /// </summary>
    public void Lunge(System.Numerics.Vector3? target = null)
    {
        if (LungeDistance <= 0.01f)
        {
            return;
        }

        float step = LungeDistance;
        lungeDir = default;
        if (target is { } at)
        {
            var to = at - Transform.Position;
            to.Y = 0f;
            float d = to.Length();
            step = Math.Clamp(d - StrikeReach, 0f, LungeDistance);
            if (d > 1e-3f)
            {
                lungeDir = to / d;
            }
        }

        if (step > 0.01f)
        {
            lungeLeft = step;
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
        var forward = lungeDir.LengthSquared() > 0.5f ? lungeDir : Transform.Forward;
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
