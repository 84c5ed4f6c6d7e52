using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>A HUD button that holds a named input button while a pointer presses it (a tap still counts as one press).</summary>
public sealed class OnScreenButton : Component, IPointerHandler
{
    public string ButtonName = InputKit.Fire;

    /// <summary>Drawn darker while held (optional).</summary>
    public Graphic? Look;

    private int holds;

    public bool IsHeld => holds > 0;

    public void OnPointerDown(in PointerEvent e)
    {
        holds++;
        Loop.GetSystem<InputKitSystem>().OnScreenButton(ButtonName, true);
        Tint();
    }

    public void OnPointerDrag(in PointerEvent e)
    {
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (holds == 0)
        {
            return;
        }

        holds--;
        Loop.GetSystem<InputKitSystem>().OnScreenButton(ButtonName, false);
        Tint();
    }

    protected internal override void OnDisable()
    {
        var kit = Loop.GetSystem<InputKitSystem>();
        for (; holds > 0; holds--)
        {
            kit.OnScreenButton(ButtonName, false);
        }

        Tint();
    }

    private void Tint()
    {
        var g = Look ?? GetComponent<Graphic>();
        if (g != null)
        {
            g.Tint = holds > 0 ? new Color(0.7f, 0.7f, 0.7f) : Color.White;
        }
    }
}
