using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// Fades a full-screen UI group in and out (a black panel over the gameplay view). Mission
/// objects use it to hide what they change in the scene. A fade changes only the group's
/// opacity, never whether it takes touches or clicks. Fades ease in and out (they leave and reach
/// their ends gently, half way at half time). With "Screen flashes" off in the settings the panel
/// (<see cref="Veil"/>) is never drawn fully black: faded in, it dims the view to
/// <see cref="QuietDepth"/>.
/// </summary>
public sealed class UIFader : Component
{
    /// <summary>Seconds of the fades started by <see cref="FadeIn"/> and <see cref="FadeOut"/>.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The group whose opacity is faded.</summary>
    public CanvasGroup? uiElement;

    /// <summary>The panel the group shows (its colour's opacity is set from the settings when a fade starts); may be absent.</summary>
    public Image? Veil;

    /// <summary>How dark the panel is drawn at full opacity while "Screen flashes" is off (0–1).</summary>
    public float QuietDepth = 0.7f;

    /// <summary>Fades <see cref="uiElement"/> from its current opacity to 1.</summary>
    public void FadeIn() => Run(1f, FadeSeconds);

    /// <summary>Fades <see cref="uiElement"/> from its current opacity to 0.</summary>
    public void FadeOut() => Run(0f, FadeSeconds);

    /// <summary>Fades <see cref="uiElement"/> from its current opacity to <paramref name="end"/> over <paramref name="seconds"/>.</summary>
    public void FadeTo(float end, float seconds) => Run(end, seconds);

    /// <summary>
    /// The fade itself: sets the opacity at once and then after every physics step, from
    /// <paramref name="start"/> to <paramref name="end"/> over <paramref name="lerpTime"/> seconds of
    /// game time, along an eased curve (<see cref="Eased"/>). A length of 0 or less (or not a
    /// number) sets the end value at once.
    /// </summary>
    public IEnumerator FadeCanvasGroup(CanvasGroup? cg, float start, float end, float lerpTime)
    {
        double started = Time.CurrentTime;
        while (true)
        {
            float fraction = Fraction(Time.CurrentTime - started, lerpTime);
            if (cg != null && !cg.IsDestroyed)
            {
                cg.Alpha = start + ((end - start) * Eased(fraction));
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

    /// <summary>
    /// The share of the way a fade has gone at the elapsed share <paramref name="fraction"/>: a
    /// smooth step, so the screen neither starts nor stops darkening with a jolt (0, ½ and 1 stay
    /// where they are).
    /// </summary>
    public static float Eased(float fraction)
    {
        float t = Math.Clamp(fraction, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Fades run as reused sequence objects: a fade started at a pick-up, a drop-off or a morph builds
    // nothing. Two may overlap (a fade out begun while the fade in takes its last step) and a mission object
    // may start its own: a few are made with the fader, and past those a fade gets a new object.
    private const int FadesHeld = 4;
    private readonly List<Fade> fades = new(FadesHeld);

    protected override void Awake()
    {
        Loop.Scheduler.Reserve(0, FadesHeld);
        while (fades.Count < FadesHeld)
        {
            fades.Add(new Fade());
        }
    }

    protected override void OnDestroy() => Loop.Scheduler.Unreserve(0, FadesHeld);

    protected override void OnDisable()
    {
        // Switched off with its object, the fades stop with the fader's other sequences: their objects are free again.
        if (!SceneObject.ActiveInHierarchy)
        {
            foreach (var f in fades)
            {
                f.InUse = false;
            }
        }
    }

    private Fade NextFade()
    {
        foreach (var f in fades)
        {
            if (!f.InUse)
            {
                return f;
            }
        }

        return new Fade();
    }

    /// <summary>The steps of <see cref="FadeCanvasGroup"/> as an object that is started again for every fade.</summary>
    private sealed class Fade : IEnumerator
    {
        private CanvasGroup? group;
        private float start;
        private float end;
        private float length;
        private double started;
        private bool begun;

        public bool InUse;

        public object? Current => WaitForFixedUpdate.Instance;

        public void Rearm(CanvasGroup? cg, float from, float to, float lerpTime)
        {
            group = cg;
            start = from;
            end = to;
            length = lerpTime;
            begun = false;
            InUse = true;
        }

        public bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }

            if (!begun)
            {
                started = Time.CurrentTime;
                begun = true;
            }

            float fraction = Fraction(Time.CurrentTime - started, length);
            if (group != null && !group.IsDestroyed)
            {
                group.Alpha = start + ((end - start) * Eased(fraction));
            }

            if (fraction >= 1f)
            {
                Log.Message("done fader work");
                group = null;
                InUse = false;
                return false;
            }

            return true;
        }

        public void Reset() => begun = false;
    }

    private void Run(float end, float seconds)
    {
        if (uiElement == null || uiElement.IsDestroyed)
        {
            Log.Warning("UIFader has no uiElement to fade in the inspector !");
            return;
        }

        if (Veil != null && !Veil.IsDestroyed)
        {
            bool flashes = Vorn.Game.Session.GameSettings.Current.ScreenFlashes;
            Veil.Color = Veil.Color.WithAlpha(flashes ? 1f : Math.Clamp(QuietDepth, 0f, 1f));
        }

        var fade = NextFade();
        fade.Rearm(uiElement, uiElement.Alpha, end, seconds);
        StartSequence(fade);
    }
}
