using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The ammunition chip's warning: from <see cref="LowAt"/> bullets down the count turns amber and
/// "LOW AMMO" pulses beside it; at none it turns red and says where more is ("NO AMMO - find a
/// crate" when the level has crates). Only the state changes write text; the pulse is a colour.
/// </summary>
public sealed class AmmoWarning : Component
{
    public const int DefaultLowAt = 20;

    public static readonly Color Low = Color.FromBytes(250, 176, 40);
    public static readonly Color Empty = Color.FromBytes(240, 70, 60);

    public Text? Count;
    public Text? Warning;
    public int LowAt = DefaultLowAt;

    private Color normal = Color.White;
    private int state = -1;

    /// <summary>0 enough, 1 low, 2 empty (diagnostics and tests).</summary>
    public int State => state;

    protected override void Awake()
    {
        if (Count != null)
        {
            normal = Count.Color;
        }
    }

    protected override void Update()
    {
        int count = aimNshoot.CurrentBullets;
        int now = count <= 0 ? 2 : count <= LowAt ? 1 : 0;
        if (now != state)
        {
            state = now;
            Show(now);
        }

        if (Warning != null && state > 0)
        {
            float pulse = 0.55f + (0.45f * MathF.Abs(MathF.Sin(Time.UnscaledTime * (state == 2 ? 5f : 3f))));
            var c = state == 2 ? Empty : Low;
            Warning.Color = new Color(c.R, c.G, c.B, pulse);
        }
    }

    private void Show(int s)
    {
        if (Count != null)
        {
            Count.Color = s switch { 2 => Empty, 1 => Low, _ => normal };
        }

        if (Warning == null)
        {
            return;
        }

        Warning.SceneObject.SetActive(s > 0);
        if (s == 2)
        {
            Warning.Value = SceneObject.FindFirstObjectOfType<AmmoCrate>() != null ? "NO AMMO - find a crate" : "NO AMMO";
        }
        else if (s == 1)
        {
            Warning.Value = "LOW AMMO";
        }
    }
}
