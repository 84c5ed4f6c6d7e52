using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>The player selection screen's UI references, filled with the scene.</summary>
public sealed class Selection_Elements
{
    public SceneObject? LoadingScreen;
    public Image? FillBar;
    public Image? Speed_Bar;
    public Image? Handling_Bar;
    public Image? Acceleration_Bar;
    public Text? InfoText;
    public Button? PlayBtn;
    public SceneObject? NextBtn;
    public SceneObject? PrevBtn;
}
