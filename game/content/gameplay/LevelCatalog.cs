using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Reads the level files (levels/level01.json, level02.json, …) and checks them. Faults are logged
/// with the file and the field and replaced by safe values, so a broken file never stops the game.
/// </summary>
public static class LevelCatalog
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder of the level files next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "gameplay", "levels");

    /// <summary>File name of level <paramref name="number"/> (1 → "level01.json").</summary>
    public static string FileName(int number) => "level" + number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Loads level 1, 2, … for as long as their files exist. A file that cannot be read or parsed
    /// still takes its place (as an empty level) so the numbers of the later levels stay right.
    /// </summary>
    public static List<LevelFile> LoadAll(string? folder = null)
    {
        folder ??= DefaultFolder;
        var levels = new List<LevelFile>();
        if (!Directory.Exists(folder))
        {
            Log.Error("Level folder " + folder + " does not exist; the gameplay scene has no levels.");
            return levels;
        }

        for (int n = 1; n < 100; n++)
        {
            string path = Path.Combine(folder, FileName(n));
            if (!File.Exists(path))
            {
                break;
            }

            levels.Add(Load(path));
        }

        return levels;
    }

    /// <summary>How many levels exist: level files 1, 2, … without a gap, as <see cref="LoadAll"/> reads them.</summary>
    public static int CountFiles(string? folder = null)
    {
        folder ??= DefaultFolder;
        int n = 0;
        while (n < 99 && File.Exists(Path.Combine(folder, FileName(n + 1))))
        {
            n++;
        }

        return n;
    }

    /// <summary>Reads and checks one level file.</summary>
    public static LevelFile Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Level file " + name + " cannot be read (" + e.Message + "); the level is left empty.");
            return new LevelFile { Name = name };
        }

        return Parse(text, name);
    }

    /// <summary>Parses and checks the text of a level file; <paramref name="name"/> labels the messages.</summary>
    public static LevelFile Parse(string text, string name)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text, Options);
        }
        catch (JsonException e)
        {
            Log.Error("Level file " + name + " is not valid (line " + ((e.LineNumber ?? 0) + 1) + "): " + e.Message + " The level is left empty.");
            return new LevelFile { Name = name };
        }

        if (level == null)
        {
            Log.Error("Level file " + name + " holds no level object; the level is left empty.");
            return new LevelFile { Name = name };
        }

        Check(level, name);
        return level;
    }

    private static void Check(LevelFile level, string file)
    {
        level.Name ??= Path.GetFileNameWithoutExtension(file);
        level.Description ??= string.Empty;
        if (level.PrimaryPlayer == null)
        {
            Log.Error(file + ": primaryPlayer is missing; the player starts at the map centre.");
            level.PrimaryPlayer = new SpawnEntry();
        }

        level.PrimaryPlayer.Position = CheckPoint(level.PrimaryPlayer.Position, file, "primaryPlayer.position");
        level.SecondaryPlayers ??= [];
        for (int i = 0; i < level.SecondaryPlayers.Count; i++)
        {
            level.SecondaryPlayers[i].Position = CheckPoint(level.SecondaryPlayers[i].Position, file, "secondaryPlayers[" + i + "].position");
        }

        if (level.Minutes < 0 || level.Seconds < 0)
        {
            Log.Error(file + ": minutes and seconds cannot be negative; using 0.");
            level.Minutes = Math.Max(0, level.Minutes);
            level.Seconds = Math.Max(0, level.Seconds);
        }

        if (level.IsTimeBased && level.Minutes == 0 && level.Seconds == 0)
        {
            Log.Warning(file + ": isTimeBased is set with a limit of 0:00; the level can never run out of time.");
        }

        level.RewardLevels ??= [];
        foreach (var row in level.RewardLevels)
        {
            row.RewardInfo ??= [];
            if (row.MinTime > row.MaxTime)
            {
                Log.Warning(file + ": a reward row has minTime " + row.MinTime + " above maxTime " + row.MaxTime + "; it never applies.");
            }

            foreach (var r in row.RewardInfo)
            {
                if (r.RewardType == null || !(r.RewardType.Equals("Coins", StringComparison.OrdinalIgnoreCase) || r.RewardType.Equals("Other", StringComparison.OrdinalIgnoreCase)))
                {
                    Log.Error(file + ": rewardType \"" + r.RewardType + "\" is neither Coins nor Other; using Other.");
                    r.RewardType = "Other";
                }
            }
        }

        level.Objectives ??= [];
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            var o = level.Objectives[i];
            o.Instruction ??= string.Empty;
            o.Kind ??= "reach";
            if (o.Position != null && !IsPoint(o.Position))
            {
                Log.Error(file + ": objectives[" + i + "].position needs three numbers; the objective has no marker.");
                o.Position = null;
            }

            if (o.Kind == "reach" && o.Position == null)
            {
                Log.Error(file + ": objectives[" + i + "] is a place to reach without a position; nothing can complete it.");
            }

            if (!(o.Radius > 0.1f) || !float.IsFinite(o.Radius))
            {
                Log.Warning(file + ": objectives[" + i + "].radius must be above 0.1; using 2.5.");
                o.Radius = 2.5f;
            }
        }

        level.Items ??= [];
        for (int i = 0; i < level.Items.Count; i++)
        {
            level.Items[i].Position = CheckPoint(level.Items[i].Position, file, "items[" + i + "].position");
        }

        level.Hazards ??= [];
        for (int i = 0; i < level.Hazards.Count; i++)
        {
            var h = level.Hazards[i];
            h.Position = CheckPoint(h.Position, file, "hazards[" + i + "].position");
            if (h.Kind is not ("fire" or "electric"))
            {
                Log.Warning(file + ": hazards[" + i + "].kind \"" + h.Kind + "\" is unknown; using fire.");
                h.Kind = "fire";
            }

            if (h.Size is not { Length: 2 } || !(h.Size[0] > 0) || !(h.Size[1] > 0))
            {
                Log.Error(file + ": hazards[" + i + "].size needs a width and a depth above 0; using 4 x 4.");
                h.Size = [4f, 4f];
            }

            if (!(h.DamagePerSecond >= 0) || !float.IsFinite(h.DamagePerSecond))
            {
                Log.Error(file + ": hazards[" + i + "].damagePerSecond must be 0 or more; using 20.");
                h.DamagePerSecond = 20f;
            }
        }

        level.KillZones ??= [];
        for (int i = 0; i < level.KillZones.Count; i++)
        {
            var k = level.KillZones[i];
            k.Position = CheckPoint(k.Position, file, "killZones[" + i + "].position");
            if (k.Size is not { Length: 2 } || !(k.Size[0] > 0) || !(k.Size[1] > 0))
            {
                Log.Error(file + ": killZones[" + i + "].size needs a width and a depth above 0; using 3 x 3.");
                k.Size = [3f, 3f];
            }

            if (k.Reason < 0)
            {
                Log.Error(file + ": killZones[" + i + "].reason cannot be negative; using 0.");
                k.Reason = 0;
            }
        }

        level.Tutorial ??= [];
        for (int i = 0; i < level.Tutorial.Count; i++)
        {
            var t = level.Tutorial[i];
            if (string.IsNullOrWhiteSpace(t.Message))
            {
                Log.Warning(file + ": tutorial[" + i + "].message is empty.");
                t.Message = string.Empty;
            }

            if (t.Answer is not ("move" or "sprint" or "jump" or "crouch" or "aim" or "fire"))
            {
                Log.Error(file + ": tutorial[" + i + "].answer \"" + t.Answer + "\" is none of move, sprint, jump, crouch, aim, fire; it is answered at once.");
                t.Answer = "none";
            }
        }

        level.Enemies ??= [];
    }

    private static float[] CheckPoint(float[]? point, string file, string field)
    {
        if (!IsPoint(point))
        {
            Log.Error(file + ": " + field + " needs three numbers [x, y, z]; using the map centre.");
            return [0f, 0f, 0f];
        }

        return point!;
    }

    private static bool IsPoint(float[]? p) =>
        p is { Length: 3 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2]);

    /// <summary>A checked [x, y, z] array as a vector.</summary>
    public static Vector3 ToVector(float[]? p) => IsPoint(p) ? new Vector3(p![0], p[1], p[2]) : Vector3.Zero;
}
