using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Menus;

/// <summary>A read-only list of the controls in force (action, keys, gamepad), refreshed each time it shows.</summary>
public sealed class ControlsListView : Component
{
    public Text[] Actions = [];
    public Text[] Keys = [];

    /// <summary>The rows shown: one per action (the two look rows make one line).</summary>
    public static List<(string Action, string Keys)> Lines(BindingTable table)
    {
        var lines = new List<(string, string)>();
        bool lookShown = false;
        foreach (var row in table.Rows)
        {
            if (row.IsLook)
            {
                if (!lookShown)
                {
                    lookShown = true;
                    lines.Add((row.Label, "Mouse  /  " + row.PadText));
                }

                continue;
            }

            string keys = row.KeysText;
            lines.Add((row.Label, row.PadText.Length > 0 ? keys + "  /  " + row.PadText : keys));
        }

        return lines;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var lines = Lines(GameControls.Table);
        for (int i = 0; i < Actions.Length && i < Keys.Length; i++)
        {
            bool has = i < lines.Count;
            Actions[i].Value = has ? lines[i].Action : string.Empty;
            Keys[i].Value = has ? lines[i].Keys : string.Empty;
        }
    }
}
