using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>What the entity builders of one level work on: its root, its record and the HUD.</summary>
public sealed class LevelBuild
{
    private readonly List<ItemSpawner> items = new();
    private readonly Dictionary<int, SceneObject> arrivals = new();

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

    /// <summary>The loop the level is built in.</summary>
    public GameLoop Loop => Root.Loop;

    /// <summary>The level record the controller runs.</summary>
    public Level_Data Level { get; }

    /// <summary>The gameplay HUD (null when a level is built without one, as some tests do).</summary>
    public GameplayHud? Hud { get; }

    /// <summary>
    /// Where an entity's objects go: the group its objective switches on (for something that
    /// merely comes into the level with an objective, <c>appearsWith</c>, a group of its own
    /// switched on at the same moment), or the level root.
    /// </summary>
    public SceneObject ParentFor(LevelEntity entity)
    {
        if (entity.SpawnsWithObjective(File) is not int k || k < 0 || k >= Level.Objectives.Length)
        {
            return Root;
        }

        return entity.AppearsWith == k && entity is not LevelTarget ? ArrivalsOf(k) : TargetsOf(k);
    }

    /// <summary>
    /// The inactive group of what comes into the level when objective <paramref name="index"/>
    /// starts without being one of its targets (a fire that flares up, a prop that drops, a ride
    /// that sets off): made on first use, switched on by a key in the objective's own group.
    /// </summary>
    public SceneObject ArrivalsOf(int index)
    {
        if (!arrivals.TryGetValue(index, out var group))
        {
            group = new SceneObject(Loop, "Objective " + Number + "." + (index + 1) + " arrivals", false);
            group.Transform.SetParent(Root.Transform, false);
            arrivals[index] = group;
            var key = new SceneObject(Loop, "Arrivals key");
            key.Transform.SetParent(TargetsOf(index).Transform, false);
            key.AddComponent<ArrivalsKey>().Arrivals = group;
        }

        return group;
    }

    /// <summary>The inactive group of objective <paramref name="index"/>'s own objects, made on first use.</summary>
    public SceneObject TargetsOf(int index)
    {
        var objective = Level.Objectives[index];
        if (objective.Targets == null)
        {
            var group = new SceneObject(Loop, "Objective " + Number + "." + (index + 1) + " targets", false);
            group.Transform.SetParent(Root.Transform, false);
            objective.Targets = group;
        }

        return objective.Targets;
    }

    /// <summary>Adds an item the controller moves to its point at level start.</summary>
    public void AddItem(ItemSpawner item) => items.Add(item);

    internal ItemSpawner[] Items() => items.ToArray();
}

/// <summary>Switched on with its objective: it brings that objective's arrivals into the level.</summary>
public sealed class ArrivalsKey : Component
{
    public SceneObject? Arrivals;

    private int steps;

    protected override void OnEnable()
    {
        Arrivals?.SetActive(true);
        steps = 0;
    }

    // Loose things placed while switched off wait asleep where they were put: woken once they are
    // in the world (the step after they came in), a crate let go up high falls.
    protected override void FixedUpdate()
    {
        if (++steps < 2 || Arrivals == null)
        {
            return;
        }

        foreach (var body in Arrivals.GetComponentsInChildren<Vorn.Engine.Physics.Rigidbody>())
        {
            if (!body.IsKinematic)
            {
                body.WakeUp();
            }
        }

        Enabled = false;
    }
}
