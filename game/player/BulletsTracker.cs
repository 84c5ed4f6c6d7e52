/*
 * Polls the shared ammunition count every frame and rewrites the label only when the number has
 * changed.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>Shows the robot's ammunition count as a whole number.</summary>
public sealed class BulletsTracker : Component
{
    public Text? BulletAmount;

    /// <summary>
    /// Starts at int.MinValue so that even a first count of 0 is written.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        int count = aimNshoot.CurrentBullets;
        if (BulletAmount == null || count == shown)
        {
            return;
        }

        shown = count;
        BulletAmount.SetNumber(string.Empty, count);
    }
}
