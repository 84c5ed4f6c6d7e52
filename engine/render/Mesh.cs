using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, vertex colours, texture coordinates and
/// counter-clockwise (seen from outside) triangles. The host uploads a mesh once per identity;
/// after changing the arrays call <see cref="MarkChanged"/> so it is uploaded again.
/// </summary>
public sealed class Mesh
{
    // Process-wide on purpose: ids key the GPU caches every loop of the process shares; thread-safe.
    private static int nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[] colors, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("Mesh " + name + ": every vertex needs a position, a normal, a colour and a texture coordinate.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Mesh " + name + ": the index count " + indices.Length + " is not a multiple of 3.");
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException("Mesh " + name + ": index " + i + " is outside the " + positions.Length + " vertices.");
            }
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        ComputeBounds();
    }

    public string Name { get; }

    /// <summary>Unique per mesh object; the host caches uploads by it.</summary>
    public int Id { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Rgba[] Colors { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Raised by <see cref="MarkChanged"/>; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Centre of a sphere enclosing every vertex (mesh space).</summary>
    public Vector3 BoundsCenter { get; private set; }

    public float BoundsRadius { get; private set; }

    public void MarkChanged()
    {
        ComputeBounds();
        Version++;
    }

    /// <summary>A copy with every vertex moved by the matrix (normals follow).</summary>
    public Mesh Transformed(Matrix4x4 m, string? name = null)
    {
        var b = new MeshBuilder();
        b.Add(this, m);
        return b.Build(name ?? Name);
    }

    /// <summary>One mesh holding all parts (each with its own placement).</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, placement) in parts)
        {
            b.Add(mesh, placement);
        }

        return b.Build(name);
    }

    private void ComputeBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = BoundsCenter = Vector3.Zero;
            BoundsRadius = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in Positions)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        }

        BoundsCenter = c;
        BoundsRadius = MathF.Sqrt(r2);
    }
}
