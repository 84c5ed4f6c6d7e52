namespace Vorn.Engine.Kits;

/// <summary>
/// Keeps on-screen touch controls out of the way where nobody touches the screen: their group is
/// hidden (not drawn, taking no pointers) until a touch arrives, and hidden again after
/// <see cref="HideAfter"/> seconds without one. With <see cref="AlwaysShown"/> (a touch device)
/// they stay on screen. Time is counted unscaled, so a paused game counts it too.
/// </summary>
public sealed class TouchControlsReveal : Component
{
    /// <summary>Seconds without a touch after which the controls hide again.</summary>
    public float HideAfter = 20f;

    /// <summary>Show the controls all the time (a touch device).</summary>
    public bool AlwaysShown;

    private UI.CanvasGroup? group;
    private float sinceTouch = float.PositiveInfinity;

    /// <summary>Whether the controls are shown this frame.</summary>
    public bool Shown { get; private set; }

    /// <summary>Seconds since the last touch (infinite before the first).</summary>
    public float SecondsSinceTouch => sinceTouch;

    protected internal override void Awake()
    {
        group = GetComponent<UI.CanvasGroup>() ?? SceneObject.AddComponent<UI.CanvasGroup>();
        Apply();
    }

    protected internal override void Update()
    {
        if (Loop.Input.Touches.Count > 0)
        {
            sinceTouch = 0f;
        }
        else if (float.IsFinite(sinceTouch))
        {
            sinceTouch += Time.UnscaledDeltaTime;
        }

        Apply();
    }

    private void Apply()
    {
        Shown = AlwaysShown || sinceTouch < HideAfter;
        if (group == null)
        {
            return;
        }

        group.Alpha = Shown ? 1f : 0f;
        group.Interactable = Shown;
        group.BlocksRaycasts = Shown;
    }
}
