using System.Globalization;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The content check run alone (vorn --check-levels [FOLDER]): reads every level file with every
/// level-entity kind, and the map (map.json one folder above the levels) when there is one, writes
/// each fault to the error stream and a summary to the output. Exit code 0 when no file has an
/// error (warnings allowed), 1 otherwise.
/// </summary>
public static class LevelCheckCommand
{
    public static int Run(TextWriter output, TextWriter errors, string? folder = null)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            bool shipped = folder == null;
            folder ??= LevelCatalog.DefaultFolder;
            if (!Directory.Exists(folder) && !(shipped && LevelCatalog.UsesEmbedded(folder)))
            {
                errors.WriteLine("vorn: level folder " + folder + " does not exist");
                return 1;
            }

            var levels = LevelCatalog.LoadAll(folder);
            int errorCount = 0;
            int warningCount = 0;
            foreach (var level in levels)
            {
                foreach (var issue in level.Check.Issues)
                {
                    errors.WriteLine(issue.IsError ? issue.Text : "warning: " + issue.Text);
                }

                errorCount += level.Check.Errors;
                warningCount += level.Check.Warnings;
            }

            int broken = levels.Count(l => l.Broken);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{levels.Count} level files checked: {errorCount} errors, {warningCount} warnings; {levels.Count - broken} playable, {broken} broken."));

            int mapErrors = 0;
            string? parent = Path.GetDirectoryName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
            string? mapPath = parent == null ? null : Path.Combine(parent, "map.json");
            if (shipped || (mapPath != null && File.Exists(mapPath)))
            {
                // The shipped map is beside the program or, in a single-file build on its own, inside it.
                var map = MapFile.Load(shipped ? null : mapPath);
                foreach (var issue in map.Check.Issues)
                {
                    errors.WriteLine(issue.IsError ? issue.Text : "warning: " + issue.Text);
                }

                mapErrors = map.Check.Errors;

                // A level's district must be one the map has.
                foreach (var level in levels)
                {
                    string district = level.Setting.District;
                    if (district.Length > 0 && !map.Features.HasDistrict(district))
                    {
                        var names = map.Features.Districts.Select(d => d.Name);
                        errors.WriteLine(level.FileName + ": district: no district '" + district + "' in map.json; the map has " + (map.Features.Districts.Count == 0 ? "none" : string.Join(", ", names)));
                        mapErrors++;
                    }

                    // A crate inside a building can never be walked into: its bullets are not there for the player.
                    foreach (var crate in level.Of<AmmoCrateEntity>())
                    {
                        if (BuildingAt(map, crate.Position) is { } b)
                        {
                            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                                $"{level.FileName}: ammoCrates[{crate.Index}].position: inside the building at [{b.Position.X:0.#}, {b.Position.Z:0.#}] ({b.Size.X:0.#} x {b.Size.Z:0.#} m); the robot cannot reach it"));
                            mapErrors++;
                        }
                    }
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"map.json checked: {map.Check.Errors} errors, {map.Check.Warnings} warnings; {map.Roads.Count} roads, {map.Streets.Count} streets, {map.Buildings.Count} buildings, {map.Trees.Count} trees, {map.Props.Count} props."));
            }

            return errorCount == 0 && mapErrors == 0 && levels.Count > 0 ? 0 : 1;
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    /// <summary>The building whose footprint holds the point (with the half metre a crate's sides need), or null.</summary>
    private static MapBuilding? BuildingAt(MapFile map, System.Numerics.Vector3 p)
    {
        const float Margin = 0.5f;
        foreach (var b in map.Buildings)
        {
            if (MathF.Abs(p.X - b.Position.X) < (b.Size.X * 0.5f) + Margin && MathF.Abs(p.Z - b.Position.Z) < (b.Size.Z * 0.5f) + Margin)
            {
                return b;
            }
        }

        return null;
    }
}
