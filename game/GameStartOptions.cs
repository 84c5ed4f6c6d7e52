namespace Vorn.Game;

/// <summary>What the command line asked of the game before the first scene.</summary>
public sealed class GameStartOptions
{
    public string? Scene { get; set; }

    public int? Level { get; set; }

    public int? Player { get; set; }

    public bool NoAds { get; set; }

    public int? Seed { get; set; }

    public string? InputFile { get; set; }

    public bool Headless { get; set; }

    /// <summary>Let the autopilot play (the chosen level, or the campaign from it); null for a person.</summary>
    public Autopilot.AutopilotMode? Autopilot { get; set; }

    /// <summary>Which pilot the autopilot flies with.</summary>
    public Autopilot.PilotKind Pilot { get; set; }

    /// <summary>Graphics preset for this run only (not saved); null keeps the player's choice.</summary>
    public Engine.Render.QualityPreset? Quality { get; set; }

    /// <summary>Start-up work begun before the window opened, taken as the game sets up (null: all done as it sets up).</summary>
    public StartAhead? Ahead { get; set; }

    /// <summary>Difficulty for this run only (with its own assists; not saved); null keeps the player's choice.</summary>
    public Vorn.Game.Session.Difficulty? Difficulty { get; set; }
}
