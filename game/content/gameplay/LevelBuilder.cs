using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Turns a checked level file into the level's scene objects and its level record.</summary>
public static class LevelBuilder
{
    private static readonly Rgba BeaconColor = Rgba.FromBytes(255, 196, 40);

    /// <summary>Builds level <paramref name="number"/>; its root starts inactive (the controller shows it).</summary>
    public static Level_Data Build(LevelFile file, int number, SceneObject parent)
    {
        var root = new SceneObject("Level " + number, false);
        root.Transform.SetParent(parent.Transform, false);

        var level = new Level_Data
        {
            LevelObject = root,
            PrimaryPlayer = Spawn(file.PrimaryPlayer ?? new SpawnEntry(), "PlayerStart " + number, null),
            EnableSecondarySpawns = file.EnableSecondarySpawns,
            isStartWithElephant = file.IsStartWithElephant,
            isTimeBased = file.IsTimeBased,
            Minutes = file.Minutes,
            Seconds = file.Seconds,
            GiveReward = file.GiveReward,
            description = file.Description ?? string.Empty,
        };

        var secondary = file.SecondaryPlayers ?? [];
        level.SecondaryPlayers = new PlayerSpawn[secondary.Count];
        for (int i = 0; i < secondary.Count; i++)
        {
            level.SecondaryPlayers[i] = Spawn(secondary[i], "SecondaryStart " + number + "." + i, root);
        }

        var rows = file.RewardLevels ?? [];
        level.RewardLevels = new Reward_Data[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var infos = rows[i].RewardInfo ?? [];
            var row = new Reward_Data { MinTime = rows[i].MinTime, MaxTime = rows[i].MaxTime, RewardInfo = new Reward_Info[infos.Count] };
            for (int j = 0; j < infos.Count; j++)
            {
                bool coins = string.Equals(infos[j].RewardType, "Coins", StringComparison.OrdinalIgnoreCase);
                row.RewardInfo[j] = new Reward_Info { RewardType = coins ? RewardTypes.Coins : RewardTypes.Other, RewardAmount = infos[j].RewardAmount };
            }

            level.RewardLevels[i] = row;
        }

        var objectives = file.Objectives ?? [];
        level.Objectives = new Objectives_Info[objectives.Count];
        for (int i = 0; i < objectives.Count; i++)
        {
            var o = objectives[i];
            level.Objectives[i] = new Objectives_Info
            {
                Instruction = o.Instruction ?? string.Empty,
                FinishPoint = o.Position == null ? null : Beacon(o, number, i, root),
            };
        }

        var items = file.Items ?? [];
        level.Items = new ItemSpawner[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var item = Props.Create(items[i].Model ?? "crate", "Item " + number + "." + i);
            item.Transform.SetParent(root.Transform, false);
            var point = new SceneObject("ItemPoint " + number + "." + i);
            point.Transform.SetParent(root.Transform, false);
            point.Transform.SetPositionAndRotation(LevelCatalog.ToVector(items[i].Position), Yaw(items[i].Yaw));
            level.Items[i] = new ItemSpawner { Item = item, SpawnPoint = point.Transform };
        }

        foreach (var h in file.Hazards ?? [])
        {
            Hazards.Build(h, root);
        }

        foreach (var k in file.KillZones ?? [])
        {
            Hazards.BuildKillZone(k, root);
        }

        foreach (var e in file.Enemies ?? [])
        {
            EnemySpawns.Build(e, root);
        }

        return level;
    }

    private static PlayerSpawn Spawn(SpawnEntry entry, string name, SceneObject? parent)
    {
        var point = new SceneObject(name);
        if (parent != null)
        {
            point.Transform.SetParent(parent.Transform, false);
        }

        point.Transform.SetPositionAndRotation(LevelCatalog.ToVector(entry.Position), Yaw(entry.Yaw));
        return new PlayerSpawn { PlayerIndex = entry.PlayerIndex, SpawnPoint = point.Transform };
    }

    /// <summary>
    /// The marked place of an objective: a light column seen from afar, a glowing ring on the
    /// ground, a floating marker, and the zone that reports the objective when the player walks in.
    /// </summary>
    private static SceneObject Beacon(ObjectiveEntry o, int level, int index, SceneObject root)
    {
        var marker = new SceneObject("Beacon " + level + "." + (index + 1));
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.Position = LevelCatalog.ToVector(o.Position);

        var column = new MeshBuilder()
            .Cylinder(new Vector3(0, 24f, 0), 0.22f, 40f, Rgba.White, 10)
            .Build("BeaconColumn");
        GameplayMap.Part(marker, "Column", column, Material.Glow("BeaconColumn", BeaconColor), castShadows: false);
        var ring = new MeshBuilder()
            .Torus(new Vector3(0, 0.12f, 0), o.Radius, 0.12f, Rgba.White)
            .Build("BeaconRing");
        GameplayMap.Part(marker, "Ring", ring, Material.Glow("BeaconRing", BeaconColor), castShadows: false);
        var pad = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.07f, 0), o.Radius * 0.96f, 0.03f, Rgba.White, 28)
            .Build("BeaconPad");
        GameplayMap.Part(marker, "Pad", pad, Material.Lit("BeaconPad", Rgba.FromBytes(150, 120, 50), 0.05f), castShadows: false);

        var tag = new SceneObject("Marker");
        tag.Transform.SetParent(marker.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var board = tag.AddComponent<Billboard>();
        board.Style = BillboardStyle.Marker;
        board.Color = BeaconColor;
        board.Size = new Vector2(0.9f, 0.9f);
        board.Fill = 1f;
        board.Bob = 0.25f;

        var radar = marker.AddComponent<MiniMapItem>();
        radar.Icon = UiIcon.Flag;
        radar.Color = Color.FromBytes(255, 196, 40);
        radar.Size = 20f;
        radar.ClampToEdge = true;

        // Only a place to reach reports itself; other kinds (defeat, rescue ...) are reported by their targets.
        if (o.Kind == "reach")
        {
            var zone = marker.AddComponent<PlayerTrigger>();
            zone.Radius = o.Radius;
            var report = marker.AddComponent<VornDemo>();
            zone.OnPlayerEnter.AddListener(report.TaskComplete);
        }

        return marker;
    }

    internal static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
