/*
 * Turns a vertex and index list into one Jitter triangle shape per index triple, with the world
 * scale baked into the vertices. New arrays mark the built shapes stale and, once the collider has
 * a physics system, ask it to rebuild; the system then calls back into the shape building here.
 * Resizing in place is not supported, so a changed scale also leads to a full rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>
/// Static level geometry from a triangle list (vertices in the object's space, three indices per
/// triangle). Triangles are solid from the side their counter-clockwise winding faces only.
/// A mesh never moves with a dynamic body; below one it stays static.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>
    /// Both arrays are kept by reference, so editing elements in place triggers no rebuild.
    /// </summary>
    private int[] indices = Array.Empty<int>();

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            // Set even without a system, so shapes built earlier are not reused when the collider
            // is next added.
            ShapesStale = true;
            System?.RebuildCollider(this);
        }
    }

    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? Array.Empty<int>();
            ShapesStale = true;
            System?.RebuildCollider(this);
        }
    }

    /// <summary>Sets both arrays with one rebuild.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        // Both arrays change before the rebuild, so new indices are never checked against old
        // vertices.
        vertices = meshVertices ?? Array.Empty<Vector3>();
        indices = meshIndices ?? Array.Empty<int>();
        ShapesStale = true;
        System?.RebuildCollider(this);
    }

    internal override bool CanMove => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (vertices.Length == 0 || indices.Length < 3)
        {
            return;
        }

        // Drops an incomplete last triangle: 8 indices give 8 - 2 = 6, so two triangles.
        int count = indices.Length - (indices.Length % 3);
        if (count != indices.Length)
        {
            Log.Warning("Mesh collider " + Name + " has " + indices.Length + " indices, not a multiple of 3; the rest is ignored.");
        }

        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * scale;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Log.Warning("Mesh collider " + Name + " has a non-finite vertex " + i + "; using the origin.");
                // The vertex is replaced, not removed, so later indices still point at the right
                // vertices.
                v = Vector3.Zero;
            }

            scaled[i] = v;
        }

        for (int i = 0; i < count; i++)
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Warning("Mesh collider " + Name + " has an index " + indices[i] + " outside its " + vertices.Length + " vertices; the mesh is not used.");
                return;
            }
        }

        var mesh = new TriangleMesh(scaled, indices.AsSpan(0, count), true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
        {
            into.Add(s);
        }
    }
}
