using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The mini-map's ground plan of the open map: its avenues and the districts' streets with their pavements, the plaza, the
/// yard and the parks with their paths from map.json, and every solid thing the built map stands
/// up (the buildings' blocks, walls and fences, and whatever else a map kind builds as a still box)
/// from the colliders of the map's objects, so a kind of building the plan does not know by name
/// is still drawn where it stands.
/// </summary>
public static class MiniMapPlan
{
    /// <summary>Boxes wider than this (metres) on both sides are floors, not something standing (the ground).</summary>
    private const float FloorSize = 200f;

    /// <summary>The plan of a map built under <paramref name="root"/> from <paramref name="map"/>.</summary>
    public static MiniMapLayer Build(MapFile map, SceneObject? root)
    {
        var layer = new MiniMapLayer();
        float half = map.Size * 0.5f;
        layer.SetExtent(new Vector2(-half - 2f), new Vector2(half + 2f));

        foreach (var park in map.Parks)
        {
            layer.AddBox(MiniMapAreaKind.Park, Ground(park.From), Ground(park.To));
            foreach (var path in park.Paths)
            {
                for (int i = 0; i < path.Count; i++)
                {
                    layer.AddDisc(MiniMapAreaKind.Path, Ground(path[i]), park.PathWidth * 0.5f);
                    if (i + 1 < path.Count)
                    {
                        layer.AddStrip(MiniMapAreaKind.Path, Ground(path[i]), Ground(path[i + 1]), park.PathWidth);
                    }
                }
            }
        }

        // Districts with a ground of their own (quays, works, tracks, the base) read a shade lighter than the grass.
        foreach (var d in map.Features.Districts)
        {
            if (d.Kind is "dockside" or "industrial" or "power" or "rail" or "base" or "civic")
            {
                layer.AddBox(MiniMapAreaKind.Ground, Ground(d.Min), Ground(d.Max));
            }
        }

        foreach (var w in map.Features.Water)
        {
            layer.AddBox(MiniMapAreaKind.Water, Ground(w.Min), Ground(w.Max));
        }

        foreach (var r in map.Features.Rails)
        {
            layer.AddStrip(MiniMapAreaKind.Path, Ground(r.From), Ground(r.To), 3.4f);
        }

        foreach (var road in map.Roads)
        {
            // The pavement reaches 2.5 m beyond the street's sides and ends.
            var (from, to) = Extended(Ground(road.From), Ground(road.To), 2.5f);
            layer.AddStrip(MiniMapAreaKind.Pavement, from, to, road.Width + 5f);
        }

        foreach (var street in map.Streets)
        {
            float kerb = MapStreet.Kerb(street.Kind);
            if (kerb <= 0f)
            {
                continue;
            }

            var p = street.Points;
            for (int i = 0; i + 1 < p.Count; i++)
            {
                layer.AddStrip(MiniMapAreaKind.Pavement, Ground(p[i]), Ground(p[i + 1]), street.Width + (2f * kerb));
            }

            for (int i = 1; i + 1 < p.Count; i++)
            {
                layer.AddDisc(MiniMapAreaKind.Pavement, Ground(p[i]), (street.Width * 0.5f) + kerb);
            }
        }

        if (map.Plaza is { } plaza)
        {
            var c = Ground(plaza.Position);
            layer.AddRect(MiniMapAreaKind.Plaza, c, new Vector2(plaza.Size * 0.5f));
        }

        if (map.Yard is { } yard)
        {
            layer.AddBox(MiniMapAreaKind.Yard, Ground(yard.From), Ground(yard.To));
        }

        foreach (var road in map.Roads)
        {
            layer.AddStrip(MiniMapAreaKind.Street, Ground(road.From), Ground(road.To), road.Width);
        }

        // The districts' streets, round at their bends.
        foreach (var street in map.Streets)
        {
            var p = street.Points;
            for (int i = 0; i + 1 < p.Count; i++)
            {
                layer.AddStrip(MiniMapAreaKind.Street, Ground(p[i]), Ground(p[i + 1]), street.Width);
            }

            for (int i = 1; i + 1 < p.Count; i++)
            {
                layer.AddDisc(MiniMapAreaKind.Street, Ground(p[i]), street.Width * 0.5f);
            }
        }

        if (map.Plaza is { } square)
        {
            layer.AddDisc(MiniMapAreaKind.Pavement, Ground(square.Position), 4.6f);
        }

        if (root != null)
        {
            AddSolids(layer, root);
        }

        return layer;
    }

    /// <summary>Every still box the map stands up, by what its object is called (unknown ones as structures).</summary>
    private static void AddSolids(MiniMapLayer layer, SceneObject root)
    {
        var boxes = new List<BoxCollider>();
        root.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            var o = box.SceneObject;
            if (box.IsTrigger || (o.Layer != GameLayers.Ground && o.Layer != GameLayers.Default))
            {
                continue;
            }

            var body = box.GetComponentInParent<Rigidbody>();
            if (body != null && !body.IsKinematic)
            {
                continue; // something loose that moves: not part of the plan
            }

            var t = box.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            var size = box.Size * scale;
            if (size.X > FloorSize && size.Z > FloorSize)
            {
                continue;
            }

            var centre = t.TransformPoint(box.Center);
            var right = t.Right;
            float angle = MathF.Atan2(right.Z, right.X);
            var kind = o.Name switch
            {
                "Building" => MiniMapAreaKind.Block,
                "Fence" => MiniMapAreaKind.Fence,
                "Boundary" => MiniMapAreaKind.Fence,
                _ => MiniMapAreaKind.Structure,
            };

            var halfSize = new Vector2(size.X, size.Z) * 0.5f;
            if (kind == MiniMapAreaKind.Fence)
            {
                // A thin wall reads as a line: at least a metre thick, so it shows at the map's scale.
                if (halfSize.X < halfSize.Y)
                {
                    halfSize.X = MathF.Max(halfSize.X, 0.5f);
                }
                else
                {
                    halfSize.Y = MathF.Max(halfSize.Y, 0.5f);
                }
            }

            layer.AddRect(kind, new Vector2(centre.X, centre.Z), halfSize, angle);
        }
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private static (Vector2 From, Vector2 To) Extended(Vector2 from, Vector2 to, float by)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return (from, to);
        }

        d /= len;
        return (from - (d * by), to + (d * by));
    }
}
