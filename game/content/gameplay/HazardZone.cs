using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Fire or a live field: while the player stands in it, sends "ApplyDamage" with whole points to
/// the rig every <see cref="TickSeconds"/>, <see cref="DamagePerSecond"/> points a second.
/// </summary>
public sealed class HazardZone : PlayerZone
{
    public const string DamageMessage = "ApplyDamage";

    // The player's receiver of the damage is found when a zone is made, not at its first blow.
    static HazardZone() => Messages.Prepare<float>(DamageMessage);

    public float DamagePerSecond = 20f;

    public float TickSeconds = 0.2f;

    private float accumulated;

    /// <summary>Damage sent so far (shown by tests and the debug overlay).</summary>
    public float DamageDealt { get; private set; }

    protected override void OnEnter(SceneObject player)
    {
        // The first tick comes at once so stepping in is felt straight away.
        accumulated = TickSeconds;
    }

    protected override void WhileInside(SceneObject player, float deltaTime)
    {
        accumulated += deltaTime;
        while (accumulated >= TickSeconds)
        {
            accumulated -= TickSeconds;
            float amount = MathF.Round(DamagePerSecond * TickSeconds);
            if (amount <= 0)
            {
                continue;
            }

            DamageDealt += amount;
            Vorn.Game.Player.PlayerHealthManager.HazardBlow = true;
            try
            {
                player.SendMessage(DamageMessage, amount);
            }
            finally
            {
                Vorn.Game.Player.PlayerHealthManager.HazardBlow = false;
            }
        }
    }
}
