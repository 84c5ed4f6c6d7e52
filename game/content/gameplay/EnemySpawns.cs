/*
 * Turns an EnemyEntry into an enemy through EnemyPrefabs.Create, logging an unknown kind or a bad
 * route point and carrying on with a Brute or without that point.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Places the enemies of a level file under the level's root.</summary>
public static class EnemySpawns
{
    public static void Build(EnemyEntry entry, SceneObject levelRoot)
    {
        if (!Enum.TryParse<EnemyKind>(entry.Kind, ignoreCase: true, out var kind))
        {
            Log.Error("Unknown enemy kind '" + entry.Kind + "'; use Brute, Boss or Gunner. Placing a Brute.");
            kind = EnemyKind.Brute;
        }

        var at = LevelCatalog.ToVector(entry.Position);
        var route = new List<Vector3>();
        foreach (var p in entry.Route ?? [])
        {
            // The pattern also turns away a null point; the good ones keep their order.
            if (p is { Length: 3 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2]))
            {
                route.Add(new Vector3(p[0], p[1], p[2]));
            }
            else
            {
                Log.Error("An enemy route point needs three numbers [x, y, z]; skipping it.");
            }
        }

        // With no usable point left, the enemy's route is just its own start place.
        if (route.Count == 0)
        {
            route.Add(at);
        }

        EnemyPrefabs.Create(kind, at, entry.Yaw, route, levelRoot.Transform);
    }
}
