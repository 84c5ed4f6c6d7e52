using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>Names the chosen level on a loading panel (text rebuilt only when the level changes).</summary>
public sealed class LoadingLevelLabel : Component
{
    public Text? Label;
    public string Prefix = "LEVEL ";

    private int shown = int.MinValue;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int level = GameManager.Instance.CurrentLevel;
        if (level != shown && Label != null)
        {
            shown = level;
            Label.SetNumber(Prefix, level);
        }
    }
}
