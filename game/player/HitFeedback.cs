using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// How hits feel on the HUD. Taking damage: the screen's edges flash red, strongest on the side
/// the blow came from (the top for one from ahead, the bottom for one from behind), the view
/// shakes in proportion to the damage, and the hurt sound plays. Dealing damage with a shot: a
/// hit marker flashes on the crosshair.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>The red frame over the screen's edges; its group's alpha is driven from here.</summary>
    public CanvasGroup? EdgeFlash;

    /// <summary>The marker drawn over the crosshair when a shot hurts something.</summary>
    public Image? HitMarker;

    public AudioSource? HurtSound;

    public float FlashTime = 0.5f;

    public float MarkerTime = 0.2f;

    /// <summary>Damage that gives the strongest flash and shake.</summary>
    public float HeavyDamage = 30f;

    /// <summary>Share of the flash the edges away from the blow keep.</summary>
    public float AwaySide = 0.25f;

    private float flash;
    private float flashPeak;
    private float marker;
    private readonly CanvasGroup?[] sides = new CanvasGroup?[4];
    private readonly float[] sideWeight = [1f, 1f, 1f, 1f];
    private bool sidesFound;

    /// <summary>How strongly each edge shows now relative to the flash (top, bottom, left, right).</summary>
    public float SideWeight(int side) => sideWeight[side];

    /// <summary>How strongly the edges show now, 0 to 1.</summary>
    public float FlashLevel => flashPeak > 0f ? flash / FlashTime * flashPeak : 0f;

    /// <summary>True while the hit marker shows.</summary>
    public bool MarkerShown => marker > 0f;

    /// <summary>Blows the edges have flashed for since this HUD was made.</summary>
    public int BlowsShown { get; private set; }

    /// <summary>Times the hit marker has shown since this HUD was made (one per shot that hurt something).</summary>
    public int MarkersShown { get; private set; }

    protected override void OnEnable()
    {
        PlayerHealthManager.Hurt += OnHurt;
        ShotImpact.PlayerHit += OnPlayerHit;
        Apply();
    }

    protected override void OnDisable()
    {
        PlayerHealthManager.Hurt -= OnHurt;
        ShotImpact.PlayerHit -= OnPlayerHit;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (flash > 0f)
        {
            flash = MathF.Max(0f, flash - dt);
        }

        if (marker > 0f)
        {
            marker = MathF.Max(0f, marker - dt);
        }

        Apply();
    }

    private void OnHurt(int damage)
    {
        float weight = Math.Clamp(damage / MathF.Max(HeavyDamage, 1f), 0.15f, 1f);
        BlowsShown++;
        AimSides(PlayerHealthManager.Instance?.LastBlow);
        if (Vorn.Game.Session.GameSettings.Current.ScreenFlashes)
        {
            flash = FlashTime;
            flashPeak = MathF.Max(FlashLevel, 0.35f + (0.65f * weight));
        }

        Loop.GetSystem<CameraShake>().Kick(0.25f + (0.75f * weight));
        if (HurtSound != null)
        {
            HurtSound.PlayOneShot(HurtSound.Clip, 0.5f + (0.5f * weight));
        }

        Apply();
    }

    private void OnPlayerHit(SceneObject target, System.Numerics.Vector3 at)
    {
        marker = MarkerTime;
        MarkersShown++;
        Apply();
    }

    /// <summary>Weights the edges by where the blow came from, seen along the view; all alike when it is not known.</summary>
    private void AimSides(PlayerBlow? blow)
    {
        var cam = Loop.GetSystem<Vorn.Engine.Render.RenderSystem>().ActiveCamera;
        for (int i = 0; i < 4; i++)
        {
            sideWeight[i] = 1f;
        }

        if (blow is not { } b || cam == null)
        {
            return;
        }

        var t = cam.Transform;
        var to = b.From - t.Position;
        var ahead = t.Forward;
        ahead.Y = 0f;
        var across = t.Right;
        across.Y = 0f;
        float z = System.Numerics.Vector3.Dot(to, ahead.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(ahead) : ahead);
        float x = System.Numerics.Vector3.Dot(to, across.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(across) : across);
        float length = MathF.Sqrt((x * x) + (z * z));
        if (length < 0.3f)
        {
            return;
        }

        x /= length;
        z /= length;
        float away = Math.Clamp(AwaySide, 0f, 1f);
        sideWeight[0] = away + ((1f - away) * MathF.Max(0f, z));
        sideWeight[1] = away + ((1f - away) * MathF.Max(0f, -z));
        sideWeight[2] = away + ((1f - away) * MathF.Max(0f, -x));
        sideWeight[3] = away + ((1f - away) * MathF.Max(0f, x));
    }

    private void Apply()
    {
        if (EdgeFlash != null)
        {
            float a = FlashLevel;
            if (EdgeFlash.Alpha != a)
            {
                EdgeFlash.Alpha = a;
            }

            if (!sidesFound)
            {
                sidesFound = true;
                sides[0] = EdgeFlash.Transform.Find("Top")?.SceneObject.GetComponent<CanvasGroup>();
                sides[1] = EdgeFlash.Transform.Find("Bottom")?.SceneObject.GetComponent<CanvasGroup>();
                sides[2] = EdgeFlash.Transform.Find("Left")?.SceneObject.GetComponent<CanvasGroup>();
                sides[3] = EdgeFlash.Transform.Find("Right")?.SceneObject.GetComponent<CanvasGroup>();
            }

            for (int i = 0; i < 4; i++)
            {
                var side = sides[i];
                if (side != null && side.Alpha != sideWeight[i])
                {
                    side.Alpha = sideWeight[i];
                }
            }

            bool show = a > 0.005f;
            if (EdgeFlash.SceneObject.ActiveSelf != show)
            {
                EdgeFlash.SceneObject.SetActive(show);
            }
        }

        if (HitMarker != null && HitMarker.SceneObject.ActiveSelf != (marker > 0f))
        {
            HitMarker.SceneObject.SetActive(marker > 0f);
        }
    }
}
