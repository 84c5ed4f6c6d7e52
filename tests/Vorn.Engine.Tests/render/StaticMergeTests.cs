/*
 * Checks that StaticMerge.Merge replaces the still renderers below a StaticGeometry mark with
 * merged pieces, split by material and grid cell, without changing what is seen. Tests build a
 * tree of renderers with Put and merge it from the root. Merge switches the source renderers off
 * and returns them together with the new pieces. To compare the two, Triangles turns renderers
 * into world space triangles and AssertSameTriangles pairs them off, so it does not matter how the
 * pieces are cut or placed.
 */
using System.Numerics;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Render;

public sealed class StaticMergeTests : EngineFixture
{
    /// <summary>
    /// The cube is red and the ball green in their vertex colours, so colours lost or swapped in a
    /// merge show up in the comparison.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One, Rgba.FromBytes(200, 10, 10));
    private static readonly Mesh Ball = MeshBuilder.CreateSphere(0.7f, Rgba.FromBytes(10, 200, 10), 6, 8);

    /// <summary>
    /// An empty component: its mere presence marks an object as one that a script may move, which
    /// must keep it out of the merge.
    /// </summary>
    private sealed class Spinner : Component
    {
    }

    /// <summary>
    /// The pose is local to the parent, so it also takes on the parent's own turn and offset.
    /// </summary>
    private static MeshRenderer Put(SceneObject parent, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null, Vector3? scale = null, bool shadows = true)
    {
        var o = new SceneObject(parent.Loop, "Piece");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o.AddComponent<MeshRenderer>().Set(mesh, material, shadows);
    }

    /// <summary>
    /// The record's built-in equality would compare the arrays by reference, which is why Same
    /// compares them corner by corner.
    /// </summary>
    private sealed record Tri(string Material, Vector3[] Positions, Vector3[] Normals, Rgba[] Colors);

    /// <summary>
    /// Every triangle of the renderers in world space: corner positions, normals and colours in
    /// winding order (under a mirroring placement the winding is turned back, so faces still face out).
    /// </summary>
    private static List<Tri> Triangles(IEnumerable<MeshRenderer> renderers, bool far = false)
    {
        var list = new List<Tri>();
        foreach (var r in renderers)
        {
            // When far meshes are asked for, a renderer without one counts with its normal mesh,
            // as it would be drawn at a distance.
            var mesh = (far ? r.LodMesh : null) ?? r.Mesh!;
            var m = r.Transform.WorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose: under an uneven scale such as (2, 3, 1) the
            // plain matrix would tilt them off their faces.
            var nm = Matrix4x4.Transpose(inv);
            // A scale such as (-1, 1, 1) has a negative determinant and turns the winding around.
            bool mirrored = m.GetDeterminant() < 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var p = new Vector3[3];
                var n = new Vector3[3];
                var c = new Rgba[3];
                for (int k = 0; k < 3; k++)
                {
                    // Mirrored, k = 0, 1, 2 reads corners 0, 2, 1, which reverses the winding but
                    // keeps the first corner.
                    int v = mesh.Indices[t + (mirrored ? (3 - k) % 3 : k)];
                    p[k] = Vector3.Transform(mesh.Positions[v], m);
                    n[k] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], nm));
                    c[k] = mesh.Colors[v];
                }

                list.Add(new Tri(r.Material!.Name, p, n, c));
            }
        }

        return list;
    }

    /// <summary>Whether both lists hold the same triangles, each exactly once (corners may start anywhere but keep their winding).</summary>
    private static void AssertSameTriangles(List<Tri> expected, List<Tri> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        // A triangle once matched cannot match again. Together with the equal counts this makes
        // the pairing one to one, so a doubled triangle cannot hide a missing one.
        var used = new bool[actual.Count];
        foreach (var e in expected)
        {
            int found = -1;
            for (int i = 0; i < actual.Count && found < 0; i++)
            {
                if (!used[i] && Same(e, actual[i]))
                {
                    found = i;
                }
            }

            Assert.True(found >= 0, "no merged triangle matches " + e.Material + " at " + e.Positions[0] + " " + e.Positions[1] + " " + e.Positions[2]);
            used[found] = true;
        }
    }

    private static bool Same(Tri a, Tri b)
    {
        if (a.Material != b.Material)
        {
            return false;
        }

        // Tries the three rotations: shift 1 pairs corners 0, 1, 2 with 1, 2, 0. A reversed order
        // is never tried, so a face turned inside out does not match.
        for (int shift = 0; shift < 3; shift++)
        {
            bool all = true;
            for (int k = 0; k < 3 && all; k++)
            {
                int j = (k + shift) % 3;
                // Positions and normals may differ by less than 0.001 for rounding, while colours
                // must be equal.
                all = Vector3.Distance(a.Positions[k], b.Positions[j]) < 1e-3f && Vector3.Distance(a.Normals[k], b.Normals[j]) < 1e-3f && a.Colors[k] == b.Colors[j];
            }

            if (all)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Merge_KeepsEveryStillTriangleOnce_WithItsMaterialAndPlace_AndLeavesWhatMayMoveAlone()
    {
        var stone = Material.Lit("stone", Rgba.White);
        var moss = Material.Lit("moss", Rgba.Green);
        var root = new SceneObject(Loop, "Map");
        // The root is moved and turned so that mixing up local and world space would misplace the
        // merged triangles.
        root.Transform.Position = new Vector3(3, 0, -2);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        var city = new SceneObject(Loop, "City");
        city.Transform.SetParent(root.Transform, false);
        // The mark sits on the city and not on the root, so a piece directly under the root is
        // outside it.
        city.AddComponent<StaticGeometry>();
        var still = new List<MeshRenderer>
        {
            Put(city, Cube, stone, new Vector3(1, 0, 1)),
            Put(city, Cube, stone, new Vector3(90, 2, -40), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f), new Vector3(2, 3, 1)),
            Put(city, Ball, moss, new Vector3(-70, 1, 10), null, new Vector3(-1, 1, 1)), // mirrored
            Put(city, Ball, stone, new Vector3(5, 1, 5), shadows: false),
            // Larger than a cell: cut along the cells.
            Put(city, MeshBuilder.CreatePlane(300, 300, Rgba.White, 12, 12), moss, Vector3.Zero, shadows: false),
        };
        var withCollider = Put(city, Cube, stone, new Vector3(10, 0, 0));
        // A collider alone does not make a piece movable, so this one is merged with the rest.
        withCollider.SceneObject.AddComponent<BoxCollider>();
        still.Add(withCollider);

        var loose = Put(city, Cube, stone, new Vector3(12, 0, 0));
        loose.SceneObject.AddComponent<Rigidbody>();
        // Has no Rigidbody itself but would move with its parent, so it must be left alone too.
        var underLoose = Put(loose.SceneObject, Ball, moss, new Vector3(0, 1, 0));
        var scripted = Put(city, Cube, stone, new Vector3(14, 0, 0));
        scripted.SceneObject.AddComponent<Spinner>();
        var seeThrough = Put(city, Cube, new Material("glass", new Rgba(1, 1, 1, 0.5f)), new Vector3(16, 0, 0));
        var off = Put(city, Cube, stone, new Vector3(18, 0, 0));
        // Off before the merge, so it belongs to neither group: the source count and the triangle
        // comparison both fail if it is taken in.
        off.Enabled = false;
        var unmarked = Put(root, Cube, stone, new Vector3(20, 0, 0));
        var apart = new[] { loose, underLoose, scripted, seeThrough, unmarked };

        var expected = Triangles(still);
        var result = StaticMerge.Merge(root);

        Assert.Equal(still.Count, result.Sources.Count);
        Assert.All(still, r => Assert.False(r.Enabled));
        Assert.All(apart, r => Assert.True(r.IsActiveAndEnabled));
        // The large plane is shared out among cells by whole triangles; the same ones must come
        // back, none clipped or doubled.
        AssertSameTriangles(expected, Triangles(result.Pieces));
        Assert.All(result.Pieces, p => Assert.True(p.IsActiveAndEnabled));
        // Shadow casting belongs to the whole renderer, so the ball and the plane that cast none
        // cannot share a piece with casters.
        Assert.Contains(result.Pieces, p => !p.CastShadows);

        // The merged pieces are what the render system draws now; the ones left alone are drawn as before.
        var camera = new SceneObject(Loop, "Camera");
        // One unit off the vertical, because looking straight down would make the view direction
        // parallel to up.
        camera.Transform.Position = new Vector3(0, 300, 1);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().Far = 1000f;
        Frames(1);
        var drawn = Loop.GetSystem<RenderSystem>().Renderers;
        Assert.All(result.Pieces, p => Assert.Contains(p, drawn));
        Assert.All(apart, r => Assert.Contains(r, drawn));
        Assert.All(still, r => Assert.DoesNotContain(r, drawn));
    }

    [Fact]
    public void Merge_CutsByCell_AndSplitsPiecesAtTheVertexLimit()
    {
        var m = Material.Lit("stone", Rgba.White);
        var root = new SceneObject(Loop, "Map");
        root.AddComponent<StaticGeometry>();
        // 3,000 cubes of 24 vertices in one cell: more than one 16-bit mesh holds.
        for (int i = 0; i < 3000; i++)
        {
            // x runs from 0 to 49 and z from 0 to 59, both below the cell size of 64.
            Put(root, Cube, m, new Vector3(i % 50, 0, i / 50 % 60));
        }

        Put(root, Cube, m, new Vector3(-100, 0, 100));
        var result = StaticMerge.Merge(root, 64f);

        // The cubes at x = 0 reach out to -0.5, so the lower bound is -1 and not 0.
        var inFirstCell = result.Pieces.Where(p => p.Mesh!.BoundsMax.X < 64f && p.Mesh.BoundsMin.X > -1f).ToList();
        // 3,000 * 24 = 72,000 vertices, more than the 65,536 a 16-bit index can reach but fewer
        // than twice that.
        Assert.Equal(2, inFirstCell.Count);
        Assert.All(result.Pieces, p => Assert.InRange(p.Mesh!.VertexCount, 1, StaticMerge.MaxVertices));
        // The exact sum shows that no vertices are welded together or dropped at the split.
        Assert.Equal(3000 * Cube.VertexCount, inFirstCell.Sum(p => p.Mesh!.VertexCount));
        var lone = Assert.Single(result.Pieces, p => p.Mesh!.BoundsMin.X < -50f);
        Assert.Equal(Cube.TriangleCount, lone.Mesh!.TriangleCount);
    }

    [Fact]
    public void MergedPieces_HaveAFarMesh_MadeOfTheirMembersFarMeshes()
    {
        var m = Material.Lit("stone", Rgba.White);
        var root = new SceneObject(Loop, "Map");
        root.AddComponent<StaticGeometry>();
        var a = Put(root, Ball, m, new Vector3(2, 0, 2));
        a.LodMesh = Cube;
        a.LodDistance = 30f;
        var b = Put(root, Ball, m, new Vector3(6, 0, 2));
        b.LodMesh = Cube;
        b.LodDistance = 50f;
        var plain = Put(root, Cube, m, new Vector3(4, 0, 6));
        var alone = Put(root, Cube, m, new Vector3(-30, 0, 2)); // another cell, no far mesh

        // The far triangles of a and b come from the cube, and those of plain from its own mesh,
        // because it has no far one.
        var expectedFar = Triangles(new[] { a, b, plain }, far: true);
        var result = StaticMerge.Merge(root);

        var piece = Assert.Single(result.Pieces, p => p.LodMesh != null);
        AssertSameTriangles(expectedFar, Triangles(new[] { piece }, far: true));
        Assert.Equal(50f, piece.LodDistance); // the farthest of its members: none turns simple sooner
        // Where no member has a far mesh the piece gets none, rather than a second copy of its
        // normal mesh.
        Assert.Null(Assert.Single(result.Pieces, p => p != piece).LodMesh);
        // Even a renderer with no neighbour in its cell is replaced by a piece and switched off.
        Assert.False(alone.Enabled);
    }
}
