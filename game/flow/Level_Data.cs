using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>One level of the gameplay scene; level n is element n − 1 of the controller's levels.</summary>
public sealed class Level_Data
{
    /// <summary>Root of everything that belongs to the level; shown when played, destroyed otherwise.</summary>
    public SceneObject? LevelObject;

    public PlayerSpawn PrimaryPlayer = new();

    public bool EnableSecondarySpawns;

    public PlayerSpawn[] SecondaryPlayers = [];

    public ItemSpawner[] Items = [];

    /// <summary>Objectives in the order they are done; their count of completions wins the level.</summary>
    public Objectives_Info[] Objectives = [];

    public bool isStartWithElephant;

    /// <summary>Where the starting form is placed; null uses the primary player's spawn point.</summary>
    public Transform? FormPlacement;

    public bool isTimeBased;

    public int Minutes;

    public int Seconds;

    public bool GiveReward;

    public Reward_Data[] RewardLevels = [];

    /// <summary>The share of the robot's shots, and of the elephant's, that must land for the third star.</summary>
    public float RobotStarAccuracy = Session.LevelResult.ThreeStarAccuracy;

    public float ElephantStarAccuracy = Session.LevelResult.ElephantThreeStarAccuracy;

    public string description = string.Empty;

    /// <summary>The level's content has errors: it is not built and cannot be played.</summary>
    public bool Broken;

    /// <summary>The time limit in seconds (also defined for levels without a timer).</summary>
    public int TimeLimit => (Minutes * 60) + Seconds;
}
