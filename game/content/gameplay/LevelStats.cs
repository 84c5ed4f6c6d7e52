using Vorn.Engine;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Session;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Measures a level played to its end as the complete panel shows it: the time since the level
/// came up, the shots fired (the robots' and the elephant's guns') and those that landed (the hit
/// marks on the crosshair and the guns' hits), the health lost of a full pool of 100, and the
/// enemies defeated. Shots of the training drills are practice and left out.
/// </summary>
public static class LevelStats
{
    public static LevelResult Measure(Vorn_GameController c, bool won)
    {
        var loop = c.Loop;
        var (shots, hits) = Count(c);
        var (elephantShots, elephantHits) = CountElephant(c);
        var practice = c.PracticeShots;
        shots = Math.Max(0, shots - practice.Shots);
        hits = Math.Max(0, hits - practice.Hits);
        var pool = PlayerHealthManager.Instance;
        int damage = 0;
        if (pool != null && pool.playerTotalHealth > 0f)
        {
            float lost = (pool.playerTotalHealth - Math.Max(0f, pool.playerHealthAmount)) / pool.playerTotalHealth * 100f;
            damage = (int)MathF.Round(Math.Clamp(lost, 0f, 100f));
        }

        return new LevelResult
        {
            Won = won,
            Seconds = (float)Math.Max(0d, loop.Time.GameTime - c.StartedAt),
            Shots = shots,
            Hits = Math.Min(hits, Math.Max(shots, hits)),
            ElephantShots = Math.Min(elephantShots, shots),
            ElephantHits = Math.Min(elephantHits, hits),
            RobotStarAccuracy = c.CurrentLevelData?.RobotStarAccuracy ?? LevelResult.ThreeStarAccuracy,
            ElephantStarAccuracy = c.CurrentLevelData?.ElephantStarAccuracy ?? LevelResult.ElephantThreeStarAccuracy,
            Damage = damage,
            Defeated = loop.GetSystem<EnemyRoster>().Defeated,
            BulletsLeft = aimNshoot.CurrentBullets,
        };
    }

    /// <summary>Shots fired so far in the level (the robots' and the elephant's guns) and those that landed.</summary>
    public static (int Shots, int Hits) Count(Vorn_GameController c)
    {
        var loop = c.Loop;
        int shots = 0;
        int hits = 0;
        foreach (var rig in c.Players)
        {
            var robot = rig.PlayerObject?.GetComponent<aimNshoot>();
            shots += robot?.ShotsFired ?? 0;
        }

        var (elephantShots, elephantHits) = CountElephant(c);
        shots += elephantShots;
        hits += elephantHits;
        var feedback = loop.Scenes.FindFirstOfType<HitFeedback>();
        hits += feedback?.MarkersShown ?? 0;
        return (shots, hits);
    }

    /// <summary>Shots fired so far by the elephant's guns and those that landed.</summary>
    public static (int Shots, int Hits) CountElephant(Vorn_GameController c)
    {
        int shots = 0;
        int hits = 0;
        var guns = c.Loop.Scenes.FindFirstOfType<UIController>();
        foreach (var gun in new[] { guns?.wl1, guns?.wl2 })
        {
            shots += gun?.ShotsFired ?? 0;
            hits += gun?.HitsLanded ?? 0;
        }

        return (shots, hits);
    }
}
