/*
 * Checks the geometry of generated meshes: outward winding, normals, volume, simplification,
 * mirroring, merging and rejected indices. Make turns a shape name into a mesh, and the theories
 * pass such names so that a failure names its shape. SignedVolume is the shared measure: it is
 * positive for a closed mesh wound outward and negative for one turned inside out. The tests call
 * the builder directly and need no engine loop.
 */
using System.Numerics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Render;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Shape names with the exact volumes of the ideal solids, for the sizes used in Make. Zero
    /// means that the volume is not compared, as for the rounded box. The capsule's 2 m height
    /// includes its caps, leaving a 1 m cylinder between two half spheres of radius 0.5.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        { "roundedbox", 0f },
        { "sphere", 4f / 3f * MathF.PI },
        { "capsule", (MathF.PI * 0.25f * 1f) + (4f / 3f * MathF.PI * 0.125f) },
        { "cylinder", MathF.PI * 0.25f * 2f },
        { "cone", MathF.PI * 0.25f * 2f / 3f },
        { "wedge", 2f * 2f * 2f / 2f },
        { "torus", 2f * MathF.PI * MathF.PI * 1f * 0.09f },
    };

    /// <summary>
    /// Names must match those in the test data: an unknown name falls through to the torus without
    /// an error.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(2, 3, 4)),
        "roundedbox" => MeshBuilder.CreateRoundedBox(new Vector3(2, 2, 2), 0.4f),
        "sphere" => MeshBuilder.CreateSphere(1f, null, 24, 32),
        "capsule" => MeshBuilder.CreateCapsule(0.5f, 2f),
        "cylinder" => MeshBuilder.CreateCylinder(0.5f, 2f, null, 48),
        "cone" => MeshBuilder.CreateCone(0.5f, 2f, null, 48),
        "wedge" => MeshBuilder.CreateWedge(new Vector3(2, 2, 2)),
        _ => new MeshBuilder().Torus(Vector3.Zero, 1f, 0.3f, Rgba.White, null, 48, 24).Build("torus"),
    };

    [Theory]
    [InlineData("roundedbox")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("torus")]
    public void Simplified_HasFarFewerFaces_WithinTheSameBounds_StillWoundOutward(string shape)
    {
        var mesh = Make(shape);
        var far = MeshBuilder.Simplified(mesh, 4);

        Assert.InRange(far.TriangleCount, 4, mesh.TriangleCount / 3);
        Assert.True(far.VertexCount < mesh.VertexCount / 3, shape + ": " + far.VertexCount + " of " + mesh.VertexCount + " vertices");
        var grow = new Vector3(1e-4f);
        // The component-wise minimum equals the original corner only if the simplified mesh
        // doesn't reach below it on any axis. The tiny margin absorbs rounding, and the next line
        // does the same for the upper corner.
        Assert.True(Vector3.Min(far.BoundsMin, mesh.BoundsMin - grow) == mesh.BoundsMin - grow, shape + " grew below");
        Assert.True(Vector3.Max(far.BoundsMax, mesh.BoundsMax + grow) == mesh.BoundsMax + grow, shape + " grew above");
        Assert.True((far.BoundsMax - far.BoundsMin).X > (mesh.BoundsMax - mesh.BoundsMin).X * 0.6f, shape + " shrank");
        // One check covers two failures: a collapsed mesh has too little volume, and one turned
        // inside out has a negative volume.
        Assert.True(SignedVolume(far) > 0.3f * SignedVolume(mesh), shape + " lost its body or turned inside out");
        for (int t = 0; t < far.Indices.Length; t += 3)
        {
            // A triangle that uses a vertex twice has no area, so merging vertices must drop such
            // triangles.
            Assert.True(far.Indices[t] != far.Indices[t + 1] && far.Indices[t + 1] != far.Indices[t + 2] && far.Indices[t] != far.Indices[t + 2]);
        }

        Assert.All(far.Colors, c => Assert.Equal(Rgba.White, c));
    }

    [Fact]
    public void Simplified_LeavesABoxAsItWas()
    {
        var box = MeshBuilder.CreateBox(new Vector3(2, 3, 4), Rgba.Red);
        var far = MeshBuilder.Simplified(box, 4);

        Assert.Equal(box.TriangleCount, far.TriangleCount);
        Assert.Equal(box.BoundsMin, far.BoundsMin);
        Assert.Equal(box.BoundsMax, far.BoundsMax);
        // A box has no detail to remove, so the full 2 * 3 * 4 = 24 must remain.
        Assert.InRange(SignedVolume(far), 23.99f, 24.01f);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Builder_WindsTrianglesOutward_ForClosedShapes(string shape, float expectedVolume)
    {
        var mesh = Make(shape);

        // A closed mesh wound counter-clockwise from outside encloses a positive volume.
        float volume = SignedVolume(mesh);
        Assert.True(volume > 0, shape + " encloses " + volume);
        if (expectedVolume > 0)
        {
            // Flat facets cut inside a curved surface, so a mesh encloses slightly less than the
            // ideal solid. The range therefore allows more below than above.
            Assert.InRange(volume, expectedVolume * 0.95f, expectedVolume * 1.02f);
        }

        // Every triangle faces the way its vertex normals point.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cross product of two edges points outward for counter-clockwise winding. A
            // triangle without area gives a zero product and fails the strict comparison too.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, shape + " triangle " + (i / 3) + " faces inward");
        }

        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("roundedbox")]
    public void Builder_NormalsPointAwayFromCentre_ForConvexShapes(string shape)
    {
        var mesh = Make(shape);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The shapes are centred on the origin, so a vertex position doubles as the direction
            // away from the centre. The torus is left out because the normals around its hole
            // point towards the centre.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0, shape + " vertex " + i + " normal points inward");
        }
    }

    [Fact]
    public void Transformed_KeepsOutwardWinding_WhenMirrored()
    {
        var box = MeshBuilder.CreateBox(new Vector3(1, 2, 3));
        var mirrored = box.Transformed(Matrix4x4.CreateScale(-1f, 1f, 2f));

        // The scale has a negative determinant, which reverses winding. The volume is 6 * 2 = 12,
        // and it would come out as -12 if the triangles were not turned back.
        Assert.InRange(SignedVolume(mirrored), 11.99f, 12.01f);
        for (int i = 0; i < mirrored.VertexCount; i++)
        {
            Assert.True(Vector3.Dot(mirrored.Normals[i], mirrored.Positions[i]) > 0);
        }
    }

    [Fact]
    public void Merge_OffsetsIndicesAndKeepsColours()
    {
        var red = MeshBuilder.CreateBox(Vector3.One, Rgba.Red);
        var green = MeshBuilder.CreateSphere(0.5f, Rgba.Green);
        var merged = Mesh.Merge("both", (red, Matrix4x4.Identity), (green, Matrix4x4.CreateTranslation(5, 0, 0)));

        Assert.Equal(red.VertexCount + green.VertexCount, merged.VertexCount);
        Assert.Equal(red.TriangleCount + green.TriangleCount, merged.TriangleCount);
        Assert.Equal(Rgba.Red, merged.Colors[0]);
        Assert.Equal(Rgba.Green, merged.Colors[^1]);
        // The sphere's radius of 0.5 moved by 5 along X ends at 5.5, so the part's matrix was
        // applied.
        Assert.Equal(5.5f, merged.BoundsMax.X, 3);
        // Moving a closed mesh doesn't change its volume, so the parts must add up. Sphere indices
        // left unshifted would point at the box's vertices and spoil the sum.
        Assert.InRange(SignedVolume(merged), SignedVolume(red) + SignedVolume(green) - 1e-3f, SignedVolume(red) + SignedVolume(green) + 1e-3f);
    }

    [Fact]
    public void Mesh_RejectsIndicesOutsideItsVertices()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var c = new[] { Rgba.White, Rgba.White, Rgba.White };
        var uv = new Vector2[3];
        // With three vertices the highest valid index is 2, so 3 is out of range. The second mesh
        // has valid indices, but two of them don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c, uv, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("short", p, n, c, uv, new[] { 0, 1 }));
    }

    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between the origin and each triangle: a · (b ×
    /// c) / 6. Parts outside the solid cancel for a closed mesh, so the origin may lie anywhere;
    /// for an open mesh the result would depend on it. The sum is kept in double to limit rounding
    /// over many triangles.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return (float)v;
    }
}
