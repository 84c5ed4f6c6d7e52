using System.Numerics;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The solid boxes the map's structures stand up (crane legs, container stacks, chimneys, tanks,
/// wagons, walls, pylon feet, transformers, the monument), worked out from map.json alone: the map
/// builder gives each a static collider, and the map check keeps streets out of them.
/// </summary>
public static class MapSolids
{
    /// <summary>
    /// Every structure's solid boxes, each named for the mini-map (walls "Fence", the rest by what
    /// they are) and with the map field it comes from ("cranes[2]").
    /// </summary>
    public static List<MapSolid> Of(MapFeatures f)
    {
        var solids = new List<MapSolid>();
        for (int i = 0; i < f.Cranes.Count; i++)
        {
            var c = f.Cranes[i];
            var rot = Yaw(c.Yaw);
            foreach (var (x, z) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
            {
                solids.Add(new MapSolid("Crane", "cranes[" + i + "]", c.Position + Vector3.Transform(new Vector3(x, c.Height * 0.5f, z), rot), new Vector3(1.4f, c.Height, 2.2f), rot));
            }
        }

        for (int i = 0; i < f.Stacks.Count; i++)
        {
            var s = f.Stacks[i];
            float width = (s.Columns * CityMeshes.ContainerSize.X) + ((s.Columns - 1) * 0.12f);
            float height = s.Tiers * CityMeshes.ContainerSize.Y;
            solids.Add(new MapSolid("Containers", "stacks[" + i + "]", s.Position + new Vector3(0, height * 0.5f, 0), new Vector3(width, height, CityMeshes.ContainerSize.Z), Yaw(s.Yaw)));
        }

        Columns(solids, "Chimney", "chimneys", f.Chimneys);
        Columns(solids, "Tank", "tanks", f.Tanks);
        for (int i = 0; i < f.Wagons.Count; i++)
        {
            var w = f.Wagons[i];
            solids.Add(new MapSolid("Wagon", "wagons[" + i + "]", w.Position + new Vector3(0, 2.1f, 0), new Vector3(3f, 4.2f, 14.2f), Yaw(w.Yaw)));
        }

        for (int i = 0; i < f.Walls.Count; i++)
        {
            var w = f.Walls[i];
            if (Span(w.From, w.To, w.Height, 0.7f) is var (centre, size, rot))
            {
                solids.Add(new MapSolid("Fence", "walls[" + i + "]", centre, size, rot));
            }
        }

        for (int i = 0; i < f.Pylons.Count; i++)
        {
            var p = f.Pylons[i];
            var rot = Yaw(p.Yaw);
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                solids.Add(new MapSolid("Pylon", "pylons[" + i + "]", p.Position + Vector3.Transform(new Vector3(x * 2.4f, 1.5f, z * 2.4f), rot), new Vector3(0.6f, 3f, 0.6f), rot));
            }
        }

        for (int i = 0; i < f.Transformers.Count; i++)
        {
            var t = f.Transformers[i];
            solids.Add(new MapSolid("Transformer", "transformers[" + i + "]", t.Position + new Vector3(0, 1.6f, 0), new Vector3(4.2f, 3.2f, 3.4f), Yaw(t.Yaw)));
        }

        if (f.Monument is { } m)
        {
            solids.Add(new MapSolid("Monument", "monument", m.Position + new Vector3(0, 2.1f, 0), new Vector3(5.6f, 4.2f, 5.6f), Yaw(m.Yaw)));
        }

        return solids;
    }

    /// <summary>The box of something laid from one ground point to another: its centre at half <paramref name="height"/>, its size and its heading; null when too short to stand.</summary>
    public static (Vector3 Centre, Vector3 Size, Quaternion Rotation)? Span(Vector3 from, Vector3 to, float height, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.2f)
        {
            return null;
        }

        return (((from + to) * 0.5f) + new Vector3(0, height * 0.5f, 0), new Vector3(thickness, height, length), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
    }

    private static void Columns(List<MapSolid> solids, string name, string field, List<MapColumn> columns)
    {
        for (int i = 0; i < columns.Count; i++)
        {
            var c = columns[i];
            solids.Add(new MapSolid(name, field + "[" + i + "]", c.Position + new Vector3(0, c.Height * 0.5f, 0), new Vector3(c.Radius * 1.8f, c.Height, c.Radius * 1.8f), Quaternion.Identity));
        }
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}

/// <summary>One solid box of a map structure: its name (for the mini-map), the map field it comes from, centre, size and rotation.</summary>
public sealed record MapSolid(string Name, string Field, Vector3 Centre, Vector3 Size, Quaternion Rotation);
