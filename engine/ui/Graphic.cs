namespace Vorn.Engine.UI;

/// <summary>Something the UI painter draws in its element's box, and that pointers can hit.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether pointers stop at this graphic (a click target or a blocking panel).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour a control currently multiplies in (hover, pressed, disabled looks).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>How far a control's hover or focus look lightens this graphic towards white.</summary>
    public float Lift { get; internal set; }
}
