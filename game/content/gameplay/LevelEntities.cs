namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The level-entity kinds, each with the level-file field that lists its entries. The check reads
/// every kind of every level file; the builder builds them in this order (objectives first, so
/// their markers and target groups exist when the rest is placed). See <see cref="LevelEntity"/>
/// for how to add a kind.
/// </summary>
public static class LevelEntities
{
    public static readonly LevelEntityKind[] Kinds =
    [
        LevelEntityKind.Of<BeaconEntity>("objectives"),
        LevelEntityKind.Of<PropEntity>("items"),
        LevelEntityKind.Of<HazardEntity>("hazards"),
        LevelEntityKind.Of<KillZoneEntity>("killZones"),
        LevelEntityKind.Of<TutorialEntity>("tutorial"),
        LevelEntityKind.Of<EnemyEntity>("enemies"),
        LevelEntityKind.Of<PersonEntity>("persons"),
        LevelEntityKind.Of<VehicleEntity>("vehicles"),
        LevelEntityKind.Of<RouteEntity>("routes"),
        LevelEntityKind.Of<MovingTargetEntity>("movingTargets"),
        LevelEntityKind.Of<HandoverEntity>("handovers"),
        LevelEntityKind.Of<DeadlineEntity>("deadlines"),
        LevelEntityKind.Of<ContainerEntity>("containers"),
        LevelEntityKind.Of<AmmoCrateEntity>("ammoCrates"),
    ];
}
