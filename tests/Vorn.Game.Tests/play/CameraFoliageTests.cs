using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// The follow camera round trees, lamps and props, as a player runs the robot among them and
/// swings the view about with the mouse and A/D: no frame may put the camera inside a crown, a
/// lamp's head or a prop. "Inside" is found by casting from the camera against the triangles the
/// meshes are drawn with: from outside a closed shape every ray first meets a face turned towards
/// it; from inside, a ray first meets a face turned away.
/// </summary>
public sealed class CameraFoliageTests : GameplayFixture
{
    private static readonly Vector3[] Directions =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    [Theory]
    [InlineData(1, 0f, 8f, 50f)]          // the trees and lamps round level 1's start
    [InlineData(7, -92f, -92f, 26f)]      // level 7's park
    public void Camera_RunningAmongTreesLampsAndProps_ForAMinute_IsNeverInsideOne(int level, float x, float z, float area)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        var rig = c.PlayerMain!;
        var start = rig.Transform.Position;

        // The solids to look into: every tree and lamp (their crowns and heads), and every prop.
        var solids = new List<MeshRenderer>();
        var stops = new List<Vector3>();
        foreach (var o in Loop.Scenes.AllObjects())
        {
            bool obstacle = o.GetComponent<CameraObstacle>() != null;
            // The street and yard props (crates, barrels, cars, benches, containers, lamps) as the map and the level place them.
            bool prop = (o.Layer == GameLayers.Blast || o.Name == "Prop" || o.Name.StartsWith("Item ", StringComparison.Ordinal)) && o.GetComponent<Collider>() != null;
            if (!obstacle && !prop)
            {
                continue;
            }

            var renderers = o.GetComponentsInChildren<MeshRenderer>();
            solids.AddRange(renderers);
            var at = o.Transform.Position;
            if (obstacle && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z)) < area)
            {
                stops.Add(at);
            }
        }

        Assert.True(stops.Count >= 6, "only " + stops.Count + " trees and lamps near the start");
        var route = NearestFirst(start, stops);

        var hands = new PlayerHands { MaxStep = 30f, Gain = 0.2f };
        Loop.AddInputFeeder(hands);
        hands.Hold(Key.W);
        hands.Hold(Key.LeftShift);
        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera!;
        int next = 0;
        float best = float.PositiveInfinity;
        float sinceCloser = 0f;
        int frames = 0;
        int visited = 0;
        int checkedFrames = 0;
        string? inside = null;
        for (int f = 0; f < 60 * 60 && inside == null; f++)
        {
            float t = f / 60f;

            // Walk towards the next tree or lamp, passing close beside it (under its crown).
            var stop = route[next % route.Count];
            var aim = stop + new Vector3(1.2f, 1.2f, 1.2f);
            var here = rig.Transform.Position;
            float d = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(aim.X, aim.Z));
            sinceCloser += 1f / 60f;
            if (d < best - 0.2f)
            {
                best = d;
                sinceCloser = 0f;
            }

            if (d < 2.5f || sinceCloser > 3f)
            {
                visited += d < 2.5f ? 1 : 0;
                next++;
                best = float.PositiveInfinity;
                sinceCloser = 0f;
            }

            // Every few seconds the view swings right round (the mouse flung sideways), and in
            // between the robot strafes with A or D for a moment.
            float phase = t % 7f;
            if (phase < 1.2f)
            {
                hands.Goal = null;
                Loop.Input.MouseDelta += new Vector2(next % 2 == 0 ? 26f : -26f, (phase < 0.6f ? 3f : -3f));
            }
            else
            {
                hands.Goal = () => aim;
            }

            if (phase is > 4f and < 5f)
            {
                hands.Hold(next % 2 == 0 ? Key.A : Key.D);
            }
            else
            {
                hands.Release(Key.A);
                hands.Release(Key.D);
            }

            Frames(1);
            frames++;

            inside = Inside(cam.Transform.Position, solids);
            checkedFrames++;
        }

        Assert.True(inside == null, "frame " + frames + ": the camera at " + cam.Transform.Position + " is inside " + inside);
        Assert.Equal(3600, checkedFrames);
        Assert.True(visited >= 4, "the robot reached only " + visited + " trees and lamps");
    }

    /// <summary>The stops in the order a person would walk them: always the nearest not yet visited.</summary>
    private static List<Vector3> NearestFirst(Vector3 from, List<Vector3> stops)
    {
        var left = new List<Vector3>(stops);
        var route = new List<Vector3>();
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
            {
                if (Vector3.DistanceSquared(left[i], at) < Vector3.DistanceSquared(left[best], at))
                {
                    best = i;
                }
            }

            at = left[best];
            route.Add(at);
            left.RemoveAt(best);
        }

        return route;
    }

    /// <summary>The name of the mesh the point is inside, or null: a ray from it that first meets a face turned away from it.</summary>
    private static string? Inside(Vector3 point, List<MeshRenderer> solids)
    {
        foreach (var r in solids)
        {
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            if (!Matrix4x4.Invert(world, out var inv))
            {
                continue;
            }

            var local = Vector3.Transform(point, inv);
            var pad = new Vector3(0.05f);
            if (Vector3.Clamp(local, mesh.BoundsMin - pad, mesh.BoundsMax + pad) != local)
            {
                continue;
            }

            foreach (var dir in Directions)
            {
                if (FirstHitFacesAway(mesh, local, dir))
                {
                    var owner = r.Transform.Parent?.SceneObject ?? r.SceneObject;
                    return owner.Name + " at " + owner.Transform.Position + " (its " + r.SceneObject.Name + " mesh)";
                }
            }
        }

        return null;
    }

    private static bool FirstHitFacesAway(Mesh mesh, Vector3 o, Vector3 dir)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        float best = float.PositiveInfinity;
        bool away = false;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            var b = p[idx[i + 1]];
            var c = p[idx[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }

            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, h) * inv;
            if (u < 0f || u > 1f)
            {
                continue;
            }

            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) * inv;
            if (v < 0f || u + v > 1f)
            {
                continue;
            }

            float t = Vector3.Dot(e2, q) * inv;
            if (t > 1e-4f && t < best)
            {
                best = t;
                var normal = n.Length > idx[i + 2] ? n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]] : Vector3.Cross(e1, e2);
                away = Vector3.Dot(normal, dir) > 0f;
            }
        }

        return away;
    }
}
