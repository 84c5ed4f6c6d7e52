using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>Dims a level tile's texts while its button is closed.</summary>
public sealed class LevelTileLook : Component
{
    public Text? Number;
    public Text? Caption;
    public Color OpenColor = new(0.92f, 0.94f, 1f);
    public Color ClosedColor = new(0.45f, 0.5f, 0.62f);

    private Button? button;
    private int shown = -1;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        int open = button != null && button.Interactable ? 1 : 0;
        if (open == shown)
        {
            return;
        }

        shown = open;
        var c = open == 1 ? OpenColor : ClosedColor;
        if (Number != null)
        {
            Number.Color = c;
        }

        if (Caption != null)
        {
            Caption.Color = open == 1 ? Color.Hex(0xFFB020) : ClosedColor;
        }
    }
}
