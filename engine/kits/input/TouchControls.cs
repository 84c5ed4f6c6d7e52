using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>Builders for the on-screen controls in the UI theme: a thumb stick, round action buttons and a look pad.</summary>
public static class TouchControls
{
    /// <summary>A thumb stick feeding "Joystick Move X"/"Joystick Move Y".</summary>
    public static OnScreenJoystick Joystick(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size = 190f)
    {
        var ring = Ui.Box(parent, name, anchor, position, new Vector2(size, size), Color.Hex(0x0E1118, 0.45f), size * 0.5f);
        ring.OutlineWidth = 3f;
        ring.OutlineColor = Color.Hex(0xEEF1F7, 0.35f);
        float knobSize = size * 0.42f;
        var knob = Ui.Box(ring.SceneObject, "Knob", Ui.Center, Vector2.Zero, new Vector2(knobSize, knobSize), Color.Hex(0xEEF1F7, 0.8f), knobSize * 0.5f);
        knob.RaycastTarget = false;
        var stick = ring.SceneObject.AddComponent<OnScreenJoystick>();
        stick.Knob = Ui.RectOf(knob);
        stick.MovementRange = (size - knobSize) * 0.5f;
        return stick;
    }

    /// <summary>A round button holding a named input button, with an icon or a short caption.</summary>
    public static OnScreenButton Button(SceneObject parent, string name, string buttonName, UiIcon icon, Vector2 anchor, Vector2 position,
        float size = 96f, string caption = "")
    {
        var disc = Ui.Box(parent, name, anchor, position, new Vector2(size, size), Color.Hex(0x0E1118, 0.5f), size * 0.5f);
        disc.OutlineWidth = 3f;
        disc.OutlineColor = Color.Hex(0xFF9F1C, 0.8f);
        if (icon != UiIcon.None)
        {
            Ui.Icon(disc.SceneObject, "Icon", icon, Ui.Center, Vector2.Zero, size * 0.46f, Color.Hex(0xEEF1F7, 0.9f));
        }
        else
        {
            var t = Ui.FillLabel(disc.SceneObject, "Label", caption, size * 0.24f, TextAnchor.MiddleCenter, Color.Hex(0xEEF1F7, 0.9f));
            t.Bold = true;
            t.Wrap = false;
        }

        var b = disc.SceneObject.AddComponent<OnScreenButton>();
        b.ButtonName = buttonName;
        b.Look = disc;
        return b;
    }

    /// <summary>An invisible area that turns drags into the look axes.</summary>
    public static OnScreenTouchPad TouchPad(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var area = Ui.Box(parent, name, anchor, position, size, Color.Clear);
        return area.SceneObject.AddComponent<OnScreenTouchPad>();
    }
}
