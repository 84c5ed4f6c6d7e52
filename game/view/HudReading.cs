namespace Vorn.Game.View;

/// <summary>
/// What the gameplay HUD and its panels show this frame: the health bar, the ammunition count,
/// the objective line, the level clock, the aiming HUD, the briefing, a training message, the
/// end-of-level panels, and the blows and hits the HUD has flashed since the level began.
/// </summary>
public sealed class HudReading
{
    /// <summary>The health bar's fill, 0 to 1.</summary>
    public float Health { get; internal set; } = 1f;

    /// <summary>The ammunition count on the robot's HUD; −1 when none is shown (the elephant's HUD).</summary>
    public int Ammo { get; internal set; } = -1;

    /// <summary>The objective line at the top of the screen.</summary>
    public string Objective { get; internal set; } = string.Empty;

    /// <summary>Bumped each time the objective line changes.</summary>
    public int ObjectiveVersion { get; internal set; }

    /// <summary>The level clock is on screen (a timed level).</summary>
    public bool TimerShown { get; internal set; }

    /// <summary>Seconds left on the level clock (when shown).</summary>
    public float TimeLeft { get; internal set; }

    /// <summary>The robot's aiming HUD (crosshair and aiming hint) is up.</summary>
    public bool Aiming { get; internal set; }

    /// <summary>The level's briefing is open (its OK button closes it).</summary>
    public bool Briefing { get; internal set; }

    /// <summary>The briefing's text.</summary>
    public string BriefingText { get; internal set; } = string.Empty;

    /// <summary>The level's training runs (its messages come one after another until the last is answered).</summary>
    public bool Training { get; internal set; }

    /// <summary>The training panel shows a message waiting for its answer (1-based step; 0 when none).</summary>
    public int TrainingStep { get; internal set; }

    /// <summary>The training message shown.</summary>
    public string TrainingMessage { get; internal set; } = string.Empty;

    /// <summary>
    /// What the training message asks for, in one word ("move", "sprint", "jump", "crouch", "aim",
    /// "fire", "elephant", "robot", "attack"; "none" when it asks nothing): the level file pairs it
    /// with the message's text.
    /// </summary>
    public string TrainingAsks { get; internal set; } = "none";

    /// <summary>The level offers the switch between robot and elephant (the briefing says so; the HUD shows the switch).</summary>
    public bool SwitchOffered { get; internal set; }

    /// <summary>How the level went, as the game announces it (the end sound, then its panel).</summary>
    public LevelOutcome Outcome { get; internal set; }

    /// <summary>The failed panel's reason, as an index into the game's list of reasons (0 without one).</summary>
    public int LossReason { get; internal set; }

    /// <summary>A level-end panel (complete, final or failed) is on screen.</summary>
    public bool EndPanel { get; internal set; }

    /// <summary>The end panel up is the last level's final one.</summary>
    public bool FinalPanel { get; internal set; }

    /// <summary>Blows taken: the red edge flashes the HUD has shown this level.</summary>
    public int BlowsTaken { get; internal set; }

    /// <summary>Health points lost this level (the bar's drops, the pool counted as 100).</summary>
    public float HealthLost { get; internal set; }

    /// <summary>Shots fired this level: rounds off the robot's ammunition count and shots of the elephant's guns.</summary>
    public int ShotsFired { get; internal set; }

    /// <summary>A boss's bar is on screen (its name, health, phase and status line).</summary>
    public bool BossShown { get; internal set; }

    /// <summary>The boss bar's fill, 0 to 1.</summary>
    public float BossHealth { get; internal set; }

    /// <summary>The phase the bar names (1 …; 0 without a bar).</summary>
    public int BossPhase { get; internal set; }

    /// <summary>What the bar's status line says the boss is doing (armoured, charging, dazed, ...).</summary>
    public Enemies.BossMove BossDoing { get; internal set; }

    /// <summary>Shots that hurt something this level: the hit marker on the crosshair, and the elephant's guns' hits.</summary>
    public int ShotsLanded { get; internal set; }
}
