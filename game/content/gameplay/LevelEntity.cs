namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// One entry of a level file's entity lists (an enemy, a prop, a hazard, ...). Each kind is one
/// class deriving from this (or from <see cref="LevelTarget"/> when it completes an objective) that
/// reads and checks its JSON entry and builds its scene objects under the level.
/// </summary>
/// <remarks>
/// <para><b>Adding a level-entity kind</b> takes one new file and one registry line:</para>
/// <list type="number">
/// <item>Create <c>game/content/gameplay/&lt;Name&gt;Entity.cs</c> with a sealed class deriving from
/// <see cref="LevelEntity"/> (or <see cref="LevelTarget"/> if defeating, reaching or delivering it
/// completes an objective). Give it public properties for its checked values.</item>
/// <item>Override <see cref="Read"/>: take every field through the <see cref="EntryReader"/>
/// (<c>entry.Point("position")</c>, <c>entry.Number("yaw", 0f)</c>, <c>entry.Choice(...)</c>, ...). The
/// reader reports wrong or missing values with file and path and hands back a fallback, so keep
/// reading after a fault; report rules of your own with <c>entry.Error("field", "message")</c>.</item>
/// <item>Optionally override <see cref="CheckLevel"/> for rules that look at the rest of the level.</item>
/// <item>Override <see cref="Build"/>: create the objects under <c>build.ParentFor(this)</c> (the level
/// root, or for a target the group its objective switches on). Builds run only for the level being
/// played and only for files without errors, so values can be trusted there.</item>
/// <item>Add one line to <see cref="LevelEntities.Kinds"/> naming the file field that lists the entries:
/// <c>LevelEntityKind.Of&lt;VehicleEntity&gt;("vehicles")</c>. Kinds build in the order listed.</item>
/// </list>
/// <para>Document the entry in levels/README.md and add a broken entry to the check's fixture table.</para>
/// </remarks>
public abstract class LevelEntity
{
    /// <summary>Where the entry sits in its file ("enemies[2]").</summary>
    public string Path { get; internal set; } = string.Empty;

    /// <summary>Its place in the list (0-based).</summary>
    public int Index { get; internal set; }

    /// <summary>Reads and checks the entry's fields.</summary>
    protected internal abstract void Read(EntryReader entry);

    /// <summary>Checks rules that involve the rest of the level (after every entry was read).</summary>
    protected internal virtual void CheckLevel(LevelFile level, LevelCheck check)
    {
    }

    /// <summary>Creates the entry's scene objects for the level being built.</summary>
    protected internal abstract void Build(LevelBuild build);

    /// <summary>The objective this entry completes when it reports (null: it reports nothing).</summary>
    public virtual int? CompletesObjective(LevelFile level) => null;

    /// <summary>The objective whose start switches this entry on (null: present from the level's start).</summary>
    public virtual int? SpawnsWithObjective(LevelFile level) => AppearsWith;

    /// <summary>
    /// For kinds that read it (<c>appearsWith</c>): the objective whose start brings the entry into
    /// the level (a container that drops, a fire that flares up, a ride that sets off); null: from the start.
    /// </summary>
    public int? AppearsWith { get; set; }

    /// <summary>Reads <c>appearsWith</c> (an objective's place in the list, 0 = the first); the level check tests the range.</summary>
    protected void ReadAppearsWith(EntryReader entry) => AppearsWith = entry.OptionalWhole("appearsWith", 0);
}

/// <summary>
/// An entity that belongs to an objective: <c>objective</c> is the objective's place in the
/// level's list (0 = the first). It is switched on when that objective becomes current, so it cannot
/// report before its turn; <c>presentFromStart</c> places it from the start instead, which the check
/// allows only for the first objective.
/// </summary>
public abstract class LevelTarget : LevelEntity
{
    /// <summary>The objective it belongs to; null when none is named.</summary>
    public int? Objective { get; set; }

    public bool PresentFromStart { get; set; }

    /// <summary>
    /// A target that is in the level from the start yet reports only once its objective is current
    /// (a convoy that drives from the start): the check lets it be present for a later objective.
    /// </summary>
    public virtual bool WaitsForItsTurn => false;

    /// <summary>Whether this kind reports a completed task (defeated, delivered, ...) for its objective.</summary>
    protected abstract bool Reports { get; }

    /// <summary>What the entry is called in messages ("an enemy", "a container").</summary>
    protected abstract string Noun { get; }

    protected internal sealed override void Read(EntryReader entry)
    {
        Objective = entry.OptionalWhole("objective", 0);
        PresentFromStart = entry.Flag("presentFromStart");
        if (Reports && !entry.Has("objective"))
        {
            entry.Error("objective", "missing; " + Noun + " completes a task, so it must name the objective it counts for (0 = the first)");
        }

        ReadFields(entry);
    }

    /// <summary>Reads the kind's own fields.</summary>
    protected abstract void ReadFields(EntryReader entry);

    public override int? CompletesObjective(LevelFile level) => Reports ? Objective : null;

    public override int? SpawnsWithObjective(LevelFile level) => PresentFromStart ? null : Objective;
}

/// <summary>
/// A registered kind: the level-file field that lists its entries, how many of them the game can
/// run in one level, the kind of objective its entries complete (if any) and how to make one.
/// </summary>
public sealed class LevelEntityKind
{
    private readonly Func<LevelEntity> create;

    private LevelEntityKind(string field, Type type, Func<LevelEntity> create, int limit, string? completes)
    {
        Field = field;
        Type = type;
        this.create = create;
        Limit = limit;
        Completes = completes;
    }

    /// <summary>The level-file field ("enemies").</summary>
    public string Field { get; }

    public Type Type { get; }

    /// <summary>The most entries of this kind one level may list: more is an error of the check.</summary>
    public int Limit { get; }

    /// <summary>The objective kind ("defeat") its entries complete; null for a kind that completes none.</summary>
    public string? Completes { get; }

    /// <summary>
    /// Registers a kind: its field, at most <paramref name="limit"/> entries per level, and the objective
    /// kind its entries complete (an objective may only name a kind some registered kind completes).
    /// </summary>
    public static LevelEntityKind Of<T>(string field, int limit = EntryReader.DefaultListLimit, string? completes = null)
        where T : LevelEntity, new() => new(field, typeof(T), static () => new T(), limit, completes);

    /// <summary>Reads the entries listed under <see cref="Field"/>; bad elements are reported and left out.</summary>
    internal List<LevelEntity> ReadAll(EntryReader level, out int slots)
    {
        var list = new List<LevelEntity>();
        var entries = level.List(Field, out slots, Limit);
        foreach (var (entry, index) in entries)
        {
            var e = create();
            e.Path = entry.Path;
            e.Index = index;
            e.Read(entry);
            entry.Finish();
            list.Add(e);
        }

        return list;
    }
}
