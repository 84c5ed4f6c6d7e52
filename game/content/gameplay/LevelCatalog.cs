using System.Globalization;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Reads the level files (levels/level01.json, level02.json, …) and checks each one with every
/// level-entity kind in one pass, before anything is built. Every fault is reported with its file
/// and field; a file with errors still takes its place (so later levels keep their numbers) but is
/// marked broken and stays locked. A broken file never stops the game.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Larger level files are refused unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Level numbers are two digits.</summary>
    public const int MaxLevels = 99;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private static readonly string[] HeaderFields =
    [
        "name", "description", "primaryPlayer", "enableSecondarySpawns", "secondaryPlayers", "isStartWithElephant", "placement",
        "isTimeBased", "minutes", "seconds", "giveReward", "rewardLevels", LevelChallenge.Field, LevelStars.Field,
    ];

    private static readonly string[] RewardTypes = ["Coins", "Other"];

    /// <summary>The most rows a reward table has, and rewards a row pays.</summary>
    public const int RewardRowLimit = 8, RewardInfoLimit = 4;

    // The levels of the game session: which folder it plays from, and the levels once read.
    private sealed class CatalogState
    {
        internal List<LevelFile>? Levels;
        internal string? Folder;
    }

    private static CatalogState SessionState => Vorn.Game.Session.GameSession.Current.Part<CatalogState>();

    // Outside every loop (the level check of the command line, a test's case list) no session has
    // chosen another folder: the shipped levels.
    private static string? SessionFolder =>
        GameLoop.RunningOrNull is { } loop ? Vorn.Game.Session.GameSession.Of(loop).Part<CatalogState>().Folder : null;

    /// <summary>The folder of the level files next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "gameplay", "levels");

    /// <summary>File name of level <paramref name="number"/> (1 → "level01.json").</summary>
    public static string FileName(int number) => "level" + number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>The folder the game plays from: the shipped levels unless <see cref="Use"/> named another.</summary>
    public static string Folder => SessionFolder ?? DefaultFolder;

    /// <summary>The levels the game plays, read and checked once per game session (so their faults are logged once).</summary>
    public static IReadOnlyList<LevelFile> Current
    {
        get
        {
            var state = SessionState;
            return state.Levels ??= LoadAll(state.Folder ?? DefaultFolder);
        }
    }

    /// <summary>Plays the levels of another folder (null: the shipped ones again); they are read at next use.</summary>
    public static void Use(string? folder)
    {
        var state = SessionState;
        state.Folder = folder;
        state.Levels = null;
    }

    /// <summary>
    /// Loads level 1, 2, … for as long as something carries their file names. A file that cannot be
    /// read or parsed (or a folder of that name) still takes its place, as a broken level.
    /// </summary>
    public static List<LevelFile> LoadAll(string? folder = null)
    {
        folder ??= Folder;
        var levels = new List<LevelFile>();
        var bounds = MapFile.ReadBounds(MapPathFor(folder));
        if (UsesEmbedded(folder))
        {
            for (int n = 1; n <= MaxLevels && ShippedContent.ReadEmbedded(EmbeddedName(n)) is { } text; n++)
            {
                levels.Add(Parse(text, FileName(n), bounds));
            }

            return levels;
        }

        if (!Directory.Exists(folder))
        {
            Log.Error("Level folder " + folder + " does not exist; the gameplay scene has no levels.");
            return levels;
        }

        for (int n = 1; n <= MaxLevels; n++)
        {
            string path = Path.Combine(folder, FileName(n));
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                break;
            }

            levels.Add(Load(path, bounds));
        }

        return levels;
    }

    /// <summary>The map the levels of a folder are played on: map.json one folder above them.</summary>
    public static string MapPathFor(string folder)
    {
        string? parent = Path.GetDirectoryName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
        return Path.Combine(parent ?? folder, "map.json");
    }

    /// <summary>How many levels exist: level files 1, 2, … without a gap, as <see cref="LoadAll"/> reads them.</summary>
    public static int CountFiles(string? folder = null)
    {
        folder ??= Folder;
        int n = 0;
        if (UsesEmbedded(folder))
        {
            while (n < MaxLevels && ShippedContent.HasEmbedded(EmbeddedName(n + 1)))
            {
                n++;
            }

            return n;
        }

        while (n < MaxLevels && Exists(Path.Combine(folder, FileName(n + 1))))
        {
            n++;
        }

        return n;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// The shipped levels come from the game's own embedded copy when no level folder stands beside
    /// the program (a single-file build on its own); a folder there, or any other folder, is read instead.
    /// </summary>
    public static bool UsesEmbedded(string folder) =>
        string.Equals(Path.GetFullPath(folder), Path.GetFullPath(DefaultFolder), StringComparison.Ordinal) && !Directory.Exists(folder);

    private static string EmbeddedName(int number) => "gameplay/levels/" + FileName(number);

    /// <summary>Reads and checks one level file against the bounds of the map it is played on.</summary>
    public static LevelFile Load(string path, MapBounds? bounds = null)
    {
        string name = Path.GetFileName(path);
        if (Directory.Exists(path))
        {
            return Unreadable(name, "is a folder, not a level file");
        }

        // Only a regular file is opened (a pipe would hang the game, a device never ends), within the cap.
        var status = DataFile.TryReadText(path, MaxFileBytes, out string text, out string reason, FileLinks.Follow);
        if (status != DataFileStatus.Read)
        {
            return Unreadable(name, "cannot be read (" + (status == DataFileStatus.Missing ? "no such file" : reason) + ")");
        }

        return Parse(text, name, bounds);
    }

    /// <summary>
    /// Parses and checks the text of a level file; <paramref name="name"/> labels the messages, and
    /// every place must lie within <paramref name="bounds"/> (the map the level is played on; by
    /// default a map of the default size).
    /// </summary>
    public static LevelFile Parse(string text, string name, MapBounds? bounds = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            return Unreadable(name, "is not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + "): " + JsonText.ShortMessage(e));
        }

        try
        {
            JsonText.RequireWellFormedStrings(doc.RootElement);
        }
        catch (InvalidOperationException e)
        {
            doc.Dispose();
            return Unreadable(name, "holds a text escape that is half of a character (" + JsonText.Reason(e) + ")");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Unreadable(name, "holds no level object");
            }

            var check = new LevelCheck(name) { Bounds = bounds ?? MapBounds.Default };
            var level = new LevelFile { FileName = name, Check = check };
            var top = new EntryReader(check, doc.RootElement, string.Empty);
            ReadHeader(level, top);
            foreach (var kind in LevelEntities.Kinds)
            {
                level.Set(kind, kind.ReadAll(top, out int slots));
                if (kind.Type == typeof(BeaconEntity))
                {
                    level.ObjectiveCount = slots;
                }
            }

            top.Finish();
            CheckLevel(level, check);
            return level;
        }
    }

    private static LevelFile Unreadable(string name, string why)
    {
        var check = new LevelCheck(name);
        check.Error(string.Empty, why);
        return new LevelFile { FileName = name, Name = Path.GetFileNameWithoutExtension(name), Check = check };
    }

    private static void ReadHeader(LevelFile level, EntryReader top)
    {
        level.Name = top.Text("name") ?? Path.GetFileNameWithoutExtension(level.FileName);
        level.Description = top.Text("description") ?? string.Empty;
        var primary = top.Object("primaryPlayer", required: true);
        if (primary != null)
        {
            level.PrimaryPlayer = Spawn(primary);
        }

        level.EnableSecondarySpawns = top.Flag("enableSecondarySpawns");
        foreach (var (entry, _) in top.List("secondaryPlayers", out _, GameplayPlayers.RigCount - 1))
        {
            level.SecondaryPlayers.Add(Spawn(entry));
        }

        level.IsStartWithElephant = top.Flag("isStartWithElephant");
        var placement = top.Object("placement");
        if (placement != null)
        {
            level.Placement = new SpawnEntry { Position = placement.Point("position"), Yaw = placement.Number("yaw", 0f) };
            placement.Finish();
        }
        level.IsTimeBased = top.Flag("isTimeBased");
        level.Minutes = top.Whole("minutes", 0, 0, 999);
        level.Seconds = top.Whole("seconds", 0, 0, 59);
        if (level.IsTimeBased && level.Minutes == 0 && level.Seconds == 0)
        {
            top.Warning("isTimeBased", "set with a limit of 0:00; the level can never run out of time");
        }

        level.GiveReward = top.Flag("giveReward");
        foreach (var (entry, _) in top.List("rewardLevels", out _, RewardRowLimit))
        {
            var row = new RewardRow { MinTime = entry.Whole("minTime", 0, 0, 100), MaxTime = entry.Whole("maxTime", 100, 0, 100) };
            if (row.MinTime > row.MaxTime)
            {
                entry.Warning("minTime", "above maxTime; the row never applies");
            }

            foreach (var (info, _) in entry.List("rewardInfo", out _, RewardInfoLimit))
            {
                bool coins = info.Choice("rewardType", "Other", RewardTypes, required: true) == "Coins";
                row.RewardInfo.Add((coins, info.Whole("rewardAmount", 0, 0)));
                info.Finish();
            }

            entry.Finish();
            level.RewardLevels.Add(row);
        }

        if (level.GiveReward && level.RewardLevels.Count == 0)
        {
            top.Warning("giveReward", "set without rewardLevels; nothing is rewarded");
        }

        level.Challenge = LevelChallenge.Read(top);
        level.Stars = LevelStars.Read(top);
        level.Setting = LevelSetting.Read(top);
        foreach (var field in HeaderFields)
        {
            top.Known(field);
        }

        foreach (var field in LevelSetting.Fields)
        {
            top.Known(field);
        }
    }

    private static SpawnEntry Spawn(EntryReader e)
    {
        var s = new SpawnEntry { PlayerIndex = e.Whole("playerIndex", 0, 0), Position = e.Point("position"), Yaw = e.Number("yaw", 0f) };
        e.Finish();
        return s;
    }

    /// <summary>
    /// Rules across the whole level: each objective is completed by exactly one thing, which is
    /// switched on only when its objective is current (or, present from the start, belongs to the first).
    /// </summary>
    private static void CheckLevel(LevelFile level, LevelCheck check)
    {
        foreach (var e in level.AllEntities())
        {
            e.CheckLevel(level, check);
        }

        int count = level.ObjectiveCount;
        var completers = new List<string>[count];
        for (int k = 0; k < count; k++)
        {
            completers[k] = new List<string>();
        }

        foreach (var e in level.AllEntities())
        {
            int? done = e.CompletesObjective(level);
            int? spawn = e.SpawnsWithObjective(level);
            foreach (var k in done == spawn ? [done] : new[] { done, spawn })
            {
                if (k is int i && (i < 0 || i >= count))
                {
                    check.Error(e.Path + (e.AppearsWith == k && k != done ? ".appearsWith" : ".objective"), count == 0
                        ? "the level has no objectives"
                        : "expected an objective from 0 to " + (count - 1) + " (the place in objectives, 0 = the first)");
                }
            }

            if (done is not int d || d < 0 || d >= count)
            {
                continue;
            }

            completers[d].Add(e.Path);
            if (spawn == null && d > 0 && e is not LevelTarget { WaitsForItsTurn: true })
            {
                check.Error(e.Path + ".presentFromStart", "it could complete a task while an earlier objective is current; leave presentFromStart out so it appears with objectives[" + d + "], or make its objective the first");
            }
        }

        if (count == 0)
        {
            check.Error("objectives", "the level has no objectives; it could never be won");
        }

        for (int k = 0; k < count; k++)
        {
            if (level.ObjectiveAt(k) is not { } objective)
            {
                continue; // not readable: already reported
            }

            // (An objective of an unknown kind is reported as that already.)
            if (completers[k].Count == 0 && Array.IndexOf(LevelEntities.ObjectiveKinds, objective.Kind) >= 0)
            {
                check.Error("objectives[" + k + "]", "nothing completes this objective (kind '" + JsonText.Excerpt(objective.Kind) + "': no enemy, tutorial or other target names it)");
            }
            else if (completers[k].Count > 1)
            {
                check.Error("objectives[" + k + "]", completers[k].Count + " things complete this objective (" + string.Join(", ", completers[k]) + "); each objective takes exactly one");
            }
        }
    }
}
