using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// How hits feel on the HUD. Taking damage: the screen's edges flash red, the view shakes in
/// proportion to the damage, and the hurt sound plays. Dealing damage with a shot: a hit marker
/// flashes on the crosshair.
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

    private float flash;
    private float flashPeak;
    private float marker;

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

    private void Apply()
    {
        if (EdgeFlash != null)
        {
            float a = FlashLevel;
            if (EdgeFlash.Alpha != a)
            {
                EdgeFlash.Alpha = a;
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
