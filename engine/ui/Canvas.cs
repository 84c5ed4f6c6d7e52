namespace Vorn.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its elements are laid out in a reference resolution and scaled
/// to the window: the scale keeps the whole reference area visible (the smaller of the width and
/// height ratios). Canvases with a higher <see cref="SortOrder"/> draw on top and receive pointers first.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public int SortOrder;

    /// <summary>Whether arrow keys, Tab and the gamepad's pad move focus between this canvas' controls (off for a gameplay HUD, where they steer).</summary>
    public bool KeyboardNavigation = true;

    /// <summary>Pixels per canvas unit, as of the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    internal int RegistrationOrder;

    protected internal override void OnEnable() => Loop.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable() => Loop.GetSystem<UISystem>().Unregister(this);

    internal static float ScaleFor(float width, float height, float refW, float refH)
    {
        if (refW <= 0 || refH <= 0 || width <= 0 || height <= 0)
        {
            return 1f;
        }

        return MathF.Min(width / refW, height / refH);
    }
}
