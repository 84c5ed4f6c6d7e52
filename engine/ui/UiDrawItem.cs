namespace Vorn.Engine.UI;

/// <summary>One graphic to draw this frame, in back-to-front order, with its box and final colour.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, RectF rect, Color color, float scale, bool blocks, bool focused, IPointerHandler? handler, bool interactable)
    {
        Graphic = graphic;
        Rect = rect;
        Color = color;
        Scale = scale;
        Blocks = blocks;
        Focused = focused;
        Handler = handler;
        Interactable = interactable;
    }

    public Graphic Graphic { get; }

    public RectF Rect { get; }

    /// <summary>The graphic's colour times its control tint and the groups' opacity.</summary>
    public Color Color { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Whether pointers stop here (no group above lets them through).</summary>
    public bool Blocks { get; }

    /// <summary>The control this graphic shows has keyboard or gamepad focus.</summary>
    public bool Focused { get; }

    internal IPointerHandler? Handler { get; }

    /// <summary>No group above switched interaction off (pointer presses reach the handler).</summary>
    internal bool Interactable { get; }
}
