using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The city's kinds of building, each its own shape, roof and colours.</summary>
public sealed partial class CityMeshes
{
    /// <summary>
    /// The building styles by name, in the order of their numbers: the four office blocks ("stone",
    /// "sand", "blue", "brick" = 0–3), then "terrace" (row houses with pitched roofs), "warehouse"
    /// (brick, saw-tooth roof, loading doors), "shed" (ribbed metal, barrel roof), "tower" (glass
    /// curtain wall), "civic" (pale stone, colonnade and pediment), "factory" (brick hall, glowing
    /// furnace mouths, chimney), "station" (long hall, arched glass roof, clock tower) and
    /// "barracks" (olive block, small windows, radio mast).
    /// </summary>
    public static readonly string[] Styles =
        ["stone", "sand", "blue", "brick", "terrace", "warehouse", "shed", "tower", "civic", "factory", "station", "barracks"];

    private static readonly Rgba[] TerraceColours =
    [
        Rgba.FromBytes(226, 214, 186), Rgba.FromBytes(168, 196, 208), Rgba.FromBytes(200, 120, 96),
        Rgba.FromBytes(170, 190, 150), Rgba.FromBytes(222, 178, 96), Rgba.FromBytes(236, 232, 222),
    ];

    private static readonly Rgba[] ShedColours =
    [
        Rgba.FromBytes(150, 164, 172), Rgba.FromBytes(92, 124, 150), Rgba.FromBytes(120, 146, 112), Rgba.FromBytes(176, 170, 150),
    ];

    /// <summary>
    /// A building of <paramref name="size"/> (width x, height, depth z) standing on <paramref name="c"/>
    /// in style number <paramref name="style"/>; <paramref name="front"/> is the side that faces the
    /// street (a unit vector along x or z), where entrances and colonnades go.
    /// </summary>
    public void Building(Vector3 c, Vector3 size, int style, Vector3 front)
    {
        switch (style)
        {
            case 4: Terrace(c, size, front); break;
            case 5: Warehouse(c, size, front, chimney: false); break;
            case 6: Shed(c, size, front); break;
            case 7: Tower(c, size); break;
            case 8: Civic(c, size, front); break;
            case 9: Warehouse(c, size, front, chimney: true); break;
            case 10: Station(c, size, front); break;
            case 11: Barracks(c, size); break;
            default: Office(c, size, style); break;
        }
    }

    /// <summary>Row houses: a pastel front, a pitched tile roof along the longer side, single windows with sills, doors and chimney pots.</summary>
    private void Terrace(Vector3 c, Vector3 size, Vector3 front)
    {
        uint h = Hash(c.X, c.Z, 7);
        var wall = TerraceColours[h % TerraceColours.Length];
        var roof = (h >> 4) % 2 == 0 ? Rgba.FromBytes(150, 70, 56) : Rgba.FromBytes(70, 74, 84);
        float eaves = size.Y;
        float ridge = MathF.Min(4.5f, MathF.Min(size.X, size.Z) * 0.45f);
        Walls.Box(c + new Vector3(0, eaves * 0.5f, 0), new Vector3(size.X, eaves, size.Z), wall, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, 0.4f, 0), new Vector3(size.X + 0.2f, 0.8f, size.Z + 0.2f), wall.Scaled(0.75f), null, BoxFaces.NoBottom);
        bool ridgeAlongX = size.X >= size.Z;
        PitchedRoof(c + new Vector3(0, eaves, 0), new Vector3(size.X + 0.6f, ridge, size.Z + 0.6f), ridgeAlongX, roof);

        // Chimney pots along the ridge, one per house.
        float length = ridgeAlongX ? size.X : size.Z;
        int houses = Math.Max(1, (int)(length / 7f));
        for (int i = 0; i < houses; i++)
        {
            float t = (-length * 0.5f) + ((i + 0.5f) * length / houses);
            var at = ridgeAlongX ? new Vector3(t, 0, 0) : new Vector3(0, 0, t);
            Walls.Box(c + at + new Vector3(0, eaves + (ridge * 0.8f), 0), new Vector3(0.9f, 1.8f, 0.9f), Rgba.FromBytes(140, 82, 64), null, BoxFaces.NoBottom);
        }

        Windows(c, size, 3f, 2.2f, new Vector2(1.0f, 1.3f), doorFront: front, doorColour: roof.Scaled(0.8f), floorHeight: 3f);
    }

    /// <summary>A brick hall with a saw-tooth roof (its glazed faces to the north), roller doors and high windows; a factory adds glowing furnace mouths and a chimney.</summary>
    private void Warehouse(Vector3 c, Vector3 size, Vector3 front, bool chimney)
    {
        uint h = Hash(c.X, c.Z, 11);
        var brick = (h % 3) switch { 0 => Rgba.FromBytes(150, 78, 60), 1 => Rgba.FromBytes(124, 70, 58), _ => Rgba.FromBytes(168, 104, 74) };
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, brick, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, size.Y + 0.1f, 0), new Vector3(size.X + 0.3f, 0.2f, size.Z + 0.3f), Trim);
        // Saw teeth across x, each rising to the south with its glass facing north.
        int teeth = Math.Max(2, (int)(size.Z / 6f));
        float pitch = size.Z / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float z = (-size.Z * 0.5f) + ((i + 0.5f) * pitch);
            Walls.Wedge(c + new Vector3(0, size.Y + 1.4f, z), new Vector3(size.X, 2.8f, pitch), Rgba.FromBytes(96, 96, 100), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            Glass.Box(c + new Vector3(0, size.Y + 1.4f, z - (pitch * 0.5f) + 0.05f), new Vector3(size.X - 0.4f, 2.4f, 0.06f), GlassColor, null, BoxFaces.NegZ);
        }

        // Roller doors and a band of high windows on the street side and the side opposite.
        var side = Vector3.Abs(front).X > 0.5f ? Vector3.UnitX : Vector3.UnitZ;
        float length = side.X > 0 ? size.Z : size.X;
        float depth = (side.X > 0 ? size.X : size.Z) * 0.5f;
        int doors = Math.Max(1, (int)(length / 9f));
        for (int s = -1; s <= 1; s += 2)
        {
            for (int i = 0; i < doors; i++)
            {
                float t = (-length * 0.5f) + ((i + 0.5f) * length / doors);
                var along = side.X > 0 ? new Vector3(0, 0, t) : new Vector3(t, 0, 0);
                var door = side.X > 0 ? new Vector3(0.1f, 4.2f, 4f) : new Vector3(4f, 4.2f, 0.1f);
                Walls.Box(c + along + (side * s * (depth + 0.04f)) + new Vector3(0, 2.1f, 0), door, Rgba.FromBytes(112, 116, 120));
                if (chimney)
                {
                    var mouth = side.X > 0 ? new Vector3(0.1f, 1.4f, 2.2f) : new Vector3(2.2f, 1.4f, 0.1f);
                    Embers.Box(c + along + (side * s * (depth + 0.09f)) + new Vector3(0, 1.0f, 0), mouth, Rgba.White);
                }
            }
        }

        Windows(c, size, size.Y - 2.2f, 3.2f, new Vector2(2.2f, 1.2f), doorFront: Vector3.Zero, doorColour: default, floorHeight: 100f);
        if (chimney)
        {
            var corner = c + new Vector3(size.X * 0.5f - 2.5f, 0, -size.Z * 0.5f + 2.5f);
            Walls.Frustum(corner + new Vector3(0, (size.Y + 18f) * 0.5f, 0), 1.8f, 1.3f, size.Y + 18f, brick.Scaled(0.85f), 14);
            Walls.Cylinder(corner + new Vector3(0, size.Y + 17f, 0), 1.45f, 0.6f, Rgba.FromBytes(60, 58, 56), 14);
        }
    }

    /// <summary>A ribbed metal shed with a barrel roof and a wide door.</summary>
    private void Shed(Vector3 c, Vector3 size, Vector3 front)
    {
        uint h = Hash(c.X, c.Z, 13);
        var metal = ShedColours[h % ShedColours.Length];
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, metal, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        bool alongX = size.X >= size.Z;
        float span = alongX ? size.Z : size.X;
        float length = alongX ? size.X : size.Z;
        float radius = span * 0.55f;
        float drop = MathF.Sqrt((radius * radius) - (span * span * 0.25f));
        var axis = alongX ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Walls.Cylinder(c + new Vector3(0, size.Y - drop, 0), radius, length + 0.4f, metal.Scaled(0.85f), 18, axis);

        // Ribs every 1.5 m along the long sides.
        int ribs = Math.Max(2, (int)(length / 1.5f));
        for (int i = 0; i <= ribs; i++)
        {
            float t = (-length * 0.5f) + (i * length / ribs);
            for (int s = -1; s <= 1; s += 2)
            {
                var at = alongX ? new Vector3(t, size.Y * 0.5f, s * ((span * 0.5f) + 0.04f)) : new Vector3(s * ((span * 0.5f) + 0.04f), size.Y * 0.5f, t);
                Walls.Box(c + at, alongX ? new Vector3(0.12f, size.Y, 0.08f) : new Vector3(0.08f, size.Y, 0.12f), metal.Scaled(0.7f), null, BoxFaces.NoBottom & ~BoxFaces.NegY);
            }
        }

        var door = front * ((Vector3.Abs(front).X > 0.5f ? size.X : size.Z) * 0.5f + 0.05f);
        var doorSize = Vector3.Abs(front).X > 0.5f ? new Vector3(0.1f, 4.5f, MathF.Min(6f, size.Z * 0.6f)) : new Vector3(MathF.Min(6f, size.X * 0.6f), 4.5f, 0.1f);
        Walls.Box(c + door + new Vector3(0, 2.25f, 0), doorSize, Rgba.FromBytes(70, 72, 76));
    }

    /// <summary>A glass tower: curtain wall with mullions and floor lines, a lit crown at the top.</summary>
    private void Tower(Vector3 c, Vector3 size)
    {
        uint h = Hash(c.X, c.Z, 17);
        var tint = (h % 3) switch { 0 => Rgba.FromBytes(78, 112, 140), 1 => Rgba.FromBytes(96, 126, 120), _ => Rgba.FromBytes(110, 118, 150) };
        var frame = Rgba.FromBytes(206, 210, 214);
        Glass.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, tint, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X + 0.4f, 0.8f, size.Z + 0.4f), frame);
        Walls.Box(c + new Vector3(0, size.Y + 3f, 0), new Vector3(size.X * 0.6f, 4.4f, size.Z * 0.6f), frame.Scaled(0.85f), null, BoxFaces.NoBottom);
        Walls.Box(c + new Vector3(0, 1.6f, 0), new Vector3(size.X + 0.3f, 3.2f, size.Z + 0.3f), Rgba.FromBytes(60, 64, 70), null, BoxFaces.NoBottom);
        for (float y = 3.2f + FloorHeight; y < size.Y - 0.5f; y += FloorHeight)
        {
            Walls.Box(c + new Vector3(0, y, 0), new Vector3(size.X + 0.12f, 0.22f, size.Z + 0.12f), frame, null, BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosZ | BoxFaces.NegZ);
        }

        for (int side = 0; side < 2; side++)
        {
            float length = side == 0 ? size.X : size.Z;
            int count = Math.Max(2, (int)(length / 3f));
            for (int i = 1; i < count; i++)
            {
                float t = (-length * 0.5f) + (i * length / count);
                var dims = side == 0 ? new Vector3(0.16f, size.Y - 3.2f, size.Z + 0.12f) : new Vector3(size.X + 0.12f, size.Y - 3.2f, 0.16f);
                var at = side == 0 ? new Vector3(t, 3.2f + ((size.Y - 3.2f) * 0.5f), 0) : new Vector3(0, 3.2f + ((size.Y - 3.2f) * 0.5f), t);
                Walls.Box(c + at, dims, frame, null, side == 0 ? BoxFaces.PosZ | BoxFaces.NegZ : BoxFaces.PosX | BoxFaces.NegX);
            }
        }

        if (LightsOn)
        {
            for (int f = 1; (f * FloorHeight) + 3.2f < size.Y - 1f; f++)
            {
                LightPanes(c + new Vector3(0, 3.2f + ((f - 0.5f) * FloorHeight), 0), size, f);
            }
        }
    }

    /// <summary>Pale stone with a colonnade, steps and a pediment on the street side; a dome when large.</summary>
    private void Civic(Vector3 c, Vector3 size, Vector3 front)
    {
        var stone = Rgba.FromBytes(222, 214, 196);
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, stone, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X + 0.8f, 0.8f, size.Z + 0.8f), stone.Scaled(0.9f));
        bool alongX = Vector3.Abs(front).Z > 0.5f;
        float width = alongX ? size.X : size.Z;
        float depth = (alongX ? size.Z : size.X) * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(front.X, front.Z));
        // Steps, columns and the triangular pediment over them, standing out from the front.
        for (int s = 0; s < 3; s++)
        {
            var step = Vector3.Abs(Vector3.Transform(new Vector3(width * 0.8f, 0.24f, 1.2f), rot));
            Walls.Box(c + (front * (depth + 2.6f - (s * 0.6f))) + new Vector3(0, 0.12f + (s * 0.24f), 0), step, stone.Scaled(0.92f), null, BoxFaces.NoBottom);
        }

        float colonnade = width * 0.72f;
        int columns = Math.Max(4, (int)(colonnade / 3f));
        float height = MathF.Min(size.Y - 1f, 9f);
        var right = Vector3.Cross(Vector3.UnitY, front);
        for (int i = 0; i < columns; i++)
        {
            float t = (-colonnade * 0.5f) + (i * colonnade / (columns - 1));
            Walls.Cylinder(c + (front * (depth + 1.6f)) + (right * t) + new Vector3(0, 0.7f + (height * 0.5f), 0), 0.45f, height, stone, 10);
        }

        Walls.Box(c + (front * (depth + 1.6f)) + new Vector3(0, 0.7f + height + 0.4f, 0), Vector3.Abs(Vector3.Transform(new Vector3(colonnade + 1.6f, 0.8f, 3.6f), rot)), stone.Scaled(0.95f));
        var pediment = new Vector3(colonnade + 1.6f, 2.2f, 1.8f);
        Walls.Wedge(c + (front * (depth + 0.7f)) + new Vector3(0, 0.7f + height + 1.9f, 0), pediment, stone, rot);
        Walls.Wedge(c + (front * (depth + 2.5f)) + new Vector3(0, 0.7f + height + 1.9f, 0), pediment, stone, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        if (Math.Min(size.X, size.Z) > 16f)
        {
            float r = Math.Min(size.X, size.Z) * 0.28f;
            Walls.Cylinder(c + new Vector3(0, size.Y + 1.6f, 0), r, 2.4f, stone.Scaled(0.95f), 20);
            Bronze.Ellipsoid(c + new Vector3(0, size.Y + 2.8f, 0), new Vector3(r, r * 0.8f, r), Rgba.FromBytes(120, 170, 150), null, 10, 20);
        }

        Windows(c, size, 3.4f, 3.2f, new Vector2(1.2f, 2.2f), doorFront: Vector3.Zero, doorColour: default, floorHeight: 4.2f);
    }

    /// <summary>A long hall with an arched glass roof along its length and a clock tower at one end.</summary>
    private void Station(Vector3 c, Vector3 size, Vector3 front)
    {
        var stone = Rgba.FromBytes(186, 150, 120);
        bool alongX = size.X >= size.Z;
        float span = alongX ? size.Z : size.X;
        float length = alongX ? size.X : size.Z;
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, stone, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        var axis = alongX ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Glass.Cylinder(c + new Vector3(0, size.Y, 0), span * 0.5f, length - 1f, Rgba.FromBytes(110, 140, 160), 16, axis);
        for (float t = (-length * 0.5f) + 3f; t < length * 0.5f - 2f; t += 5f)
        {
            var at = alongX ? new Vector3(t, size.Y, 0) : new Vector3(0, size.Y, t);
            // An arch rib: a ring standing across the hall (its plane holds the up axis and the span).
            var upright = alongX ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Steel.Torus(c + at, (span * 0.5f) + 0.05f, 0.12f, Rgba.FromBytes(60, 70, 80), upright, 20, 4);
        }

        var end = alongX ? new Vector3((length * 0.5f) - 3f, 0, 0) : new Vector3(0, 0, (length * 0.5f) - 3f);
        float tower = size.Y + 14f;
        Walls.Box(c + end + new Vector3(0, tower * 0.5f, 0), new Vector3(5f, tower, 5f), stone.Scaled(0.92f), null, BoxFaces.NoBottom);
        Walls.Wedge(c + end + new Vector3(0, tower + 1.2f, 1.25f), new Vector3(5.4f, 2.4f, 2.7f), Rgba.FromBytes(70, 90, 86));
        Walls.Wedge(c + end + new Vector3(0, tower + 1.2f, -1.25f), new Vector3(5.4f, 2.4f, 2.7f), Rgba.FromBytes(70, 90, 86), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        for (int side = 0; side < 4; side++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2));
            Embers.Cylinder(c + end + (dir * 2.55f) + new Vector3(0, tower - 2.2f, 0), 1.3f, 0.1f, Rgba.White, 16, Quaternion.CreateFromAxisAngle(Vector3.Cross(Vector3.UnitY, dir), MathF.PI / 2));
        }

        Windows(c, size, 2.6f, 3f, new Vector2(1.6f, 2.6f), doorFront: front, doorColour: Rgba.FromBytes(70, 50, 40), floorHeight: 100f);
    }

    /// <summary>An olive block with rows of small windows, sandbag walls at its door and a radio mast.</summary>
    private void Barracks(Vector3 c, Vector3 size)
    {
        var olive = Rgba.FromBytes(122, 128, 92);
        Walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, olive, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
        Walls.Box(c + new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), Rgba.FromBytes(88, 92, 70));
        Windows(c, size, 2.2f, 2.6f, new Vector2(1.0f, 0.8f), doorFront: Vector3.Zero, doorColour: default, floorHeight: 3.2f);
        var mast = c + new Vector3(size.X * 0.3f, size.Y, size.Z * 0.2f);
        Steel.Cylinder(mast + new Vector3(0, 6f, 0), 0.12f, 12f, Rgba.FromBytes(180, 180, 176), 6);
        Embers.Sphere(mast + new Vector3(0, 12.2f, 0), 0.3f, Rgba.White, 6, 8);
    }

    /// <summary>
    /// Single windows in rows on all four sides from <paramref name="firstSill"/> up, every
    /// <paramref name="pitch"/> metres along and <paramref name="floorHeight"/> up; a door in the
    /// middle of the <paramref name="doorFront"/> side (none when zero). Lit ones glow at night.
    /// </summary>
    private void Windows(Vector3 c, Vector3 size, float firstSill, float pitch, Vector2 pane, Vector3 doorFront, Rgba doorColour, float floorHeight)
    {
        var frame = Rgba.FromBytes(236, 232, 222);
        int floor = 0;
        for (float y = firstSill; y + pane.Y < size.Y - 0.3f; y += floorHeight, floor++)
        {
            for (int side = 0; side < 4; side++)
            {
                bool alongX = side < 2;
                float sign = side % 2 == 0 ? 1f : -1f;
                float length = (alongX ? size.X : size.Z) - 1.6f;
                float depth = ((alongX ? size.Z : size.X) * 0.5f) + 0.04f;
                int count = Math.Max(1, (int)(length / pitch));
                for (int i = 0; i < count; i++)
                {
                    float t = (-length * 0.5f) + ((i + 0.5f) * length / count);
                    var at = (alongX ? new Vector3(t, 0, sign * depth) : new Vector3(sign * depth, 0, t)) + new Vector3(0, y + (pane.Y * 0.5f), 0);
                    var dims = alongX ? new Vector3(pane.X, pane.Y, 0.06f) : new Vector3(0.06f, pane.Y, pane.X);
                    var face = alongX ? (sign > 0 ? BoxFaces.PosZ : BoxFaces.NegZ) : (sign > 0 ? BoxFaces.PosX : BoxFaces.NegX);
                    uint h = Hash(c.X + t, c.Z + y, side + (floor * 8));
                    if (LightsOn && (h & 0xFF) < 90)
                    {
                        LitWindows[(h >> 8) % 3].Box(c + at + (Normal(side) * 0.02f), dims, Rgba.Black, null, face);
                    }
                    else
                    {
                        Glass.Box(c + at, dims, GlassColor, null, face);
                    }

                    Walls.Box(c + at - new Vector3(0, (pane.Y * 0.5f) + 0.06f, 0) + (Normal(side) * 0.04f), alongX ? new Vector3(pane.X + 0.3f, 0.12f, 0.14f) : new Vector3(0.14f, 0.12f, pane.X + 0.3f), frame, null, BoxFaces.NoBottom);
                }
            }
        }

        if (doorFront != Vector3.Zero)
        {
            float depth = (Vector3.Abs(doorFront).X > 0.5f ? size.X : size.Z) * 0.5f;
            var dims = Vector3.Abs(doorFront).X > 0.5f ? new Vector3(0.1f, 2.3f, 1.3f) : new Vector3(1.3f, 2.3f, 0.1f);
            Walls.Box(c + (doorFront * (depth + 0.05f)) + new Vector3(0, 1.15f, 0), dims, doorColour);
        }
    }

    private static Vector3 Normal(int side) => side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };

    /// <summary>A pitched roof over a box top at <paramref name="baseCentre"/>: two slopes meeting at a ridge along x or z.</summary>
    private void PitchedRoof(Vector3 baseCentre, Vector3 size, bool ridgeAlongX, Rgba colour)
    {
        var rot = ridgeAlongX ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        float w = ridgeAlongX ? size.X : size.Z;
        float d = ridgeAlongX ? size.Z : size.X;
        var half = new Vector3(w, size.Y, d * 0.5f);
        var toFront = Vector3.Transform(new Vector3(0, 0, d * 0.25f), rot);
        Walls.Wedge(baseCentre + toFront + new Vector3(0, size.Y * 0.5f, 0), half, colour, rot);
        Walls.Wedge(baseCentre - toFront + new Vector3(0, size.Y * 0.5f, 0), half, colour, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
    }
}
