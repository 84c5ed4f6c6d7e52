using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// Fades a full-screen UI group in and out (a black panel over the gameplay view). Mission
/// objects use it to hide what they change in the scene. A fade changes only the group's
/// opacity, never whether it takes touches or clicks.
/// </summary>
public sealed class UIFader : Component
{
    /// <summary>Seconds of the fades started by <see cref="FadeIn"/> and <see cref="FadeOut"/>.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The group whose opacity is faded.</summary>
    public CanvasGroup? uiElement;

    /// <summary>Fades <see cref="uiElement"/> from its current opacity to 1.</summary>
    public void FadeIn() => Run(1f);

    /// <summary>Fades <see cref="uiElement"/> from its current opacity to 0.</summary>
    public void FadeOut() => Run(0f);

    /// <summary>
    /// The fade itself: sets the opacity at once and then after every physics step, from
    /// <paramref name="start"/> to <paramref name="end"/> over <paramref name="lerpTime"/> seconds of
    /// game time. A length of 0 or less (or not a number) sets the end value at once.
    /// </summary>
    public IEnumerator FadeCanvasGroup(CanvasGroup? cg, float start, float end, float lerpTime)
    {
        double started = Time.CurrentTime;
        while (true)
        {
            float fraction = Fraction(Time.CurrentTime - started, lerpTime);
            if (cg != null && !cg.IsDestroyed)
            {
                cg.Alpha = start + ((end - start) * fraction);
            }

            if (fraction >= 1f)
            {
                Log.Message("done fader work");
                yield break;
            }

            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Elapsed share of a fade, clamped to [0, 1]; a fade without length is already done.</summary>
    public static float Fraction(double elapsed, float lerpTime)
    {
        if (!(lerpTime > 0f) || !float.IsFinite(lerpTime))
        {
            return 1f;
        }

        return (float)Math.Clamp(elapsed / lerpTime, 0.0, 1.0);
    }

    private void Run(float end)
    {
        if (uiElement == null || uiElement.IsDestroyed)
        {
            Log.Warning("UIFader has no uiElement to fade in the inspector !");
            return;
        }

        StartCoroutine(FadeCanvasGroup(uiElement, uiElement.Alpha, end, FadeSeconds));
    }
}
