using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>What the entity builders of one level work on: its root, its record and the HUD.</summary>
public sealed class LevelBuild
{
    private readonly List<ItemSpawner> items = new();

    internal LevelBuild(LevelFile file, int number, SceneObject root, Level_Data level, GameplayHud? hud)
    {
        File = file;
        Number = number;
        Root = root;
        Level = level;
        Hud = hud;
    }

    public LevelFile File { get; }

    /// <summary>The difficulty and assists the level is built for.</summary>
    public ChallengeRules Rules { get; } = ChallengeRules.InForce;

    /// <summary>The level's number (from 1).</summary>
    public int Number { get; }

    /// <summary>Root of the level's objects; inactive until the controller shows it.</summary>
    public SceneObject Root { get; }

    /// <summary>The level record the controller runs.</summary>
    public Level_Data Level { get; }

    /// <summary>The gameplay HUD (null when a level is built without one, as some tests do).</summary>
    public GameplayHud? Hud { get; }

    /// <summary>Where an entity's objects go: the group its objective switches on, or the level root.</summary>
    public SceneObject ParentFor(LevelEntity entity) =>
        entity.SpawnsWithObjective(File) is int k && k >= 0 && k < Level.Objectives.Length ? TargetsOf(k) : Root;

    /// <summary>The inactive group of objective <paramref name="index"/>'s own objects, made on first use.</summary>
    public SceneObject TargetsOf(int index)
    {
        var objective = Level.Objectives[index];
        if (objective.Targets == null)
        {
            var group = new SceneObject("Objective " + Number + "." + (index + 1) + " targets", false);
            group.Transform.SetParent(Root.Transform, false);
            objective.Targets = group;
        }

        return objective.Targets;
    }

    /// <summary>Adds an item the controller moves to its point at level start.</summary>
    public void AddItem(ItemSpawner item) => items.Add(item);

    internal ItemSpawner[] Items() => items.ToArray();
}
