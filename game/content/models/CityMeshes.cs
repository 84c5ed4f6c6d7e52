using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>
/// The still geometry of the city, gathered into one mesh per material as the map is laid:
/// pavements, asphalt, road paint, facades, window glass, fences and the boundary wall. The map
/// builder says what goes where (and adds the colliders); this only shapes and colours it.
/// </summary>
public sealed partial class CityMeshes
{
    public const float WindowBand = 1.3f;
    public const float FloorHeight = 3.4f;

    private static readonly Rgba[] Facades =
    [
        Rgba.FromBytes(176, 172, 164),
        Rgba.FromBytes(200, 178, 140),
        Rgba.FromBytes(120, 142, 160),
        Rgba.FromBytes(164, 92, 72),
    ];

    private static readonly Rgba GlassColor = Rgba.FromBytes(70, 96, 124);
    private static readonly Rgba Trim = Rgba.FromBytes(90, 88, 86);

    public MeshBuilder Pavement { get; } = new();

    public MeshBuilder Asphalt { get; } = new();

    public MeshBuilder Paint { get; } = new();

    public MeshBuilder Walls { get; } = new();

    public MeshBuilder Glass { get; } = new();

    /// <summary>Window panes lit from inside (only when <see cref="LightsOn"/>), one mesh per room-light colour.</summary>
    public MeshBuilder[] LitWindows { get; } = [new(), new(), new()];

    /// <summary>Evening and night: windows light up.</summary>
    public bool LightsOn { get; init; }

    public MeshBuilder Fence { get; } = new();

    public MeshBuilder Boundary { get; } = new();

    /// <summary>Painted steel: cranes, tanks, pipes, rails, pylons.</summary>
    public MeshBuilder Steel { get; } = new();

    /// <summary>Still water of basins, ponds and canals.</summary>
    public MeshBuilder Water { get; } = new();

    /// <summary>Furnace mouths and warning lamps: they glow day and night.</summary>
    public MeshBuilder Embers { get; } = new();

    /// <summary>The monument's bronze.</summary>
    public MeshBuilder Bronze { get; } = new();

    /// <summary>How many facade styles <see cref="Building"/> knows (0 … count − 1).</summary>
    public static int FacadeStyles => Facades.Length;

    /// <summary>
    /// A street from <paramref name="a"/> to <paramref name="b"/> with its pavement and a dashed
    /// centre line; <paramref name="skipLine"/> leaves a dash out (where streets cross).
    /// </summary>
    public void Street(Vector3 a, Vector3 b, float width, Func<Vector3, bool> skipLine)
    {
        var dir = b - a;
        float length = dir.Length();
        if (length < 0.5f)
        {
            return;
        }

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var mid = (a + b) * 0.5f;
        Pavement.Box(mid + new Vector3(0, 0.015f, 0), new Vector3(width + 5f, 0.03f, length + 5f), Rgba.FromBytes(150, 148, 142), rot, BoxFaces.NoBottom);
        Asphalt.Box(mid + new Vector3(0, 0.03f, 0), new Vector3(width, 0.03f, length), Rgba.FromBytes(58, 60, 64), rot, BoxFaces.NoBottom);

        var line = Rgba.FromBytes(236, 226, 180);
        var step = Vector3.Normalize(dir);
        for (float t = 3f; t < length - 3f; t += 6f)
        {
            var p = a + (step * t);
            if (!skipLine(p))
            {
                Paint.Box(p + new Vector3(0, 0.05f, 0), new Vector3(0.18f, 0.01f, 2.6f), line, rot, BoxFaces.NoBottom);
            }
        }
    }

    /// <summary>A paved square of <paramref name="size"/> with a tile grid, a kerb and a gilded ring in its middle.</summary>
    public void Plaza(Vector3 centre, float size)
    {
        Pavement.Box(centre + new Vector3(0, 0.06f, 0), new Vector3(size, 0.02f, size), Rgba.FromBytes(138, 132, 124), null, BoxFaces.NoBottom);
        for (int tile = 0; tile < 6; tile++)
        {
            float off = (-size * 0.5f) + ((tile + 0.5f) * size / 6f);
            Pavement.Box(centre + new Vector3(off, 0.072f, 0), new Vector3(0.08f, 0.01f, size - 2.4f), Rgba.FromBytes(112, 106, 100), null, BoxFaces.NoBottom);
            Pavement.Box(centre + new Vector3(0, 0.072f, off), new Vector3(size - 2.4f, 0.01f, 0.08f), Rgba.FromBytes(112, 106, 100), null, BoxFaces.NoBottom);
        }

        for (int i = 0; i < 4; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2);
            Pavement.Box(centre + Vector3.Transform(new Vector3(0, 0.075f, (size * 0.5f) - 0.6f), rot), new Vector3(size, 0.02f, 1.2f), Rgba.FromBytes(120, 112, 104), rot, BoxFaces.NoBottom);
        }

        Pavement.Cylinder(centre + new Vector3(0, 0.08f, 0), 4.6f, 0.02f, Rgba.FromBytes(176, 140, 64), 40);
        Pavement.Cylinder(centre + new Vector3(0, 0.09f, 0), 4.1f, 0.02f, Rgba.FromBytes(138, 132, 124), 40);
    }

    /// <summary>A park between two corners: a fresher lawn over the grass, with gravel footpaths (round at every bend).</summary>
    public void Park(Vector3 min, Vector3 max, IReadOnlyList<IReadOnlyList<Vector3>> paths, float pathWidth)
    {
        var gravel = Rgba.FromBytes(176, 160, 122);
        var size = max - min;
        Pavement.Box(((min + max) * 0.5f) + new Vector3(0, 0.008f, 0), new Vector3(size.X, 0.016f, size.Z), Rgba.FromBytes(104, 150, 72), null, BoxFaces.NoBottom);
        foreach (var path in paths)
        {
            for (int i = 0; i < path.Count; i++)
            {
                Pavement.Cylinder(path[i] + new Vector3(0, 0.022f, 0), pathWidth * 0.5f, 0.012f, gravel, 14);
                if (i + 1 < path.Count)
                {
                    var d = path[i + 1] - path[i];
                    float len = d.Length();
                    if (len > 0.1f)
                    {
                        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
                        Pavement.Box(((path[i] + path[i + 1]) * 0.5f) + new Vector3(0, 0.022f, 0), new Vector3(pathWidth, 0.012f, len), gravel, rot, BoxFaces.NoBottom);
                    }
                }
            }
        }
    }

    /// <summary>A concrete yard floor between two corners with hazard stripes along its north and south edges.</summary>
    public void YardFloor(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var size = Vector3.Abs(max - min);
        Pavement.Box(c + new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.02f, size.Z), Rgba.FromBytes(118, 112, 100), null, BoxFaces.NoBottom);
        for (float x = 0; x < size.X; x += 2f)
        {
            var stripe = (int)(x / 2f) % 2 == 0 ? Rgba.FromBytes(230, 180, 40) : Rgba.FromBytes(40, 40, 40);
            Paint.Box(new Vector3(min.X + x + 1f, 0.07f, min.Z + 0.5f), new Vector3(2f, 0.01f, 1f), stripe, null, BoxFaces.NoBottom);
            Paint.Box(new Vector3(min.X + x + 1f, 0.07f, max.Z - 0.5f), new Vector3(2f, 0.01f, 1f), stripe, null, BoxFaces.NoBottom);
        }
    }

    /// <summary>An office block of <paramref name="size"/> standing on <paramref name="c"/>: facade of one of four colours, roof trim, plinth and a window band per floor.</summary>
    private void Office(Vector3 c, Vector3 size, int style)
    {
        var facade = Facades[Math.Clamp(style, 0, Facades.Length - 1)];
        // The walls' top lies inside the roof trim and their foot on the ground: only the sides are seen.
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, facade, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), Trim);
        Walls.Box(c + new Vector3(0, 0.6f, 0), new Vector3(size.X + 0.3f, 1.2f, size.Z + 0.3f), facade.Scaled(0.8f), null, BoxFaces.NoBottom);
        if (size.Y > 14f)
        {
            Walls.Box(c + new Vector3(size.X * 0.2f, size.Y + 1.5f, -size.Z * 0.15f), new Vector3(3f, 2.5f, 3f), Trim, null, BoxFaces.NoBottom);
        }

        int floors = Math.Max(1, (int)((size.Y - 2f) / FloorHeight));
        for (int f = 0; f < floors; f++)
        {
            float y = 2.4f + (f * FloorHeight) + (WindowBand * 0.5f);
            if (y + (WindowBand * 0.5f) > size.Y - 0.6f)
            {
                break;
            }

            // Each band's ends lie inside the walls.
            Glass.Box(c + new Vector3(0, y, 0), new Vector3(size.X + 0.08f, WindowBand, size.Z - 1.6f), GlassColor, null, BoxFaces.NoZ);
            Glass.Box(c + new Vector3(0, y, 0), new Vector3(size.X - 1.6f, WindowBand, size.Z + 0.08f), GlassColor, null, BoxFaces.NoX);
            if (LightsOn)
            {
                LightPanes(c + new Vector3(0, y, 0), size, f);
            }
        }
    }

    /// <summary>The colours of lit rooms: warm lamps, pale strip lights, the blue of screens.</summary>
    public static readonly Rgba[] RoomLights =
    [
        Rgba.FromBytes(255, 196, 112),
        Rgba.FromBytes(255, 236, 196),
        Rgba.FromBytes(150, 190, 255),
    ];

    /// <summary>Some of a floor's windows lit, on all four sides; the same ones every time for the same building.</summary>
    private void LightPanes(Vector3 band, Vector3 size, int floor)
    {
        const float Pitch = 2.4f;
        var pane = new Vector3(1.4f, WindowBand - 0.3f, 0.02f);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            float length = (alongX ? size.X : size.Z) - 2.4f;
            float depth = (alongX ? size.Z : size.X) * 0.5f + 0.06f;
            int count = Math.Max(1, (int)(length / Pitch));
            for (int i = 0; i < count; i++)
            {
                uint h = Hash(band.X, band.Z, (floor * 64) + (side * 16) + i);
                if ((h & 0xFF) > 100)
                {
                    continue; // about two rooms in five are lit
                }

                float t = (-length * 0.5f) + ((i + 0.5f) * length / count);
                var at = alongX ? new Vector3(t, 0, sign * depth) : new Vector3(sign * depth, 0, t);
                var dims = alongX ? pane : new Vector3(pane.Z, pane.Y, pane.X);
                LitWindows[(h >> 8) % 3].Box(band + at, dims, Rgba.Black, null, alongX ? (sign > 0 ? BoxFaces.PosZ : BoxFaces.NegZ) : (sign > 0 ? BoxFaces.PosX : BoxFaces.NegX));
            }
        }
    }

    private static uint Hash(float x, float z, int n)
    {
        uint h = (uint)((int)(x * 10f) * 73856093) ^ (uint)((int)(z * 10f) * 19349663) ^ (uint)(n * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A steel mesh fence 2.2 m high from one ground point to another, posts every 3 m.</summary>
    public void FenceRun(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.5f)
        {
            return;
        }

        var steel = Rgba.FromBytes(96, 100, 106);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var mid = (from + to) * 0.5f;
        Fence.Box(mid + new Vector3(0, 0.9f, 0), new Vector3(0.06f, 0.08f, length), steel, rot);
        Fence.Box(mid + new Vector3(0, 2.0f, 0), new Vector3(0.06f, 0.08f, length), steel, rot);
        Fence.Box(mid + new Vector3(0, 1.45f, 0), new Vector3(0.02f, 1.1f, length), steel.WithAlpha(1f).Scaled(1.25f), rot);
        int posts = Math.Max(2, (int)(length / 3f) + 1);
        for (int i = 0; i < posts; i++)
        {
            Fence.Box(from + (d * (i / (float)(posts - 1))) + new Vector3(0, 1.1f, 0), new Vector3(0.14f, 2.2f, 0.14f), steel, null, BoxFaces.NoBottom);
        }
    }

    /// <summary>One side of the wall round the map: 3 m of concrete with a yellow band, <paramref name="length"/> long, centred on <paramref name="centre"/>.</summary>
    public void BoundaryWall(Vector3 centre, float length, Quaternion rot)
    {
        Boundary.Box(centre, new Vector3(length, 3f, 1f), Rgba.FromBytes(128, 124, 118), rot, BoxFaces.NoBottom);
        Boundary.Box(centre + new Vector3(0, 1.1f, 0), new Vector3(length + 0.05f, 0.35f, 1.05f), Rgba.FromBytes(220, 170, 40), rot);
    }

    /// <summary>The grass the map stands on: a plane of <paramref name="size"/> with a soft noise texture.</summary>
    public static (Mesh Mesh, Material Material) Grass(float size)
    {
        var grass = new Material("Grass", Rgba.FromBytes(96, 132, 74))
        {
            Texture = new ProceduralTexture(TexturePattern.Noise, Rgba.FromBytes(104, 140, 78), Rgba.FromBytes(84, 118, 66), 64, 8, 3),
            TextureScale = 40f,
            Specular = 0.02f,
        };
        return (MeshBuilder.CreatePlane(size, size, Rgba.White, 8, 8), grass);
    }

    public static Material PavementMaterial => Material.Lit("Pavement", Rgba.White, 0.05f);

    public static Material AsphaltMaterial => Material.Lit("Asphalt", Rgba.White, 0.1f);

    public static Material PaintMaterial => Material.Lit("Paint", Rgba.White, 0.1f);

    public static Material FacadeMaterial => Material.Lit("Facade", Rgba.White, 0.08f);

    public static Material GlassMaterial => new("Glass", Rgba.White) { Specular = 0.9f, Emission = Rgba.FromBytes(18, 26, 36) };

    /// <summary>Dark glass for the evening, when the rooms behind it give the light.</summary>
    public static Material NightGlassMaterial => new("Glass", Rgba.FromBytes(120, 130, 150)) { Specular = 0.9f, Emission = Rgba.FromBytes(4, 6, 10) };

    /// <summary>Lit rooms of one of the <see cref="RoomLights"/> colours: they shine in the dark and fade in the fog.</summary>
    public static Material LitWindowMaterial(int colour) =>
        new("LitWindow" + colour, Rgba.Black) { Emission = RoomLights[colour], Specular = 0f };

    public static Material FenceMaterial => Material.Lit("Fence", Rgba.White, 0.4f);

    public static Material WallMaterial => Material.Lit("Wall", Rgba.White, 0.05f);

    public static Material SteelMaterial => Material.Lit("Steel", Rgba.White, 0.45f);

    public static Material WaterMaterial => new("Water", Rgba.FromBytes(255, 255, 255)) { Specular = 1f, Emission = Rgba.FromBytes(6, 14, 22) };

    public static Material EmberMaterial => Material.Glow("Embers", Rgba.FromBytes(255, 130, 40));

    public static Material BronzeMaterial => Material.Lit("Bronze", Rgba.FromBytes(176, 128, 72), 0.7f);
}
