using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The health pool shared by the robot and the elephant, shown as the HUD's fill bar. Emptying it
/// switches the player off and loses the level.
/// </summary>
public sealed class PlayerHealthManager : Component, IPlayerPool
{
    /// <summary>The pool of the game session of the loop running on this thread.</summary>
    public static PlayerHealthManager? Instance
    {
        get => SessionState.Instance;
        set
        {
            SessionState.Instance = value;
            GameSession.Current.PlayerPool = value;
        }
    }

    /// <summary>The health bar's fill image.</summary>
    public Image? FG;

    /// <summary>Current health; its scene value is the starting and maximum health.</summary>
    public float playerHealthAmount = 100f;

    /// <summary>Health left (<see cref="playerHealthAmount"/>).</summary>
    public float Health => playerHealthAmount;

    /// <summary>Maximum health, taken from <see cref="playerHealthAmount"/> at start.</summary>
    public float playerTotalHealth;

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
        }

        playerTotalHealth = playerHealthAmount;
        UpdateBar();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Takes whole health points off the pool; at 0 or below the level is lost.</summary>
    public void ReducePlayerHealth(int damageAmount)
    {
        bool wasAlive = playerHealthAmount > 0f;
        var state = SessionState;
        var blow = state.Blame;
        state.Blame = null;
        if (damageAmount > 0 && wasAlive)
        {
            LastBlow = blow;
        }

        playerHealthAmount -= damageAmount;
        UpdateBar();
        if (damageAmount > 0 && wasAlive)
        {
            state.Hurt?.Invoke(damageAmount);
        }

        if (playerHealthAmount <= 0f)
        {
            var player = SceneObject.FindWithTag("Player");
            if (wasAlive)
            {
                DefeatedByHazard = HazardBlow;
                DefeatedBy = HazardBlow ? null : blow?.Who;
                DefeatedAsElephant = player != null && player.GetComponent<ElephantHealthManager>() != null;
            }

            if (player != null)
            {
                // The robot does not vanish: a wreck of it topples where it stood.
                RobotWreck.Leave(player);
                player.SetActive(false);
            }

            GameManager.Instance.GameLoose(0);
        }
    }

    /// <summary>Set by a hazard (fire, a live field) around its own blows, so a loss can name it.</summary>
    public static bool HazardBlow
    {
        get => SessionState.HazardBlow;
        set => SessionState.HazardBlow = value;
    }

    /// <summary>The blow that emptied the pool came from a hazard rather than an enemy.</summary>
    public bool DefeatedByHazard { get; private set; }

    /// <summary>What dealt the blow that emptied the pool ("a gunner's fire"), when it said so; null otherwise.</summary>
    public string? DefeatedBy { get; private set; }

    /// <summary>The elephant was in play when the pool emptied.</summary>
    public bool DefeatedAsElephant { get; private set; }

    /// <summary>The last blow that cost health and said what dealt it, and from where.</summary>
    public PlayerBlow? LastBlow { get; private set; }

    /// <summary>
    /// Says what deals the damage about to reach the pool (an enemy's shot, blow or charge) and
    /// where it comes from, for the hit's direction on the HUD and for the loss panel; the next
    /// damage the pool takes uses it up. <see cref="Unblame"/> drops it when the blow missed.
    /// </summary>
    public static void Blame(string who, System.Numerics.Vector3 from) => SessionState.Blame = new PlayerBlow(who, from);

    /// <summary>Drops a blame that no damage used (a shot that struck something else).</summary>
    public static void Unblame() => SessionState.Blame = null;

    /// <summary>The player lost health (whole points) while still standing; hit feedback listens.</summary>
    public static event Action<int>? Hurt
    {
        add => SessionState.Hurt += value;
        remove => SessionState.Hurt -= value;
    }

    private void UpdateBar()
    {
        if (FG != null)
        {
            FG.FillAmount = playerTotalHealth > 0f ? Math.Clamp(playerHealthAmount / playerTotalHealth, 0f, 1f) : 0f;
        }
    }

    /// <summary>What the health pool keeps for the game session.</summary>
    private sealed class HealthState
    {
        internal PlayerHealthManager? Instance;
        internal bool HazardBlow;
        internal Action<int>? Hurt;
        internal PlayerBlow? Blame;
    }

    private static HealthState SessionState => Vorn.Game.Session.GameSession.Current.Part<HealthState>();
}
