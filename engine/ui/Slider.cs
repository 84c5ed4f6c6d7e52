using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// A horizontal value slider between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with
/// a pointer or stepped with left/right while focused. <see cref="Fill"/> shows the fraction and
/// <see cref="Handle"/> follows it.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>Fraction of the range one keyboard step moves.</summary>
    public float KeyStep = 0.05f;

    public SceneEvent<float> OnValueChanged = new();

    /// <summary>An image whose fill amount shows the normalised value.</summary>
    public Image? Fill;

    /// <summary>A knob placed along the track (its horizontal anchors are set each frame).</summary>
    public UIRect? Handle;

    public float Value
    {
        get => value;
        set
        {
            float v = Constrain(value);
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    public override bool Adjust(int direction)
    {
        if (!IsInteractable())
        {
            return true;
        }

        float step = WholeNumbers ? MathF.Max(1f, MathF.Round((MaxValue - MinValue) * KeyStep)) : (MaxValue - MinValue) * KeyStep;
        Value = value + (direction * step);
        return true;
    }

    public override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public override void OnPointerDrag(in PointerEvent e) => SetFromPointer(e.Position);

    internal void SyncLook()
    {
        float t = NormalizedValue;
        if (Fill != null)
        {
            Fill.FillMethod = FillMethod.Horizontal;
            Fill.FillAmount = t;
        }

        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        if (PressCount == 0 || !IsInteractable())
        {
            return;
        }

        var r = GetComponent<UIRect>()?.ScreenRect ?? default;
        if (r.Width > 0)
        {
            NormalizedValue = (p.X - r.X) / r.Width;
        }
    }

    private float Constrain(float v)
    {
        if (float.IsNaN(v))
        {
            v = MinValue;
        }

        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
