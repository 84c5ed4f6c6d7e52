/*
 * Builds the scene side of one level from its parsed file: an inactive root, start points, and a
 * Level_Data record holding settings, rewards and objectives. The record comes first, because the
 * entities are then built one by one through a shared LevelBuild that looks up objectives in it
 * and collects items. Once the entities exist, deadline texts are filled into the instructions and
 * the collected items are copied to the record. A broken file, or a call without entities, returns
 * before objectives are made.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Turns a checked level file into the level's scene objects and its level record.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// Builds level <paramref name="number"/>; its root starts inactive (the controller shows it).
    /// With <paramref name="entities"/> false (a level that is not played, or a broken file) only
    /// the root, the start points and the record's settings are made.
    /// </summary>
    public static Level_Data Build(LevelFile file, int number, SceneObject parent, GameplayHud? hud = null, bool entities = true)
    {
        var loop = parent.Loop;
        var root = new SceneObject(loop, "Level " + number, false);
        root.Transform.SetParent(parent.Transform, false);

        var level = new Level_Data
        {
            LevelObject = root,
            PrimaryPlayer = Spawn(loop, file.PrimaryPlayer, "PlayerStart " + number, null),
            EnableSecondarySpawns = file.EnableSecondarySpawns,
            isStartWithElephant = file.IsStartWithElephant,
            isTimeBased = file.IsTimeBased,
            Minutes = file.Minutes,
            Seconds = file.Seconds,
            GiveReward = file.GiveReward,
            RobotStarAccuracy = file.Stars.Robot,
            ElephantStarAccuracy = file.Stars.Elephant,
            description = file.Description,
            Broken = file.Broken,
        };

        if (file.Placement != null)
        {
            // Only the transform is kept; the player index that Spawn also copies is dropped here.
            level.FormPlacement = Spawn(loop, file.Placement, "FormStart " + number, null).SpawnPoint;
        }

        level.SecondaryPlayers = new PlayerSpawn[file.SecondaryPlayers.Count];
        for (int i = 0; i < file.SecondaryPlayers.Count; i++)
        {
            level.SecondaryPlayers[i] = Spawn(loop, file.SecondaryPlayers[i], "SecondaryStart " + number + "." + i, root);
        }

        level.RewardLevels = new Reward_Data[file.RewardLevels.Count];
        for (int i = 0; i < file.RewardLevels.Count; i++)
        {
            var row = file.RewardLevels[i];
            var data = new Reward_Data { MinTime = row.MinTime, MaxTime = row.MaxTime, RewardInfo = new Reward_Info[row.RewardInfo.Count] };
            for (int j = 0; j < row.RewardInfo.Count; j++)
            {
                data.RewardInfo[j] = new Reward_Info { RewardType = row.RewardInfo[j].Coins ? RewardTypes.Coins : RewardTypes.Other, RewardAmount = row.RewardInfo[j].Amount };
            }

            level.RewardLevels[i] = data;
        }

        // Leaving here means Objectives and Items are not assigned by this method, so callers get
        // only the settings, start points and reward rows.
        if (!entities || file.Broken)
        {
            return level;
        }

        var objectives = file.Objectives;
        // Must be filled before any entity is built: LevelBuild.ParentFor compares an entity's
        // objective with this array's length and falls back to the root when it is out of range.
        level.Objectives = new Objectives_Info[objectives.Count];
        for (int i = 0; i < objectives.Count; i++)
        {
            level.Objectives[i] = new Objectives_Info { Instruction = objectives[i].Instruction };
        }

        var build = new LevelBuild(file, number, root, level, hud);
        foreach (var entity in file.AllEntities())
        {
            // What a target builds belongs to its objective: the objective marker points at it.
            var focus = entity is LevelTarget { Objective: int k } && k >= 0 && k < level.Objectives.Length ? level.Objectives[k].Focus : null;
            // ParentFor may create the objective's group, so it runs before the count is taken.
            // Comparing counts then finds just what this entity added directly under the holder:
            // with 2 children before and 4 after, children 2 and 3 join the focus.
            var holder = focus != null ? build.ParentFor(entity).Transform : null;
            int before = holder?.ChildCount ?? 0;
            entity.Build(build);
            if (focus != null)
            {
                for (int i = before; i < holder!.ChildCount; i++)
                {
                    focus.Add(holder.GetChild(i).SceneObject);
                }
            }
        }

        // An objective's deadline is said in its instruction from the deadline itself ("{deadline}").
        foreach (var deadline in file.Of<DeadlineEntity>())
        {
            // A deadline whose objective is unset or out of range is skipped, leaving the
            // instructions as they were.
            if (deadline.Objective is int k && k >= 0 && k < level.Objectives.Length)
            {
                var info = level.Objectives[k];
                info.Instruction = info.Instruction.Replace(DeadlineEntity.Placeholder, DeadlineEntity.Say(deadline.Seconds), StringComparison.Ordinal);
            }
        }

        // Items() returns a copy, so this has to follow the entity loop; an item added later would
        // not reach the record.
        level.Items = build.Items();
        return level;
    }

    /// <summary>
    /// With a null parent the point stays outside the level root, so the root being inactive does
    /// not affect it.
    /// </summary>
    private static PlayerSpawn Spawn(GameLoop loop, SpawnEntry entry, string name, SceneObject? parent)
    {
        var point = new SceneObject(loop, name);
        if (parent != null)
        {
            point.Transform.SetParent(parent.Transform, false);
        }

        point.Transform.SetPositionAndRotation(entry.Position, Yaw(entry.Yaw));
        return new PlayerSpawn { PlayerIndex = entry.PlayerIndex, SpawnPoint = point.Transform };
    }

    /// <summary>
    /// Turns about the vertical axis, degrees to radians: 90 becomes π/2, which swings +Z round to
    /// +X.
    /// </summary>
    internal static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
