/*
 * Rebuilds the whole label from each target's own hit count, once at Start and again whenever a
 * RangeTarget that holds this board takes damage.
 */
using System.Text;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Player;

/// <summary>The range's score board: hits per target, rewritten only when a target is hit.</summary>
public sealed class RangeScore : Component
{
    public Text? Board;

    public List<RangeTarget> Targets = new();

    private readonly StringBuilder text = new();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (Board == null)
        {
            return;
        }

        // The builder is reused between calls, so the previous text must go first or the lines
        // would pile up.
        text.Clear();
        text.Append("HITS");
        for (int i = 0; i < Targets.Count; i++)
        {
            var t = Targets[i];
            text.Append('\n').Append("Target ").Append(t.Number).Append("   ").Append(t.Hits);
        }

        Board.Value = text.ToString();
    }
}
