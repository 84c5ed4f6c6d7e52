/*
 * Turns the map's feature lists into scene content in one pass: visual parts go to the shared
 * CityMeshes, while physics goes to invisible boxes under one "DistrictColliders" object. Some
 * boxes are worked out here because they depend on other features or on what the mesh step
 * returns: quay fences with openings for bridges, bridge decks and ramps, and pipe trestles. The
 * remaining boxes come ready-made from MapSolids at the end of the pass. Mesh and collider must
 * use the same numbers, so a change to one side needs the matching change on the other.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Lays the districts of the map: their ground, and the structures of map.json's feature lists
/// with a static collider for every solid part (the meshes come from <see cref="CityMeshes"/>).
/// Solids are named for the mini-map: walls, quays and railings "Fence" (drawn as lines), the rest
/// by what they are (drawn as structures).
/// </summary>
public static class DistrictBuilder
{
    /// <summary>How high a bridge's deck stands over the quay.</summary>
    public const float BridgeDeck = 0.9f;

    /// <summary>Length of a bridge's ramp at each end.</summary>
    public const float BridgeRamp = 3.5f;

    public static void Lay(SceneObject root, CityMeshes city, MapFile map)
    {
        var f = map.Features;
        var solids = new SceneObject(root.Loop, "DistrictColliders");
        solids.Transform.SetParent(root.Transform, false);
        foreach (var d in f.Districts)
        {
            city.DistrictGround(d.Kind, d.Min, d.Max);
        }

        // Bridge openings have to be known before any water is laid, since they decide where the
        // quay fences break off.
        var gaps = new List<(Vector3 At, float Width)>();
        foreach (var b in f.Bridges)
        {
            // The opening sits where the ramp meets the deck, one ramp length in from the bridge's
            // end, and is 0.4 wider than the bridge. A bridge from x = -4 to x = 24 opens at -0.5
            // and 20.5.
            gaps.Add((b.From + (Vector3.Normalize(b.To - b.From) * BridgeRamp), b.Width + 0.4f));
            gaps.Add((b.To - (Vector3.Normalize(b.To - b.From) * BridgeRamp), b.Width + 0.4f));
        }

        foreach (var w in f.Water)
        {
            var inside = new List<(Vector3, float)>();
            foreach (var g in gaps)
            {
                // The margin of 2 catches openings just off the basin's edge: for water from x = 0
                // to 20, one at -0.5 still counts, one at -3 belongs elsewhere.
                if (g.At.X >= w.Min.X - 2f && g.At.X <= w.Max.X + 2f && g.At.Z >= w.Min.Z - 2f && g.At.Z <= w.Max.Z + 2f)
                {
                    inside.Add(g);
                }
            }

            city.Basin(w.Min, w.Max, inside);
            // Uses the same openings as the basin mesh above, so the fence colliders leave the
            // bridges passable.
            foreach (var (from, to) in CityMeshes.QuayRuns(w.Min, w.Max, inside))
            {
                Wall(solids, "Fence", from, to, 1.2f, 0.8f);
            }
        }

        foreach (var b in f.Bridges)
        {
            city.Bridge(b.From, b.To, b.Width, BridgeDeck, BridgeRamp);
            BridgeSolids(solids, b);
        }

        foreach (var c in f.Cranes)
        {
            city.Crane(c.Position, c.Yaw, c.Height);
        }

        foreach (var s in f.Stacks)
        {
            city.ContainerPile(s.Position, s.Yaw, s.Columns, s.Tiers);
        }

        foreach (var c in f.Chimneys)
        {
            city.Chimney(c.Position, c.Radius, c.Height);
            SiteEffects.Add(root, "Smoke", SiteEffects.ChimneySmoke(c.Radius), c.Position + new Vector3(0, c.Height + 0.5f, 0));
        }

        foreach (var t in f.Tanks)
        {
            city.Tank(t.Position, t.Radius, t.Height);
        }

        var trestles = new List<Vector3>();
        foreach (var p in f.Pipes)
        {
            // The list is reused, so it is emptied first; otherwise the previous run's trestles
            // would get colliders again, at this run's height.
            trestles.Clear();
            city.Pipes(p.Points, p.Height, p.Radius, trestles);
            foreach (var at in trestles)
            {
                // Centred at half the pipe height, so the box reaches from the trestle's foot up
                // to the pipes.
                Box(solids, "Pipes", at + new Vector3(0, p.Height * 0.5f, 0), new Vector3(0.6f, p.Height, 0.6f), Quaternion.Identity);
            }
        }

        foreach (var r in f.Rails)
        {
            city.Track(r.From, r.To);
        }

        foreach (var p in f.Platforms)
        {
            city.Platform(p.From, p.To, p.Width, 0.15f);
        }

        int wagon = 0;
        foreach (var w in f.Wagons)
        {
            city.Wagon(w.Position, w.Yaw, wagon++);
        }

        foreach (var w in f.Walls)
        {
            city.WallRun(w.From, w.To, w.Height);
        }

        foreach (var p in f.Pylons)
        {
            city.Pylon(p.Position, p.Yaw);
        }

        foreach (var t in f.Transformers)
        {
            city.Transformer(t.Position, t.Yaw);
        }

        if (f.Monument is { } m)
        {
            city.Plinth(m.Position, m.Yaw);
            Statue(root, m);
        }

        foreach (var s in MapSolids.Of(f))
        {
            Box(solids, s.Name, s.Centre, s.Size, s.Rotation);
        }
    }

    /// <summary>The bronze elephant on the monument's plinth, facing its heading.</summary>
    private static void Statue(SceneObject root, MapPlaced m)
    {
        var statue = ModelKit.Elephant(root.Loop);
        statue.Name = "Statue";
        statue.Transform.SetParent(root.Transform, false);
        statue.Transform.SetPositionAndRotation(m.Position + new Vector3(0, 4.3f, 0), Yaw(m.Yaw));
        statue.Transform.LocalScale = new Vector3(0.7f);
        var bronze = CityMeshes.BronzeMaterial;
        // Inactive parts are included so that no piece of the model keeps its own material.
        foreach (var r in statue.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Material = bronze;
            r.LodMesh = null;
        }

        statue.AddComponent<StaticGeometry>();
    }

    /// <summary>
    /// Adds a level deck box, a tilted box for each ramp and a railing along both sides of the
    /// deck. The bridge must be longer than its two ramps together (7), or no deck length is left.
    /// </summary>
    private static void BridgeSolids(SceneObject solids, MapSpan b)
    {
        var d = b.To - b.From;
        float length = d.Length();
        var dir = d / length;
        // Heading that turns local +Z along the bridge: 0 for a bridge towards +Z, a quarter turn
        // for one towards +X.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var mid = (b.From + b.To) * 0.5f;
        float span = length - (2f * BridgeRamp);
        // The box is 0.3 thick and its centre lies 0.15 below deck height, which puts its top face
        // exactly at BridgeDeck.
        Box(solids, "Bridge", mid + new Vector3(0, BridgeDeck - 0.15f, 0), new Vector3(b.Width, 0.3f, span), rot);
        float slope = MathF.Atan2(BridgeDeck, BridgeRamp);
        for (int e = -1; e <= 1; e += 2)
        {
            // For a bridge 15 long the deck is 8, so each ramp's centre lies 4 + 1.75 = 5.75 from
            // the middle, at half the deck's height less half the thickness.
            var rampMid = mid + (dir * e * ((span * 0.5f) + (BridgeRamp * 0.5f))) + new Vector3(0, (BridgeDeck * 0.5f) - 0.15f, 0);
            // The box is as long as the slope itself, about 3.61 for a rise of 0.9 over 3.5. The
            // tilt applies before the heading, and its sign follows e, so the outer end is the low
            // one on both sides.
            Box(solids, "Bridge", rampMid, new Vector3(b.Width, 0.3f, MathF.Sqrt((BridgeRamp * BridgeRamp) + (BridgeDeck * BridgeDeck))), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e * slope));
        }

        var right = Vector3.Cross(dir, Vector3.UnitY);
        for (int s = -1; s <= 1; s += 2)
        {
            // Railings stand on the deck, 1.2 high, and cover only the level span, not the ramps.
            Box(solids, "Fence", mid + (right * s * (b.Width * 0.5f)) + new Vector3(0, BridgeDeck + 0.6f, 0), new Vector3(0.2f, 1.2f, span), rot);
        }
    }

    /// <summary>
    /// Adds no collider when MapSolids.Span returns null for the run.
    /// </summary>
    private static void Wall(SceneObject parent, string name, Vector3 from, Vector3 to, float height, float thickness)
    {
        if (MapSolids.Span(from, to, height, thickness) is var (centre, size, rotation))
        {
            Box(parent, name, centre, size, rotation);
        }
    }

    private static void Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var solid = new SceneObject(parent.Loop, name) { Layer = GameLayers.Ground };
        solid.Transform.SetParent(parent.Transform, false);
        solid.Transform.SetPositionAndRotation(centre, rotation);
        solid.AddComponent<BoxCollider>().Size = size;
    }

    private static Quaternion Yaw(float degrees) => MapSolids.Yaw(degrees);
}
