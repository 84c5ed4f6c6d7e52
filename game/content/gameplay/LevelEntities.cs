namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The level-entity kinds, each with the level-file field that lists its entries. The check reads
/// every kind of every level file; the builder builds them in this order (objectives first, so
/// their markers and target groups exist when the rest is placed). See <see cref="LevelEntity"/>
/// for how to add a kind.
/// </summary>
public static class LevelEntities
{
    // Limits: what one level may list of each kind and the game still runs smoothly in the window on
    // a modest machine (measured in the check's notes: even ten times the shipped levels' largest
    // lists cost a fraction of a millisecond a frame); named in levels/README.md.
    public static readonly LevelEntityKind[] Kinds =
    [
        LevelEntityKind.Of<BeaconEntity>("objectives", 24, completes: BeaconEntity.Reach),
        LevelEntityKind.Of<PropEntity>("items", 64),
        LevelEntityKind.Of<HazardEntity>("hazards", 16),
        LevelEntityKind.Of<KillZoneEntity>("killZones", 8),
        LevelEntityKind.Of<TutorialEntity>("tutorial", 24, completes: TutorialEntity.TrainingKind),
        LevelEntityKind.Of<EnemyEntity>("enemies", 24, completes: "defeat"),
        LevelEntityKind.Of<PersonEntity>("persons", 8, completes: "rescue"),
        LevelEntityKind.Of<VehicleEntity>("vehicles", 12, completes: "vehicle"),
        LevelEntityKind.Of<RouteEntity>("routes", 16),
        LevelEntityKind.Of<MovingTargetEntity>("movingTargets", 24),
        LevelEntityKind.Of<HandoverEntity>("handovers", 4, completes: "handover"),
        LevelEntityKind.Of<DeadlineEntity>("deadlines", 8),
        LevelEntityKind.Of<ContainerEntity>("containers", 12, completes: "destroy"),
        LevelEntityKind.Of<AmmoCrateEntity>("ammoCrates", 16),
        LevelEntityKind.Of<GateEntity>("gates", 8),
        LevelEntityKind.Of<ConvoyEntity>("convoys", 2, completes: "escort"),
        LevelEntityKind.Of<LightsEntity>("lights", 8),
        LevelEntityKind.Of<WavesEntity>("waves", 4, completes: "hold"),
        LevelEntityKind.Of<ChaseEntity>("chases", 4, completes: ChaseEntity.ObjectiveKind),
        LevelEntityKind.Of<CraneDropEntity>("craneDrops", 8),
    ];

    /// <summary>The objective kinds a level may name: those some registered kind completes, in registry order.</summary>
    public static readonly string[] ObjectiveKinds = ObjectiveKindsOf(Kinds);

    private static string[] ObjectiveKindsOf(LevelEntityKind[] kinds)
    {
        var names = new List<string>();
        foreach (var k in kinds)
        {
            if (k.Completes is { } name && !names.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                names.Add(name);
            }
        }

        return names.ToArray();
    }
}
