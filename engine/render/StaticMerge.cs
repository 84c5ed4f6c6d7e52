using System.Globalization;
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Render;

/// <summary>What <see cref="StaticMerge.Merge"/> made: the merged pieces and the renderers they stand for.</summary>
public sealed class StaticMergeResult
{
    internal StaticMergeResult(SceneObject? root, List<MeshRenderer> sources, List<MeshRenderer> pieces)
    {
        Root = root;
        Sources = sources;
        Pieces = pieces;
    }

    /// <summary>The object holding the merged pieces (null when nothing was merged).</summary>
    public SceneObject? Root { get; }

    /// <summary>The renderers folded into the pieces; each is switched off.</summary>
    public IReadOnlyList<MeshRenderer> Sources { get; }

    /// <summary>One renderer per merged mesh.</summary>
    public IReadOnlyList<MeshRenderer> Pieces { get; }
}

/// <summary>
/// Folds the still geometry of a level (everything below a <see cref="StaticGeometry"/> marker
/// that nothing can move) into a few large meshes: one per material, shadow setting and square
/// cell of the ground plan, so culling and the draw distance still leave out what is far or
/// behind the eye. Meshes larger than a cell are cut along the cells triangle by triangle. Each
/// piece also gets a far mesh made of its members' far meshes (<see cref="MeshRenderer.LodMesh"/>)
/// when any of them has one. The source renderers are switched off; their objects and colliders
/// stay. Done once when a level is built.
/// </summary>
public static class StaticMerge
{
    /// <summary>Edge of the square cells the merged meshes are cut into (metres).</summary>
    public const float DefaultCellSize = 64f;

    /// <summary>Vertices per merged mesh at most, so every piece keeps 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Whether the renderer may be merged: drawn now, opaque, and below a <see cref="StaticGeometry"/>
    /// marker with nothing on the way up to it but colliders and mesh renderers (a body, a
    /// behaviour or a light means it may move, break, fade or listen to being seen).
    /// </summary>
    public static bool CanMerge(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled || r.Mesh == null || r.Material == null || r.Mesh.TriangleCount == 0)
        {
            return false;
        }

        // See-through surfaces are sorted back to front one placement at a time.
        if (r.Material.Color.A < 0.999f || (r.LodMesh != null && r.LodMesh.TriangleCount == 0))
        {
            return false;
        }

        for (var t = r.Transform; t != null; t = t.Parent)
        {
            bool marked = false;
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case StaticGeometry:
                        marked = true;
                        break;
                    case MeshRenderer:
                    case Collider:
                        break;
                    default:
                        return false;
                }
            }

            if (marked)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Merges every mergeable renderer below <paramref name="root"/> (itself included).</summary>
    public static StaticMergeResult Merge(SceneObject root, float cellSize = DefaultCellSize)
    {
        cellSize = MathF.Max(cellSize, 1f);
        var all = root.GetComponentsInChildren<MeshRenderer>();
        var sources = new List<MeshRenderer>();
        foreach (var r in all)
        {
            if (CanMerge(r))
            {
                sources.Add(r);
            }
        }

        var pieces = new List<MeshRenderer>();
        if (sources.Count == 0)
        {
            return new StaticMergeResult(null, sources, pieces);
        }

        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        var groups = new Dictionary<(int Material, bool Shadows, int X, int Z), Group>();
        var order = new List<Group>();

        Group GroupFor(Material material, bool shadows, int x, int z)
        {
            var key = (material.Id, shadows, x, z);
            if (!groups.TryGetValue(key, out var g))
            {
                g = new Group(material, shadows, x, z);
                groups[key] = g;
                order.Add(g);
            }

            return g;
        }

        foreach (var r in sources)
        {
            var mesh = r.Mesh!;
            var m = r.Transform.WorldMatrix * toRoot;
            var lod = r.LodMesh;
            var center = Vector3.Transform(mesh.BoundsCenter, m);
            float radius = mesh.BoundsRadius * MaxScale(m);
            bool small = radius <= cellSize * 0.75f && mesh.VertexCount <= MaxVertices && (lod == null || lod.VertexCount <= MaxVertices);
            if (small)
            {
                var g = GroupFor(r.Material!, r.CastShadows, Cell(center.X, cellSize), Cell(center.Z, cellSize));
                g.AddWhole(mesh, lod ?? mesh, m, lod != null, r.LodDistance);
                continue;
            }

            // Larger than a cell: each triangle goes to the cell its centre lies in (no far mesh);
            // triangles longer than a cell go together into one piece of their own, so they do not
            // stretch a cell's bounds over the whole map.
            var idx = mesh.Indices;
            var cells = new Dictionary<(int X, int Z), List<int>>();
            var cellOrder = new List<(int X, int Z)>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                var a = Vector3.Transform(mesh.Positions[idx[t]], m);
                var b = Vector3.Transform(mesh.Positions[idx[t + 1]], m);
                var d = Vector3.Transform(mesh.Positions[idx[t + 2]], m);
                var c = (a + b + d) / 3f;
                float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, d), Vector3.Distance(d, a)));
                var cell = longest > cellSize ? (OversizeCell, OversizeCell) : (Cell(c.X, cellSize), Cell(c.Z, cellSize));
                if (!cells.TryGetValue(cell, out var tris))
                {
                    tris = new List<int>();
                    cells[cell] = tris;
                    cellOrder.Add(cell);
                }

                tris.Add(t);
            }

            foreach (var cell in cellOrder)
            {
                GroupFor(r.Material!, r.CastShadows, cell.X, cell.Z).AddTriangles(mesh, m, cells[cell]);
            }
        }

        var holder = new SceneObject(root.Loop, "StaticCity");
        holder.Transform.SetParent(root.Transform, false);
        foreach (var g in order)
        {
            g.Build(holder, pieces);
        }

        foreach (var r in sources)
        {
            r.Enabled = false;
        }

        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Static geometry: {sources.Count} still meshes drawn as {pieces.Count} merged pieces (one per material and {cellSize:0} m cell)."));
        return new StaticMergeResult(holder, sources, pieces);
    }

    /// <summary>The cell key of the triangles longer than a cell.</summary>
    private const int OversizeCell = int.MinValue;

    private static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The pieces of one material, shadow setting and cell (more than one past the vertex limit).</summary>
    private sealed class Group
    {
        private readonly Material material;
        private readonly bool shadows;
        private readonly int x;
        private readonly int z;
        private readonly List<(Accumulator Full, Accumulator Far)> parts = new();

        public Group(Material material, bool shadows, int x, int z)
        {
            this.material = material;
            this.shadows = shadows;
            this.x = x;
            this.z = z;
        }

        private (Accumulator Full, Accumulator Far) Room(int full, int far)
        {
            if (parts.Count == 0 || parts[^1].Full.VertexCount + full > MaxVertices || parts[^1].Far.VertexCount + far > MaxVertices)
            {
                parts.Add((new Accumulator(), new Accumulator()));
            }

            return parts[^1];
        }

        public void AddWhole(Mesh mesh, Mesh far, in Matrix4x4 m, bool hasFar, float farDistance)
        {
            var (full, lod) = Room(mesh.VertexCount, far.VertexCount);
            full.AddAll(mesh, m);
            lod.AddAll(far, m);
            if (hasFar)
            {
                lod.HasOwnMeshes = true;
                lod.Distance = MathF.Max(lod.Distance, farDistance);
            }
        }

        public void AddTriangles(Mesh mesh, in Matrix4x4 m, List<int> triangles)
        {
            var placement = new Placement(m);
            int[] remap = NewRemap(mesh);
            var (full, lod) = Room(0, 0);
            foreach (int t in triangles)
            {
                if (full.VertexCount + 3 > MaxVertices || lod.VertexCount + 3 > MaxVertices)
                {
                    (full, lod) = Room(3, 3);
                    remap = NewRemap(mesh);
                }

                // The far piece keeps the same triangles; the remap's second half serves its list.
                full.AddTriangle(mesh, placement, t, remap);
                lod.AddTriangle(mesh, placement, t, remap, mirrorRemap: true);
            }
        }

        private static int[] NewRemap(Mesh mesh)
        {
            var remap = new int[mesh.VertexCount * 2];
            Array.Fill(remap, -1);
            return remap;
        }

        public void Build(SceneObject holder, List<MeshRenderer> pieces)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                var (full, far) = parts[i];
                if (full.TriangleCount == 0)
                {
                    continue;
                }

                string cell = x == OversizeCell ? "large" : string.Create(CultureInfo.InvariantCulture, $"{x},{z}");
                string name = "Static " + material.Name + " " + cell + (i > 0 ? "#" + (i + 1).ToString(CultureInfo.InvariantCulture) : string.Empty);
                var o = new SceneObject(holder.Loop, name);
                o.Transform.SetParent(holder.Transform, false);
                var r = o.AddComponent<MeshRenderer>();
                r.Set(full.Build(name), material, shadows);
                if (far.HasOwnMeshes)
                {
                    r.LodMesh = far.Build(name + " far");
                    r.LodDistance = far.Distance;
                }

                pieces.Add(r);
            }
        }
    }

    /// <summary>A source's placement in the merge root's space, with what its normals and winding need.</summary>
    private readonly struct Placement
    {
        public Placement(in Matrix4x4 m)
        {
            Matrix = m;
            NormalMatrix = Accumulator.NormalMatrix(m);
            Mirrored = m.GetDeterminant() < 0;
        }

        public Matrix4x4 Matrix { get; }

        public Matrix4x4 NormalMatrix { get; }

        public bool Mirrored { get; }
    }

    /// <summary>Vertex and index lists of one merged mesh, in the merge root's space.</summary>
    private sealed class Accumulator
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Rgba> colors = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        public int TriangleCount => indices.Count / 3;

        /// <summary>Whether a member brought a far mesh of its own (otherwise the piece needs none).</summary>
        public bool HasOwnMeshes;

        public float Distance;

        public void AddAll(Mesh mesh, in Matrix4x4 m)
        {
            var normalMatrix = NormalMatrix(m);
            int start = positions.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                AddVertex(mesh, i, m, normalMatrix);
            }

            bool mirrored = m.GetDeterminant() < 0;
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                indices.Add(start + idx[i]);
                indices.Add(start + idx[mirrored ? i + 2 : i + 1]);
                indices.Add(start + idx[mirrored ? i + 1 : i + 2]);
            }
        }

        /// <summary>Appends one triangle (by its first index), sharing vertices already copied through <paramref name="remap"/>.</summary>
        public void AddTriangle(Mesh mesh, Placement placement, int first, int[] remap, bool mirrorRemap = false)
        {
            int offset = mirrorRemap ? mesh.VertexCount : 0;
            bool mirrored = placement.Mirrored;
            var idx = mesh.Indices;
            for (int k = 0; k < 3; k++)
            {
                int corner = mirrored && k > 0 ? 3 - k : k;
                int v = idx[first + corner];
                int mapped = remap[offset + v];
                if (mapped < 0)
                {
                    mapped = positions.Count;
                    AddVertex(mesh, v, placement.Matrix, placement.NormalMatrix);
                    remap[offset + v] = mapped;
                }

                indices.Add(mapped);
            }
        }

        private void AddVertex(Mesh mesh, int i, in Matrix4x4 m, in Matrix4x4 normalMatrix)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], m));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(mesh.Colors[i]);
            uvs.Add(mesh.Uvs[i]);
        }

        internal static Matrix4x4 NormalMatrix(in Matrix4x4 m)
        {
            Matrix4x4.Invert(m, out var inv);
            return Matrix4x4.Transpose(inv);
        }

        public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
