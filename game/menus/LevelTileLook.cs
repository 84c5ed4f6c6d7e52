/*
 * Each frame the tile compares its button's state and the saved level with what it last drew, and
 * recolours its edge, number and caption only when that pair changed.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>Dims a level tile's texts while its button is closed.</summary>
public sealed class LevelTileLook : Component
{
    public Text? Number;
    public Text? Caption;

    /// <summary>The level the tile stands for; the highest open level gets a highlighted edge.</summary>
    public int Level;
    public Color NewestEdge = new(1f, 0.69f, 0.13f);
    public Color OpenColor = new(0.92f, 0.94f, 1f);
    public Color ClosedColor = new(0.45f, 0.5f, 0.62f);

    private Button? button;
    private Image? tile;
    private Color normalEdge;
    private float normalEdgeWidth;
    private int shown = -1;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        tile = GetComponent<Image>();
        if (tile != null)
        {
            // The edge look set before the first update is kept here, so Update can put it back
            // once the tile stops being the open, newest one.
            normalEdge = tile.OutlineColor;
            normalEdgeWidth = tile.OutlineWidth;
        }
    }

    protected override void Update()
    {
        bool newest = Level == SaveData.Instance.Level;
        // Bit 0 is a usable button, bit 1 the newest level: an open newest tile gives 3, a closed
        // older one 0. The starting -1 matches neither, so the first update paints.
        int open = (button != null && button.Interactable ? 1 : 0) + (newest ? 2 : 0);
        if (open == shown)
        {
            return;
        }

        shown = open;
        bool isOpen = (open & 1) != 0;
        if (tile != null)
        {
            tile.OutlineColor = isOpen && newest ? NewestEdge : normalEdge;
            tile.OutlineWidth = isOpen && newest ? 3f : normalEdgeWidth;
        }

        var c = isOpen ? OpenColor : ClosedColor;
        if (Number != null)
        {
            Number.Color = c;
        }

        if (Caption != null)
        {
            Caption.Color = isOpen ? NewestEdge : ClosedColor;
        }
    }
}
