using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>Shows the saved progress (highest open level and coins); rebuilds its texts only when they change.</summary>
public sealed class ProgressBadge : Component
{
    public Text? LevelText;
    public Text? CoinsText;

    private int shownLevel = int.MinValue;
    private int shownCoins = int.MinValue;

    protected override void Update()
    {
        var data = SaveData.Instance;
        if (data.Level != shownLevel)
        {
            shownLevel = data.Level;
            LevelText?.SetNumber("LEVEL ", shownLevel);
        }

        if (data.Coins != shownCoins)
        {
            shownCoins = data.Coins;
            CoinsText?.SetNumber(string.Empty, shownCoins);
        }
    }
}
