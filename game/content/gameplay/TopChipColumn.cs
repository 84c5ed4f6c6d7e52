using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The chips down the top middle of the HUD, under the objective panel: the level clock, an
/// objective's deadline and the boss's bar, each under the one before that shows, so none covers
/// another and the column reaches no lower than it must (a level without a clock has its deadline,
/// or its boss's bar, where the clock would be). Every chip is given its place each frame, shown
/// or not, so one that comes up stands where it belongs from its first frame.
/// </summary>
public sealed class TopChipColumn : Component
{
    /// <summary>The chips, top first; anchored at the top middle, in the same units.</summary>
    public UIRect?[] Chips = [];

    /// <summary>Where the first chip stands (reference pixels from the top): under the objective panel.</summary>
    public float Top = 106f;

    /// <summary>Reference pixels between one chip and the next.</summary>
    public float Gap = 6f;

    protected override void LateUpdate()
    {
        float y = Top;
        for (int i = 0; i < Chips.Length; i++)
        {
            var chip = Chips[i];
            if (chip == null || chip.IsDestroyed)
            {
                continue;
            }

            if (chip.AnchoredPosition.Y != y)
            {
                chip.AnchoredPosition = new Vector2(chip.AnchoredPosition.X, y);
            }

            if (chip.SceneObject.ActiveInHierarchy)
            {
                y += chip.SizeDelta.Y + Gap;
            }
        }
    }
}
