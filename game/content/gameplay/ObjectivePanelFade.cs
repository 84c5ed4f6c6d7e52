using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Lets the objective panel at the top of the view get out of the way once it has been read: a new
/// objective shows in full for a reading time that grows with its length (counted while the level
/// plays, not while the briefing is up), then the panel fades out, so it no longer covers what the
/// objective names (a gate ahead, an enemy's health bar). It comes back whenever the objective
/// changes and while the game is paused.
/// </summary>
public sealed class ObjectivePanelFade : Component
{
    /// <summary>The objective's text; a change of it shows the panel again.</summary>
    public Text? Instruction;

    /// <summary>While this panel (the briefing) is up the reading time does not run.</summary>
    public SceneObject? Briefing;

    /// <summary>Shortest and longest reading time, seconds of play.</summary>
    public float MinSeconds = 5f;
    public float MaxSeconds = 12f;

    /// <summary>Reading time for each character of the objective, on top of <see cref="MinSeconds"/> less a few.</summary>
    public float SecondsPerCharacter = 0.05f;

    /// <summary>Seconds the panel takes to fade out or in (real time: it also answers a pause).</summary>
    public float FadeSeconds = 0.4f;

    private CanvasGroup? group;
    private string? shownText;
    private float readFor;

    /// <summary>How long the current objective stays in full view, seconds of play.</summary>
    public float ReadingSeconds { get; private set; }

    /// <summary>Whether the panel is meant to be seen now (it fades towards this).</summary>
    public bool Showing { get; private set; } = true;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (group == null)
        {
            return;
        }

        // A new objective (or the first one) is read from the start.
        string text = Instruction?.Value ?? string.Empty;
        if (!ReferenceEquals(text, shownText) && !string.Equals(text, shownText, StringComparison.Ordinal))
        {
            shownText = text;
            readFor = 0f;
            ReadingSeconds = Math.Clamp(MinSeconds - 2f + (text.Length * SecondsPerCharacter), MinSeconds, MaxSeconds);
        }
        else if (!(Briefing != null && Briefing.ActiveInHierarchy))
        {
            readFor += Time.DeltaTime;
        }

        bool paused = Time.TimeScale <= 0f;
        Showing = text.Length > 0 && (paused || readFor < ReadingSeconds);
        float target = Showing ? 1f : 0f;
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        float alpha = group.Alpha;
        if (alpha != target)
        {
            group.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        }
    }
}
