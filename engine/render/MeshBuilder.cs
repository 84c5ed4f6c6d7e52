/*
 * Collects vertices and triangles in growing lists and turns them into Mesh objects, either shape
 * by shape or by thinning an existing mesh. A primitive works out its points around its own
 * centre, notes the current vertex count as its base index, sends the points through Vertex, which
 * applies the placement, and joins them with QuadIdx or Tri. Vertices must go in before the
 * triangles that name them, because Tri reads their positions and normals to settle the winding.
 * Primitives return the builder so that calls can be chained, and Build copies the lists into a
 * mesh. Simplified merges nearby vertices into a second builder, which Compacted then strips of
 * unused ones.
 */
using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// Builds meshes from primitives. Every primitive is placed by a centre (and an optional
/// rotation) in the mesh's space and coloured per vertex, so a whole part of a model is one
/// mesh drawn with one material. Triangles are wound counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in parallel: entry i of each describes vertex i, so code that adds
    /// to one must add to all four. The Mesh constructor throws if their lengths differ.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba> colors = new();
    private readonly List<Vector2> uvs = new();
    /// <summary>
    /// Three entries per triangle, each a vertex's place in the lists above. They count from the
    /// builder's first vertex, not the shape's, which is why shapes add a base index.
    /// </summary>
    private readonly List<int> indices = new();

    /// <summary>
    /// Includes vertices that no triangle uses, such as those left over when Tri drops an empty
    /// triangle.
    /// </summary>
    public int VertexCount => positions.Count;

    // ----- single shapes -----

    public static Mesh CreateBox(Vector3 size, Rgba? color = null) => new MeshBuilder().Box(Vector3.Zero, size, color ?? Rgba.White).Build("Box");

    /// <summary>
    /// White is the neutral vertex colour: the material's colour is multiplied with it, so a shape
    /// made without a colour shows the material's own.
    /// </summary>
    public static Mesh CreateSphere(float radius, Rgba? color = null, int rings = 12, int slices = 18) =>
        new MeshBuilder().Sphere(Vector3.Zero, radius, color ?? Rgba.White, rings, slices).Build("Sphere");

    public static Mesh CreateCapsule(float radius, float height, Rgba? color = null) =>
        new MeshBuilder().Capsule(Vector3.Zero, radius, height, color ?? Rgba.White).Build("Capsule");

    public static Mesh CreateCylinder(float radius, float height, Rgba? color = null, int slices = 20) =>
        new MeshBuilder().Cylinder(Vector3.Zero, radius, height, color ?? Rgba.White, slices).Build("Cylinder");

    public static Mesh CreateCone(float radius, float height, Rgba? color = null, int slices = 20) =>
        new MeshBuilder().Cone(Vector3.Zero, radius, height, color ?? Rgba.White, slices).Build("Cone");

    public static Mesh CreatePlane(float sizeX, float sizeZ, Rgba? color = null, int resX = 1, int resZ = 1) =>
        new MeshBuilder().Plane(Vector3.Zero, sizeX, sizeZ, color ?? Rgba.White, resX, resZ).Build("Plane");

    public static Mesh CreateWedge(Vector3 size, Rgba? color = null) => new MeshBuilder().Wedge(Vector3.Zero, size, color ?? Rgba.White).Build("Wedge");

    public static Mesh CreateTorus(float majorRadius, float minorRadius, Rgba? color = null) =>
        new MeshBuilder().Torus(Vector3.Zero, majorRadius, minorRadius, color ?? Rgba.White).Build("Torus");

    public static Mesh CreateRoundedBox(Vector3 size, float radius, Rgba? color = null) =>
        new MeshBuilder().RoundedBox(Vector3.Zero, size, radius, color ?? Rgba.White).Build("RoundedBox");

    // ----- primitives -----

    /// <summary>An axis-aligned box (before rotation) with sharp edges.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null) =>
        Box(center, size, color, rotation, BoxFaces.All);

    /// <summary>
    /// A box with only some of its faces (those that can be seen: a slab lying on the ground needs
    /// no bottom, a band set into a wall no ends), so hidden faces cost no vertices.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation, BoxFaces faces)
    {
        var m = Placement(center, rotation);
        // Faces share no vertices, since each corner needs a different normal per face for the
        // edges to look sharp. A full box therefore takes 24 vertices and 12 triangles.
        var h = size * 0.5f;
        if ((faces & BoxFaces.PosX) != 0)
        {
            // The three axes are the outward, up and right directions of the face. Right cross up
            // gives outward (here -Z × Y = X), so Face lists the corners counter-clockwise seen
            // from outside.
            Face(m, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h, size, color);
        }

        if ((faces & BoxFaces.NegX) != 0)
        {
            Face(m, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, size, color);
        }

        if ((faces & BoxFaces.PosY) != 0)
        {
            Face(m, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX, h, size, color);
        }

        if ((faces & BoxFaces.NegY) != 0)
        {
            Face(m, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h, size, color);
        }

        if ((faces & BoxFaces.PosZ) != 0)
        {
            Face(m, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h, size, color);
        }

        if ((faces & BoxFaces.NegZ) != 0)
        {
            Face(m, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h, size, color);
        }

        return this;
    }

    /// <summary>A box whose edges and corners are rounded with the radius.</summary>
    public MeshBuilder RoundedBox(Vector3 center, Vector3 size, float radius, Rgba color, Quaternion? rotation = null, int segments = 2)
    {
        // Small bevels need no curve: one chamfer step reads the same at a glance.
        if (radius < 0.035f)
        {
            // This replaces even a count the caller passed. The test sees the radius before it is
            // clamped, so 0.1 on a box 0.04 thick keeps its steps although the radius shrinks to
            // 0.02.
            segments = 1;
        }

        var h = size * 0.5f;
        // A radius above half the thinnest side would turn the inner core inside out. The sizes
        // must not be negative, because Clamp throws when its upper limit is below 0.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-4f)
        {
            return Box(center, size, color, rotation);
        }

        var m = Placement(center, rotation);
        // Half the size of a core box. The rounded surface is the set of points exactly one radius
        // away from that core, which is how the loop below finds it.
        var inner = h - new Vector3(radius);
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u and v span the face. u must not be parallel to n, or the cross product would be
            // zero, so faces along Y take X instead of Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float[] us = EdgeSteps(Dot(u, h), Dot(u, inner), segments);
            float[] vs = EdgeSteps(Dot(v, h), Dot(v, inner), segments);
            int start = positions.Count;
            for (int j = 0; j < vs.Length; j++)
            {
                for (int i = 0; i < us.Length; i++)
                {
                    var p = (n * Dot(n, h)) + (u * us[i]) + (v * vs[j]);
                    // With h = 1 and radius 0.2, the point (1, 0.3, 0) has its nearest core point
                    // at (0.8, 0.3, 0) and stays where it is. The edge point (1, 1, 0) has (0.8,
                    // 0.8, 0), so its direction is diagonal and it moves to about (0.941, 0.941,
                    // 0). The neighbouring face computes the same point and normal, so the two
                    // meet without a gap or a visible seam.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var q = core + (dir * radius);
                    Vertex(m, q, dir, color, new Vector2(Dot(u, q), Dot(v, q)));
                }
            }

            for (int j = 0; j < vs.Length - 1; j++)
            {
                for (int i = 0; i < us.Length - 1; i++)
                {
                    int a = start + (j * us.Length) + i;
                    QuadIdx(a, a + 1, a + 1 + us.Length, a + us.Length);
                }
            }
        }

        return this;
    }

    /// <summary>A sphere (or an ellipsoid with different radii).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Rgba color, int rings = 12, int slices = 18) =>
        Ellipsoid(center, new Vector3(radius), color, null, rings, slices);

    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, Rgba color, Quaternion? rotation = null, int rings = 12, int slices = 18)
    {
        var m = Placement(center, rotation);
        // Fewer rings or slices would not enclose a volume worth drawing, so smaller counts are
        // raised rather than refused.
        rings = Math.Max(rings, 3);
        slices = Math.Max(slices, 4);
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // One column more than there are slices: the last lies on the first but carries the
            // texture coordinate of the full turn. Sharing the first would squeeze the whole
            // texture backwards into the last slice.
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                var p = unit * radii;
                // Dividing by the radii gives the true normal of an ellipsoid. Scaling the unit
                // direction by them, as is done for the position, would tilt the normals wrongly
                // wherever the radii differ.
                var n = Vector3.Normalize(unit / radii);
                // Texture coordinates are arc lengths rather than 0 to 1, so a texture repeated by
                // distance keeps its scale on shapes of different sizes.
                Vertex(m, p, n, color, new Vector2((float)s / slices * 2f * MathF.PI * radii.X, (float)r / rings * MathF.PI * radii.Y));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = start + (r * (slices + 1)) + s;
                int b = a + slices + 1;
                // All points of the first row lie on the top pole, so this half of the quad has no
                // area there. The other half is left out at the bottom pole for the same reason.
                if (r != 0)
                {
                    Tri(a, b, a + 1);
                }

                if (r != rings - 1)
                {
                    Tri(a + 1, b, b + 1);
                }
            }
        }

        return this;
    }

    /// <summary>An upright capsule (axis Y) of the given total height.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, Rgba color, Quaternion? rotation = null, int slices = 16)
    {
        var m = Placement(center, rotation);
        // Height includes both round ends, so the straight part is what remains. If the height is
        // below twice the radius, nothing remains and the shape is a sphere of the full radius,
        // taller than asked.
        float half = MathF.Max(height * 0.5f - radius, 0f);
        int hemi = Math.Max(slices / 4, 3);
        // The equator is stored twice, once for each end of the straight part. With 16 slices hemi
        // is 4 and there are 10 rows.
        int rows = (hemi * 2) + 2;
        int start = positions.Count;
        for (int r = 0; r < rows; r++)
        {
            // The upper hemisphere's rows, then the lower one's; the cylinder joins the two.
            bool upper = r <= hemi;
            // Repeats the equator's angle: for hemi 4, rows 4 and 5 both get k = 4, one lifted by
            // half and one lowered. The quads between them form the cylinder, and Tri drops them
            // when half is 0.
            int k = upper ? r : r - 1;
            float phi = MathF.PI * k / (hemi * 2);
            float y = MathF.Cos(phi) * radius;
            float offset = upper ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                var p = new Vector3(dir.X * radius, y + offset, dir.Z * radius);
                Vertex(m, p, dir, color, new Vector2(theta * radius, p.Y));
            }
        }

        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = start + (r * (slices + 1)) + s;
                int b = a + slices + 1;
                if (r != 0)
                {
                    Tri(a, b, a + 1);
                }

                if (r != rows - 2)
                {
                    Tri(a + 1, b, b + 1);
                }
            }
        }

        return this;
    }

    /// <summary>An upright cylinder (axis Y) centred on the point, with caps.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Rgba color, int slices = 20, Quaternion? rotation = null) =>
        Frustum(center, radius, radius, height, color, slices, rotation);

    /// <summary>An upright cone: base at the bottom, apex at the top, centred on the point.</summary>
    public MeshBuilder Cone(Vector3 center, float radius, float height, Rgba color, int slices = 20, Quaternion? rotation = null) =>
        Frustum(center, radius, 0f, height, color, slices, rotation);

    /// <summary>A truncated cone (axis Y) with a bottom and a top radius.</summary>
    public MeshBuilder Frustum(Vector3 center, float bottomRadius, float topRadius, float height, Rgba color, int slices = 20, Quaternion? rotation = null)
    {
        var m = Placement(center, rotation);
        slices = Math.Max(slices, 3);
        float h = height * 0.5f;
        // How far the side's normal leans up for each unit outwards. Bottom 1, top 0 and height 1
        // give a slope of 1, a normal 45 degrees above the horizontal. The lower limit on the
        // height avoids a division by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var radial = new Vector3(MathF.Cos(theta), 0f, -MathF.Sin(theta));
            var n = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            float u = theta * MathF.Max(bottomRadius, topRadius);
            // Bottom and top points alternate, so slice s owns indices start + 2s and start + 2s +
            // 1. At a cone's apex the top points coincide but keep separate normals, so the
            // shading still turns around the cone.
            Vertex(m, (radial * bottomRadius) - new Vector3(0, h, 0), n, color, new Vector2(u, 0));
            Vertex(m, (radial * topRadius) + new Vector3(0, h, 0), n, color, new Vector2(u, height));
        }

        for (int s = 0; s < slices; s++)
        {
            int a = start + (s * 2);
            // For a cone the second triangle has two corners on the apex, and Tri drops it.
            QuadIdx(a, a + 2, a + 3, a + 1);
        }

        Disc(m, new Vector3(0, -h, 0), bottomRadius, -Vector3.UnitY, color, slices);
        Disc(m, new Vector3(0, h, 0), topRadius, Vector3.UnitY, color, slices);
        return this;
    }

    /// <summary>A limb-like truncated cone running from one point to another.</summary>
    public MeshBuilder Tube(Vector3 from, Vector3 to, float fromRadius, float toRadius, Rgba color, int slices = 14)
    {
        var axis = to - from;
        float len = axis.Length();
        // Without a length there is no direction to divide out, so the builder is returned
        // unchanged.
        if (len < 1e-5f)
        {
            return this;
        }

        // Frustum builds along Y with its bottom at -Y, so turning +Y onto the axis puts the
        // bottom radius at the start point and the top radius at the end.
        var rot = RotationFromTo(Vector3.UnitY, axis / len);
        return Frustum((from + to) * 0.5f, fromRadius, toRadius, len, color, slices, rot);
    }

    /// <summary>A flat rectangle facing +Y (before rotation), optionally subdivided.</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, Rgba color, int resX = 1, int resZ = 1, Quaternion? rotation = null)
    {
        var m = Placement(center, rotation);
        resX = Math.Max(resX, 1);
        resZ = Math.Max(resZ, 1);
        int start = positions.Count;
        for (int z = 0; z <= resZ; z++)
        {
            for (int x = 0; x <= resX; x++)
            {
                var p = new Vector3((((float)x / resX) - 0.5f) * sizeX, 0f, (((float)z / resZ) - 0.5f) * sizeZ);
                // The local position serves as the texture coordinate, so subdividing the plane
                // does not change how a texture lies on it.
                Vertex(m, p, Vector3.UnitY, color, new Vector2(p.X, p.Z));
            }
        }

        for (int z = 0; z < resZ; z++)
        {
            for (int x = 0; x < resX; x++)
            {
                int a = start + (z * (resX + 1)) + x;
                QuadIdx(a, a + resX + 1, a + resX + 2, a + 1);
            }
        }

        return this;
    }

    /// <summary>A ramp: full box footprint, the top sloping up from the +Z edge to the −Z edge.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        var m = Placement(center, rotation);
        var h = size * 0.5f;
        var p0 = new Vector3(-h.X, -h.Y, h.Z);
        var p1 = new Vector3(h.X, -h.Y, h.Z);
        var p2 = new Vector3(h.X, -h.Y, -h.Z);
        var p3 = new Vector3(-h.X, -h.Y, -h.Z);
        var p4 = new Vector3(h.X, h.Y, -h.Z);
        var p5 = new Vector3(-h.X, h.Y, -h.Z);
        // The slope runs along (0, Y, -Z) of the size, and (0, Z, Y) is perpendicular to it. For
        // height 1 and depth 2 the normal points along (0, 2, 1), mostly upwards.
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, size.Y));
        PolyFace(m, color, -Vector3.UnitY, p0, p3, p2, p1);
        PolyFace(m, color, -Vector3.UnitZ, p3, p5, p4, p2);
        PolyFace(m, color, slopeN, p0, p1, p4, p5);
        PolyFace(m, color, Vector3.UnitX, p1, p2, p4);
        PolyFace(m, color, -Vector3.UnitX, p0, p5, p3);
        return this;
    }

    /// <summary>A ring lying in the XZ plane (before rotation).</summary>
    public MeshBuilder Torus(Vector3 center, float majorRadius, float minorRadius, Rgba color, Quaternion? rotation = null, int majorSegments = 24, int minorSegments = 10)
    {
        var m = Placement(center, rotation);
        int start = positions.Count;
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = 2f * MathF.PI * i / majorSegments;
            var radial = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float b = 2f * MathF.PI * j / minorSegments;
                // Points from the centre line of the tube to its surface. At b = 180 degrees it
                // faces the middle of the ring, as the inner side must.
                var n = (radial * MathF.Cos(b)) + (Vector3.UnitY * MathF.Sin(b));
                var p = (radial * majorRadius) + (n * minorRadius);
                Vertex(m, p, n, color, new Vector2(a * majorRadius, b * minorRadius));
            }
        }

        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                int a = start + (i * (minorSegments + 1)) + j;
                int b = a + minorSegments + 1;
                QuadIdx(a, b, b + 1, a + 1);
            }
        }

        return this;
    }

    /// <summary>Appends another mesh moved by the matrix.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 placement)
    {
        Matrix4x4.Invert(placement, out var inv);
        // Under uneven scaling, normals need the inverse transpose to stay perpendicular. Doubling
        // X turns the normal (1, 1, 0) into (0.5, 1, 0) before normalizing, while the plain matrix
        // would give (2, 1, 0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A mirroring placement reverses the order of corners seen from outside, so the last two
        // are swapped back below. These triangles bypass Tri, so empty ones are carried over too.
        bool mirrored = placement.GetDeterminant() < 0;
        int start = positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], placement));
            normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            colors.Add(mesh.Colors[i]);
            uvs.Add(mesh.Uvs[i]);
        }

        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            if (mirrored)
            {
                indices.Add(start + mesh.Indices[i]);
                indices.Add(start + mesh.Indices[i + 2]);
                indices.Add(start + mesh.Indices[i + 1]);
            }
            else
            {
                indices.Add(start + mesh.Indices[i]);
                indices.Add(start + mesh.Indices[i + 1]);
                indices.Add(start + mesh.Indices[i + 2]);
            }
        }

        return this;
    }

    public MeshBuilder Add(Mesh mesh) => Add(mesh, Matrix4x4.Identity);

    /// <summary>
    /// The arrays are copies and the lists are not cleared. The builder can go on growing without
    /// touching this mesh, and a later Build contains the earlier shapes as well.
    /// </summary>
    public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray());

    /// <summary>
    /// A coarser copy of a mesh for far views: the bounds are cut into about <paramref name="cells"/>
    /// steps along their longest side, and the vertices in one step that face the same way (the
    /// same of the six axis directions) become one, at their average place, colour and normal.
    /// Triangles that shrink to a line or a point go, and so do repeats; flat faces larger than a
    /// step keep their corners, so boxes stay boxes and rounded parts lose their fine bevels.
    /// </summary>
    public static Mesh Simplified(Mesh mesh, int cells, string? name = null)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        // A mesh 2 long cut into 10 cells has steps of 0.2. The lower limit keeps the division
        // below valid for a mesh with no extent.
        float step = MathF.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(cells, 1), 1e-4f);
        var clusterOf = new int[mesh.VertexCount];
        var keys = new Dictionary<(int X, int Y, int Z, int Facing), int>();
        var sums = new List<(Vector3 P, Vector3 N, Vector4 C, Vector2 Uv, int Count)>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var rel = (mesh.Positions[i] - mesh.BoundsMin) / step;
            // The facing is part of the key so that vertices at one sharp corner stay apart and
            // keep their flat normals. A vertex exactly on the far bound falls into a cell of its
            // own: 2 / 0.2 gives cell 10, after cells 0 to 9.
            var key = ((int)MathF.Floor(rel.X), (int)MathF.Floor(rel.Y), (int)MathF.Floor(rel.Z), Facing(mesh.Normals[i]));
            if (!keys.TryGetValue(key, out int c))
            {
                c = sums.Count;
                keys[key] = c;
                sums.Add(default);
            }

            var col = mesh.Colors[i];
            var sum = sums[c];
            // The list holds tuples by value, so the new sum has to be written back.
            sums[c] = (sum.P + mesh.Positions[i], sum.N + mesh.Normals[i], sum.C + new Vector4(col.R, col.G, col.B, col.A), sum.Uv + mesh.Uvs[i], sum.Count + 1);
            clusterOf[i] = c;
        }

        var b = new MeshBuilder();
        // Clusters are added in the order of their numbers, so a cluster's number is also its
        // vertex index in the new builder. The triangle loop relies on this. The count is at least
        // 1, as a cluster is created only for a vertex.
        foreach (var (p, n, c, uv, count) in sums)
        {
            float k = 1f / count;
            b.positions.Add(p * k);
            b.normals.Add(SafeNormalize(n));
            b.colors.Add(new Rgba(c.X * k, c.Y * k, c.Z * k, c.W * k));
            b.uvs.Add(uv * k);
        }

        var seen = new HashSet<(int, int, int)>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = clusterOf[idx[t]];
            int m = clusterOf[idx[t + 1]];
            int z = clusterOf[idx[t + 2]];
            if (a == m || m == z || z == a)
            {
                continue;
            }

            // The same triangle in any rotation of its corners counts once.
            var canonical = a < m && a < z ? (a, m, z) : m < z ? (m, z, a) : (z, a, m);
            // Corners 7, 2, 5 and 5, 7, 2 both become 2, 5, 7, so the second is left out.
            if (seen.Add(canonical))
            {
                b.Tri(a, m, z);
            }
        }

        // Unused clusters cost nothing to draw but keep the vertex count honest: drop them.
        return b.Compacted().Build(name ?? mesh.Name + ".far");
    }

    /// <summary>
    /// Numbers the axis direction nearest to the normal: +X 0, -X 1, +Y 2, -Y 3, +Z 4, -Z 5. Ties
    /// go to X, then Y, so (0.7, 0.7, 0) gives 0, while (0, -0.8, 0.6) gives 3.
    /// </summary>
    private static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return n.X >= 0 ? 0 : 1;
        }

        if (a.Y >= a.Z)
        {
            return n.Y >= 0 ? 2 : 3;
        }

        return n.Z >= 0 ? 4 : 5;
    }

    /// <summary>The same triangles with only the vertices they use.</summary>
    private MeshBuilder Compacted()
    {
        // Old index to new index, -1 until a triangle first uses the vertex. Vertices are
        // renumbered in order of first use: indices 5, 2, 7 become 0, 1, 2.
        var map = new int[positions.Count];
        Array.Fill(map, -1);
        var b = new MeshBuilder();
        foreach (int i in indices)
        {
            if (map[i] < 0)
            {
                map[i] = b.positions.Count;
                b.positions.Add(positions[i]);
                b.normals.Add(normals[i]);
                b.colors.Add(colors[i]);
                b.uvs.Add(uvs[i]);
            }

            b.indices.Add(map[i]);
        }

        return b;
    }

    // ----- helpers -----

    /// <summary>The shortest rotation taking direction a onto direction b.</summary>
    public static Quaternion RotationFromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        // Directions within about a quarter of a degree count as equal. Both inputs must have a
        // length, since they are normalized first.
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            // For opposite directions the formula below would normalize almost nothing, and any
            // perpendicular axis serves for the half turn. The helper axis is chosen away from a
            // so that the cross product is not near zero.
            var ortho = MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, ortho)), MathF.PI);
        }

        var axis = Vector3.Cross(a, b);
        // The cross product has length sin θ and the last term is 1 + cos θ, whose ratio is the
        // tangent of half the angle. At 90 degrees both are 1, which normalizes to 0.707, the
        // cosine of 45 degrees.
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    /// <summary>
    /// Vectors are rows here, so the left matrix acts first: the shape turns about its own centre
    /// and is then moved.
    /// </summary>
    private static Matrix4x4 Placement(Vector3 center, Quaternion? rotation) =>
        rotation is { } q ? Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(center) : Matrix4x4.CreateTranslation(center);

    /// <summary>
    /// The absolute value of the dot product. With an axis vector it reads out the size along that
    /// axis, whichever way the axis points, so opposite faces share the same code.
    /// </summary>
    private static float Dot(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b));

    /// <summary>
    /// Falls back to straight up for vectors too short to have a direction, and for NaN, since
    /// comparing NaN gives false.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>Coordinates across a rounded face: dense near the rounded edges, one span across the flat middle.</summary>
    private static float[] EdgeSteps(float half, float inner, int segments)
    {
        // For half 1, inner 0.8 and 2 segments the result is -1, -0.941, -0.8, 0.8, 0.941, 1.
        var list = new List<float>();
        for (int i = 0; i <= segments; i++)
        {
            float a = (MathF.PI * 0.5f) * i / segments;
            list.Add(-inner - ((half - inner) * MathF.Cos(a)));
        }

        for (int i = segments; i >= 0; i--)
        {
            float a = (MathF.PI * 0.5f) * i / segments;
            float v = inner + ((half - inner) * MathF.Cos(a));
            // When the radius uses up the whole side, inner is 0 and both middle values coincide.
            // Skipping the repeat avoids a strip of zero width.
            if (v > list[^1] + 1e-6f)
            {
                list.Add(v);
            }
        }

        return list.ToArray();
    }

    private void Face(Matrix4x4 m, Vector3 n, Vector3 up, Vector3 right, Vector3 h, Vector3 size, Rgba color)
    {
        var c = n * Dot(n, h);
        var ru = right * Dot(right, h);
        var uu = up * Dot(up, h);
        float w = Dot(right, size);
        float ht = Dot(up, size);
        int a = positions.Count;
        Vertex(m, c - ru - uu, n, color, new Vector2(0, 0));
        Vertex(m, c + ru - uu, n, color, new Vector2(w, 0));
        Vertex(m, c + ru + uu, n, color, new Vector2(w, ht));
        Vertex(m, c - ru + uu, n, color, new Vector2(0, ht));
        QuadIdx(a, a + 1, a + 2, a + 3);
    }

    /// <summary>
    /// Splits the face into a fan from the first corner, so the corners must go around the outline
    /// of a convex shape. Four corners give two triangles, three give one.
    /// </summary>
    private void PolyFace(Matrix4x4 m, Rgba color, Vector3 n, params Vector3[] corners)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        int a = positions.Count;
        foreach (var p in corners)
        {
            Vertex(m, p, n, color, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)));
        }

        for (int i = 1; i < corners.Length - 1; i++)
        {
            Tri(a, a + i, a + i + 1);
        }
    }

    private void Disc(Matrix4x4 m, Vector3 c, float radius, Vector3 n, Rgba color, int slices)
    {
        // The pointed end of a cone needs no cap.
        if (radius <= 1e-5f)
        {
            return;
        }

        int center = positions.Count;
        Vertex(m, c, n, color, Vector2.Zero);
        // The rim lies on the end points of the frustum's side but has vertices of its own, whose
        // flat normal keeps the edge sharp.
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var p = c + new Vector3(MathF.Cos(theta) * radius, 0, -MathF.Sin(theta) * radius);
            Vertex(m, p, n, color, new Vector2(p.X, p.Z));
        }

        for (int s = 0; s < slices; s++)
        {
            Tri(center, center + 1 + s, center + 2 + s);
        }
    }

    /// <summary>
    /// Transforms the normal by the placement itself. That holds because Placement only turns and
    /// moves; a matrix with uneven scaling would need the inverse transpose used in Add.
    /// </summary>
    private void Vertex(Matrix4x4 m, Vector3 p, Vector3 n, Rgba color, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, m));
        normals.Add(SafeNormalize(Vector3.TransformNormal(n, m)));
        colors.Add(color);
        uvs.Add(uv);
    }

    /// <summary>
    /// The corners must go around the quad in either direction, because it is split along the line
    /// from a to c.
    /// </summary>
    private void QuadIdx(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>Adds a triangle, wound so that it faces the way its vertex normals point.</summary>
    private void Tri(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        // The cross product is twice the triangle's area, measured after placement. Legs of
        // 0.00005 at a right angle give 2.5e-9, squared about 6e-18, so such a triangle is
        // dropped.
        if (face.LengthSquared() < 1e-16f)
        {
            return; // degenerate (pole or zero radius)
        }

        var n = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        // A negative result means the corners run clockwise seen from the side the normals point
        // to, so two are swapped. Shapes can thus list corners in either direction, but their
        // normals must point outwards.
        if (Vector3.Dot(face, n) >= 0)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }
}

/// <summary>The faces of a box, by the axis (before rotation) each one faces along.</summary>
[Flags]
public enum BoxFaces
{
    /// <summary>
    /// Each single face has its own bit, which Box tests separately, so values can be joined with |
    /// and faces removed with &amp; ~. NoBottom, for instance, is 63 without 8, or 55.
    /// </summary>
    None = 0,
    PosX = 1,
    NegX = 2,
    PosY = 4,
    NegY = 8,
    PosZ = 16,
    NegZ = 32,

    /// <summary>Every face.</summary>
    All = PosX | NegX | PosY | NegY | PosZ | NegZ,

    /// <summary>Every face but the bottom one (something lying on the ground).</summary>
    NoBottom = All & ~NegY,

    /// <summary>The two faces along X and the top and bottom (a band whose ends are inside a wall).</summary>
    NoZ = PosX | NegX | PosY | NegY,

    /// <summary>The two faces along Z and the top and bottom.</summary>
    NoX = PosY | NegY | PosZ | NegZ,
}
