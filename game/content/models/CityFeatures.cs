/*
 * Builds the static scenery of a city district from simple solids (boxes, tubes, cylinders,
 * spheres), adding them to mesh builders such as Walls, Steel, Pavement and Paint that the methods
 * share. A call works out sizes and positions in metres with Y up and hands them straight to a
 * builder; nothing is read back, so the structures can be added in any order. Long pieces take two
 * ground points and turn a box lying along Z onto the line between them, while standing pieces
 * take a point and mostly a yaw in degrees. Basin draws the edge stretches that QuayRuns computes,
 * and Pipes also reports where its trestles stand through the caller's list.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The districts' ground and structures: quays and water, cranes, containers, chimneys, tanks, pipes, tracks, platforms, wagons, walls, pylons, transformers and the monument.</summary>
public sealed partial class CityMeshes
{
    /// <summary>Metres the water lies below the quay's edge stones.</summary>
    public const float QuayHeight = 0.45f;

    /// <summary>The ground cover of a district kind between two corners (none for kinds that keep the grass).</summary>
    public void DistrictGround(string kind, Vector3 min, Vector3 max)
    {
        // The match is exact and case-sensitive, so an unlisted or misspelt kind falls to null and
        // the district gets neither ground cover nor markings.
        Rgba? cover = kind switch
        {
            "civic" => Rgba.FromBytes(198, 190, 174),
            "downtown" => Rgba.FromBytes(152, 150, 144),
            "towers" => Rgba.FromBytes(172, 174, 176),
            "dockside" => Rgba.FromBytes(134, 132, 126),
            "industrial" => Rgba.FromBytes(98, 94, 88),
            "power" => Rgba.FromBytes(126, 122, 110),
            "rail" => Rgba.FromBytes(112, 104, 96),
            "base" => Rgba.FromBytes(126, 124, 108),
            _ => null,
        };
        if (cover is not { } colour)
        {
            return;
        }

        var c = (min + max) * 0.5f;
        var size = max - min;
        // Only the top face is built, 0.01 m above the corners' mean height. The markings below
        // use absolute heights, so they sit just over this face when the corners are at y = 0.
        Pavement.Box(c + new Vector3(0, 0.005f, 0), new Vector3(size.X, 0.01f, size.Z), colour, null, BoxFaces.PosY);

        // Painted lanes on the quay and the base's apron; joints on the civic paving.
        if (kind is "dockside" or "base")
        {
            var yellow = Rgba.FromBytes(220, 178, 48);
            // Lanes start 6 m in and repeat every 12 m, stopping short of the last 4 m. A quay
            // from x = 0 to 40 gets lanes at 6, 18 and 30. The top of the paint is at 0.015 m, 5
            // mm above the paving, which keeps the two surfaces from flickering through each
            // other.
            for (float x = min.X + 6f; x < max.X - 4f; x += 12f)
            {
                Paint.Box(new Vector3(x, 0.013f, c.Z), new Vector3(0.25f, 0.004f, size.Z - 4f), yellow, null, BoxFaces.PosY);
            }
        }
        else if (kind == "civic")
        {
            var joint = colour.Scaled(0.86f);
            // Starting one step in keeps the first joint off the district's edge: a 12 m side gets
            // joints at 3, 6 and 9. The crossing joints in the next loop share this height and
            // colour, so their overlaps do not show.
            for (float x = min.X + 3f; x < max.X; x += 3f)
            {
                Paint.Box(new Vector3(x, 0.012f, c.Z), new Vector3(0.07f, 0.004f, size.Z), joint, null, BoxFaces.PosY);
            }

            for (float z = min.Z + 3f; z < max.Z; z += 3f)
            {
                Paint.Box(new Vector3(c.X, 0.012f, z), new Vector3(size.X, 0.004f, 0.07f), joint, null, BoxFaces.PosY);
            }
        }
    }

    /// <summary>Still water between two corners with a stone quay edge round it, left open where <paramref name="gaps"/> cross it.</summary>
    public void Basin(Vector3 min, Vector3 max, IReadOnlyList<(Vector3 At, float Width)> gaps)
    {
        var c = (min + max) * 0.5f;
        var size = max - min;
        Water.Box(c + new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.02f, size.Z), Rgba.FromBytes(52, 96, 122), null, BoxFaces.PosY);
        // QuayRuns returns its points at y = 0, whatever height the basin's corners have, so the
        // stones stand on the ground plane.
        foreach (var (from, to) in QuayRuns(min, max, gaps))
        {
            var d = to - from;
            float length = d.Length();
            // Gaps that almost meet, or end close to a corner, leave slivers; those under 0.2 m
            // are dropped instead of drawn as stubs.
            if (length < 0.2f)
            {
                continue;
            }

            // A turn by Atan2(X, Z) about Y carries the box's local +Z onto d, which is why the
            // length goes in the size's Z. For d = (5, 0, 0) the angle is 90° and the box lies
            // along X. The other two-point methods here rely on the same rule.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            // The stones rise from the ground to QuayHeight, and the water's surface lies at 0.04
            // m, so the visible drop inside the basin is 0.41 m.
            Walls.Box(((from + to) * 0.5f) + new Vector3(0, QuayHeight * 0.5f, 0), new Vector3(0.8f, QuayHeight, length), Rgba.FromBytes(150, 144, 132), rot, BoxFaces.NoBottom);
        }
    }

    /// <summary>The stretches of a basin's edge between the gaps bridges leave (each a from-to pair on the ground).</summary>
    public static List<(Vector3 From, Vector3 To)> QuayRuns(Vector3 min, Vector3 max, IReadOnlyList<(Vector3 At, float Width)> gaps)
    {
        var runs = new List<(Vector3, Vector3)>();
        // The corners go round the rectangle in order, and the modulo below joins the last to the
        // first, so four passes close the ring. Only X and Z of the inputs are used.
        var corners = new[] { new Vector3(min.X, 0, min.Z), new Vector3(max.X, 0, min.Z), new Vector3(max.X, 0, max.Z), new Vector3(min.X, 0, max.Z) };
        for (int s = 0; s < 4; s++)
        {
            var a = corners[s];
            var b = corners[(s + 1) % 4];
            var dir = Vector3.Normalize(b - a);
            float length = Vector3.Distance(a, b);
            var cuts = new List<(float From, float To)>();
            foreach (var (at, width) in gaps)
            {
                // The gap's centre is projected onto the side: t is the distance along it from a,
                // and off is how far the centre lies from the side's line.
                float t = Vector3.Dot(at - a, dir);
                float off = Vector3.Distance(a + (dir * t), at);
                // A gap counts for this side when its centre is within 1.5 m of the line and no
                // more than about its own width past either end. One near a corner can therefore
                // cut both sides that meet there.
                if (off < 1.5f && t > -width && t < length + width)
                {
                    cuts.Add((t - (width * 0.5f), t + (width * 0.5f)));
                }
            }

            // The sweep below goes along the side once and needs the cuts in order of their start;
            // unsorted cuts would leave stone standing across a gap.
            cuts.Sort((x, y) => x.From.CompareTo(y.From));
            // start marks how far the side is dealt with. On a 20 m side, a 4 m gap centred at 10
            // cuts 8 to 12, which gives the runs 0 to 8 and 12 to 20.
            float start = 0f;
            foreach (var (from, to) in cuts)
            {
                if (from > start)
                {
                    // A cut may begin beyond the side's end when its gap is centred past the
                    // corner; Min stops the run at the corner then.
                    runs.Add((a + (dir * start), a + (dir * Math.Min(from, length))));
                }

                // Max keeps start from moving back when a shorter cut lies inside a longer one, so
                // overlapping gaps merge into one opening.
                start = Math.Max(start, to);
            }

            if (start < length)
            {
                runs.Add((a + (dir * start), b));
            }
        }

        return runs;
    }

    /// <summary>A footbridge: a deck <paramref name="deck"/> metres up with ramps at both ends and railings, from one ground point to another.</summary>
    public void Bridge(Vector3 from, Vector3 to, float width, float deck, float ramp)
    {
        var d = to - from;
        float length = d.Length();
        // The end points must differ, or this division gives NaN. They should also be level,
        // because the rotation only turns about Y.
        var dir = d / length;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var timber = Rgba.FromBytes(150, 112, 76);
        var mid = (from + to) * 0.5f;
        // The ramps are taken out of the total length, so it must exceed twice the ramp. A 20 m
        // bridge with 4 m ramps has a 12 m level deck.
        float span = length - (2f * ramp);
        // The slab is 0.2 m thick and centred 0.1 m below deck, which puts its walking surface
        // exactly at that height.
        Walls.Box(mid + new Vector3(0, deck - 0.1f, 0), new Vector3(width, 0.2f, span), timber, rot, BoxFaces.All);
        float slope = MathF.Atan2(deck, ramp);
        for (int e = -1; e <= 1; e += 2)
        {
            // e picks the end: the ramp's centre lies half a ramp beyond the level part and
            // halfway up, lowered by the same 0.1 m as the slab.
            var rampMid = mid + (dir * e * ((span * 0.5f) + (ramp * 0.5f))) + new Vector3(0, deck * 0.5f - 0.1f, 0);
            // The right-hand factor acts first, so the ramp is pitched about its own X axis and
            // then turned to the bridge's heading. The sign of e makes the outer end the low one
            // at both ends.
            var tilt = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e * slope);
            // The ramp's length is the hypotenuse of run and rise: a 4 m ramp up to a 3 m deck
            // needs a 5 m slab.
            Walls.Box(rampMid, new Vector3(width, 0.2f, MathF.Sqrt((ramp * ramp) + (deck * deck))), timber.Scaled(0.9f), tilt, BoxFaces.All);
        }

        // A deep fascia along each side and railings on posts.
        var right = Vector3.Cross(dir, Vector3.UnitY);
        for (int s = -1; s <= 1; s += 2)
        {
            var side = right * s * ((width * 0.5f) - 0.08f);
            Walls.Box(mid + side + new Vector3(0, deck + 0.95f, 0), new Vector3(0.1f, 0.1f, span), timber.Scaled(0.7f), rot);
            // Posts stand about 2 m apart with one at each end of the level part: a 12 m span gets
            // 7. The minimum of two also keeps the division by posts - 1 below from being by zero.
            int posts = Math.Max(2, (int)(span / 2f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float t = (-span * 0.5f) + (i * span / (posts - 1));
                Walls.Box(mid + side + (dir * t) + new Vector3(0, deck + 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), timber.Scaled(0.7f), rot);
            }

            Walls.Box(mid + side + new Vector3(0, deck - 0.45f, 0), new Vector3(0.2f, 0.7f, span), timber.Scaled(0.6f), rot);
        }
    }

    /// <summary>A quay crane: four legs over a rail, the machine house, an A-frame and a boom reaching along its heading.</summary>
    public void Crane(Vector3 at, float yaw, float height)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // P turns a point in the crane's own frame, with its origin on the ground between the
        // legs, into a world position. Boxes need rot as well, while tubes take their direction
        // from two points already converted.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        var paint = Rgba.FromBytes(226, 156, 40);
        var dark = Rgba.FromBytes(60, 66, 74);
        // This is half the leg spacing, so the legs stand 10 m apart both ways.
        float gauge = 5f;
        foreach (var (x, z) in new[] { (-gauge, -gauge), (gauge, -gauge), (-gauge, gauge), (gauge, gauge) })
        {
            Steel.Box(P(x, height * 0.5f, z), new Vector3(0.8f, height, 0.8f), paint, rot, BoxFaces.NoBottom);
            Steel.Box(P(x, 0.5f, z), new Vector3(1.4f, 1f, 2.2f), dark, rot, BoxFaces.NoBottom);
        }

        foreach (float y in new[] { height * 0.35f, height - 0.6f })
        {
            Steel.Box(P(0, y, -gauge), new Vector3(gauge * 2f, 0.7f, 0.7f), paint, rot);
            Steel.Box(P(0, y, gauge), new Vector3(gauge * 2f, 0.7f, 0.7f), paint, rot);
            Steel.Box(P(-gauge, y, 0), new Vector3(0.7f, 0.7f, gauge * 2f), paint, rot);
            Steel.Box(P(gauge, y, 0), new Vector3(0.7f, 0.7f, gauge * 2f), paint, rot);
        }

        // The boom runs out along −Z (the heading) far past the legs, its back end over the machine house.
        float reach = height * 1.5f;
        Steel.Box(P(0, height + 0.6f, -(reach * 0.5f) + 8f), new Vector3(2.4f, 1.2f, reach + 12f), paint, rot);
        Steel.Box(P(0, height + 2.1f, 6f), new Vector3(6f, 3f, 5f), Rgba.FromBytes(236, 234, 226), rot, BoxFaces.NoBottom);
        Steel.Box(P(0, height + 5f, 0), new Vector3(0.6f, 9f, 0.6f), paint, rot, BoxFaces.NoBottom);
        // Both stays start near the mast's top and end at height + 1.2, the boom's upper face, 4 m
        // short of the front tip and 2 m short of the back. Changing the boom's thickness or
        // length means moving these points too.
        Steel.Tube(P(0, height + 9.4f, 0), P(0, height + 1.2f, -reach + 6f), 0.12f, 0.12f, dark, 4);
        Steel.Tube(P(0, height + 9.4f, 0), P(0, height + 1.2f, 12f), 0.12f, 0.12f, dark, 4);
        Steel.Box(P(0, height - 0.8f, -reach * 0.6f), new Vector3(3f, 1.6f, 3f), dark, rot);
        Glass.Box(P(1.6f, height - 1.4f, -gauge - 1f), new Vector3(2f, 1.8f, 2.4f), GlassColor, rot);
        Embers.Sphere(P(0, height + 9.8f, 0), 0.35f, Rgba.White, 6, 8);
    }

    /// <summary>
    /// The paint is chosen by a hash modulo this list's length, so the list may grow or shrink but
    /// must not be empty. Changing its length also reshuffles the colours of existing piles.
    /// </summary>
    private static readonly Rgba[] ContainerPaint =
    [
        Rgba.FromBytes(180, 60, 44), Rgba.FromBytes(40, 96, 150), Rgba.FromBytes(58, 128, 84), Rgba.FromBytes(214, 150, 40),
        Rgba.FromBytes(120, 124, 130), Rgba.FromBytes(150, 74, 120), Rgba.FromBytes(200, 200, 196),
    ];

    /// <summary>Container size: 2.44 m wide (x), 2.6 m high, 6.1 m long (z).</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 6.1f);

    /// <summary>Containers side by side along x and on top of each other, each a painted box with ribs and doors.</summary>
    public void ContainerPile(Vector3 at, float yaw, int columns, int tiers)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // The gap is just wide enough for the 0.06 m ribs of two neighbouring containers to meet
        // without cutting into each other.
        float gap = 0.12f;
        float width = (columns * ContainerSize.X) + ((columns - 1) * gap);
        for (int col = 0; col < columns; col++)
        {
            // Not every column is full: the stack steps down at its ends.
            uint h = Hash(at.X + col, at.Z, columns * 31);
            // One bit of the hash decides whether an end column loses a tier; inner columns keep
            // them all. With 3 tiers the ends are 2 or 3 high. Max leaves at least one container
            // per column, even for tiers of 0.
            int high = Math.Max(1, tiers - (int)((h >> 3) % 2 == 0 && (col == 0 || col == columns - 1) ? 1 : 0));
            for (int tier = 0; tier < high; tier++)
            {
                var paint = ContainerPaint[Hash(at.X + (col * 3), at.Z + (tier * 7), 5) % ContainerPaint.Length];
                // Columns are centred on the pile's point: three of them span 7.56 m, with centres
                // at -2.56, 0 and 2.56. Tiers touch, so each starts where the one below ends.
                var local = new Vector3((-width * 0.5f) + (ContainerSize.X * 0.5f) + (col * (ContainerSize.X + gap)), (ContainerSize.Y * 0.5f) + (tier * ContainerSize.Y), 0);
                var centre = at + Vector3.Transform(local, rot);
                Walls.Box(centre, ContainerSize, paint, rot, tier == 0 ? BoxFaces.NoBottom : BoxFaces.All);
                // Five ribs split the side into six equal bays, leaving the corners bare. Each is
                // centred half its thickness outside the wall, so its hidden back lies on the wall
                // and only the outward face is built.
                for (int rib = 1; rib < 6; rib++)
                {
                    float z = (-ContainerSize.Z * 0.5f) + (rib * ContainerSize.Z / 6f);
                    for (int s = -1; s <= 1; s += 2)
                    {
                        Walls.Box(centre + Vector3.Transform(new Vector3(s * ((ContainerSize.X * 0.5f) + 0.03f), 0, z), rot), new Vector3(0.06f, ContainerSize.Y - 0.2f, 0.14f), paint.Scaled(0.78f), rot, s > 0 ? BoxFaces.PosX : BoxFaces.NegX);
                    }
                }

                Walls.Box(centre + Vector3.Transform(new Vector3(0, 0, (ContainerSize.Z * 0.5f) + 0.03f), rot), new Vector3(ContainerSize.X - 0.3f, ContainerSize.Y - 0.3f, 0.06f), paint.Scaled(0.85f), rot, BoxFaces.PosZ);
            }
        }
    }

    /// <summary>A factory chimney: a tapering brick stack with dark bands and a sooty top.</summary>
    public void Chimney(Vector3 at, float radius, float height)
    {
        var brick = Rgba.FromBytes(146, 80, 62);
        Walls.Frustum(at + new Vector3(0, height * 0.5f, 0), radius, radius * 0.72f, height, brick, 14);
        for (float y = height * 0.25f; y < height; y += height * 0.25f)
        {
            // The band follows the stack's taper at its own height and stands 0.06 m proud. The
            // 0.28 is what the frustum's 0.72 leaves of the radius, so the two must change
            // together. For radius 2 and height 40, the band at 20 gets 2 - 0.28 + 0.06 = 1.78.
            float r = radius - ((radius * 0.28f) * (y / height)) + 0.06f;
            Walls.Cylinder(at + new Vector3(0, y, 0), r, 0.5f, Rgba.FromBytes(90, 60, 52), 14);
        }

        Walls.Cylinder(at + new Vector3(0, height - 0.4f, 0), (radius * 0.72f) + 0.12f, 0.8f, Rgba.FromBytes(44, 42, 40), 14);
        Embers.Sphere(at + new Vector3(0, height + 0.3f, 0), 0.25f, Rgba.White, 5, 6);
    }

    /// <summary>A storage tank: a white drum with a low dome, a band and a ladder.</summary>
    public void Tank(Vector3 at, float radius, float height)
    {
        var white = Rgba.FromBytes(214, 214, 208);
        Steel.Cylinder(at + new Vector3(0, height * 0.5f, 0), radius, height, white, 24);
        // The ellipsoid is centred on the drum's top, so its lower half is hidden inside and only
        // a dome a quarter of the radius high shows.
        Steel.Ellipsoid(at + new Vector3(0, height, 0), new Vector3(radius, radius * 0.25f, radius), white.Scaled(0.95f), null, 6, 24);
        Steel.Cylinder(at + new Vector3(0, height * 0.7f, 0), radius + 0.05f, 0.6f, Rgba.FromBytes(60, 110, 150), 24);
        Steel.Box(at + new Vector3(radius + 0.15f, height * 0.5f, 0), new Vector3(0.3f, height, 0.6f), Rgba.FromBytes(80, 84, 90), null, BoxFaces.NoBottom);
    }

    /// <summary>A pipe run: two or three pipes on trestles every 8 m through the points, at a height.</summary>
    public void Pipes(IReadOnlyList<Vector3> points, float height, float radius, List<Vector3> trestles)
    {
        var colours = new[] { Rgba.FromBytes(186, 176, 160), Rgba.FromBytes(150, 60, 50), Rgba.FromBytes(90, 120, 140) };
        // A route of no points or one point has no segment, so it draws nothing and adds no
        // trestles.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length < 0.5f)
            {
                continue;
            }

            var dir = d / length;
            var right = Vector3.Cross(dir, Vector3.UnitY);
            for (int k = 0; k < 3; k++)
            {
                // height is the underside of the pipes, hence the added radius. Neighbouring
                // centres are a diameter plus 0.25 m apart, which leaves 0.25 m clear between
                // pipes of any radius.
                var off = (right * ((k - 1) * ((radius * 2f) + 0.25f))) + new Vector3(0, height + radius, 0);
                Steel.Tube(a + off, b + off, radius, radius, colours[k], 10);
            }

            // legs counts bays, not trestles, and rounds down, so spacing can exceed 8 m. A 20 m
            // segment has 2 bays of 10 m and trestles at 0, 10 and 20; one under 8 m still gets
            // both ends.
            int legs = Math.Max(1, (int)(length / 8f));
            for (int j = 0; j <= legs; j++)
            {
                // A later segment leaves out its first trestle, because the segment before
                // normally ends with one at the same point. Drawing it again would double the
                // geometry and the entry in trestles.
                if (j == 0 && i > 0)
                {
                    continue;
                }

                var p = a + (d * (j / (float)legs));
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
                // The outer pipes reach 3 radii + 0.25 m from the centre line, so the posts stand
                // clear of them on either side.
                float half = (radius * 3f) + 0.6f;
                for (int s = -1; s <= 1; s += 2)
                {
                    Steel.Box(p + (right * s * half) + new Vector3(0, height * 0.5f, 0), new Vector3(0.25f, height, 0.25f), Rgba.FromBytes(96, 100, 106), rot, BoxFaces.NoBottom);
                }

                Steel.Box(p + new Vector3(0, height - 0.1f, 0), new Vector3((half * 2f) + 0.3f, 0.25f, 0.3f), Rgba.FromBytes(96, 100, 106), rot);
                // The ground point is appended to the caller's list, which is not cleared here, so
                // several pipe runs can collect into one list.
                trestles.Add(p);
            }
        }
    }

    /// <summary>A railway track: ballast, sleepers every 1.4 m and two steel rails, from one ground point to another.</summary>
    public void Track(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var mid = (from + to) * 0.5f;
        // Ballast, sleepers and rails are stacked with about 1 cm of overlap: ballast tops out at
        // 0.04, sleepers span 0.03 to 0.09 and rails 0.08 to 0.18. Raising one layer alone would
        // bury the next or open a gap.
        Pavement.Box(mid + new Vector3(0, 0.02f, 0), new Vector3(3.4f, 0.04f, length), Rgba.FromBytes(118, 110, 102), rot, BoxFaces.PosY | BoxFaces.PosX | BoxFaces.NegX);
        var dir = d / length;
        // Starting at half a spacing keeps the rhythm when tracks whose lengths are multiples of
        // 1.4 m are laid end to end. A 7 m track has sleepers at 0.7, 2.1, 3.5, 4.9 and 6.3.
        for (float t = 0.7f; t < length; t += 1.4f)
        {
            Pavement.Box(from + (dir * t) + new Vector3(0, 0.06f, 0), new Vector3(2.5f, 0.06f, 0.26f), Rgba.FromBytes(92, 72, 56), rot, BoxFaces.PosY | BoxFaces.PosZ | BoxFaces.NegZ);
        }

        var right = Vector3.Cross(dir, Vector3.UnitY);
        for (int s = -1; s <= 1; s += 2)
        {
            // The rails lie 0.72 m either side of the centre, the same offset as the wheels in
            // Wagon; change both together.
            Steel.Box(mid + (right * s * 0.72f) + new Vector3(0, 0.13f, 0), new Vector3(0.1f, 0.1f, length), Rgba.FromBytes(150, 146, 140), rot, BoxFaces.PosY | BoxFaces.PosX | BoxFaces.NegX);
        }
    }

    /// <summary>A station platform <paramref name="deck"/> metres high with a yellow edge line and a canopy on posts.</summary>
    public void Platform(Vector3 from, Vector3 to, float width, float deck)
    {
        var d = to - from;
        float length = d.Length();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var mid = (from + to) * 0.5f;
        var dir = d / length;
        var right = Vector3.Cross(dir, Vector3.UnitY);
        Walls.Box(mid + new Vector3(0, deck * 0.5f, 0), new Vector3(width, deck, length), Rgba.FromBytes(170, 166, 158), rot, BoxFaces.NoBottom);
        for (int s = -1; s <= 1; s += 2)
        {
            Paint.Box(mid + (right * s * ((width * 0.5f) - 0.35f)) + new Vector3(0, deck + 0.005f, 0), new Vector3(0.3f, 0.01f, length), Rgba.FromBytes(230, 190, 40), rot, BoxFaces.PosY);
        }

        Walls.Box(mid + new Vector3(0, deck + 4.2f, 0), new Vector3(width - 0.6f, 0.25f, length - 2f), Rgba.FromBytes(90, 110, 100), rot);
        // Posts stand in one row along the middle, from 3 m inside one end and every 8 m. A 30 m
        // platform has them at -12, -4, 4 and 12 from its centre. They reach into the canopy, and
        // the lights sit just under it.
        for (float t = (-length * 0.5f) + 3f; t < (length * 0.5f) - 2f; t += 8f)
        {
            Steel.Cylinder(mid + (dir * t) + new Vector3(0, deck + 2.1f, 0), 0.12f, 4.2f, Rgba.FromBytes(60, 80, 72), 8);
            Embers.Box(mid + (dir * t) + new Vector3(0, deck + 4.0f, 0), new Vector3(0.6f, 0.1f, 0.3f), Rgba.White, rot);
        }
    }

    /// <summary>A freight wagon on two bogies, 14 m long along its heading.</summary>
    public void Wagon(Vector3 at, float yaw, int variant)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        // The remainder of a negative variant is zero or negative, so the default arm takes those
        // values along with remainder 2.
        var paint = (variant % 3) switch { 0 => Rgba.FromBytes(128, 58, 40), 1 => Rgba.FromBytes(50, 84, 110), _ => Rgba.FromBytes(90, 96, 70) };
        Walls.Box(P(0, 2.4f, 0), new Vector3(2.9f, 2.8f, 14f), paint, rot);
        Walls.Box(P(0, 3.9f, 0), new Vector3(2.7f, 0.25f, 13.6f), paint.Scaled(0.8f), rot);
        for (int i = -2; i <= 2; i++)
        {
            Walls.Box(P(1.48f, 2.4f, i * 2.6f), new Vector3(0.06f, 2.6f, 0.2f), paint.Scaled(0.75f), rot, BoxFaces.PosX);
            Walls.Box(P(-1.48f, 2.4f, i * 2.6f), new Vector3(0.06f, 2.6f, 0.2f), paint.Scaled(0.75f), rot, BoxFaces.NegX);
        }

        foreach (float z in new[] { -5f, 5f })
        {
            Steel.Box(P(0, 0.65f, z), new Vector3(2.2f, 0.7f, 2.6f), Rgba.FromBytes(40, 40, 42), rot);
            for (int s = -1; s <= 1; s += 2)
            {
                // The cylinder stands upright by default; the quarter turn about Z lays its axis
                // across the wagon before rot applies the heading. Radius and centre height are
                // both 0.45, so the wheels touch the height of at.
                Steel.Cylinder(P(s * 0.72f, 0.45f, z - 0.8f), 0.45f, 0.14f, Rgba.FromBytes(70, 70, 72), 10, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                Steel.Cylinder(P(s * 0.72f, 0.45f, z + 0.8f), 0.45f, 0.14f, Rgba.FromBytes(70, 70, 72), 10, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            }
        }
    }

    /// <summary>A wall from one ground point to another: concrete with a cap, <paramref name="height"/> high.</summary>
    public void WallRun(Vector3 from, Vector3 to, float height)
    {
        var d = to - from;
        float length = d.Length();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var mid = (from + to) * 0.5f;
        Walls.Box(mid + new Vector3(0, height * 0.5f, 0), new Vector3(0.5f, height, length), Rgba.FromBytes(150, 142, 130), rot, BoxFaces.NoBottom);
        // The cap rests on top of the wall, making the whole 0.2 m taller than height, and
        // overhangs it by 0.1 m on each side and end.
        Walls.Box(mid + new Vector3(0, height + 0.1f, 0), new Vector3(0.7f, 0.2f, length + 0.2f), Rgba.FromBytes(110, 104, 96), rot);
        var dir = d / length;
        // Piers come every 4 m after the starting point: a 10 m wall has them at 4 and 8, and one
        // of 4 m or less has none.
        for (float t = 4f; t < length; t += 4f)
        {
            Walls.Box(from + (dir * t) + new Vector3(0, height * 0.5f, 0), new Vector3(0.7f, height, 0.5f), Rgba.FromBytes(136, 128, 118), rot, BoxFaces.NoBottom);
        }
    }

    /// <summary>A power pylon: a tapering lattice of four legs with two cross-arms and insulators.</summary>
    public void Pylon(Vector3 at, float yaw)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        var grey = Rgba.FromBytes(150, 156, 160);
        const float H = 26f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            Steel.Tube(P(x * 2.6f, 0, z * 2.6f), P(x * 0.5f, H, z * 0.5f), 0.14f, 0.1f, grey, 4);
        }

        for (float y = 4f; y < H; y += 5f)
        {
            // Half the width at this height, interpolated from the legs' 2.6 at the ground to 0.5
            // at the top; it must match the leg tubes above or the braces miss them. At y = 13 it
            // is 1.55.
            float w = 2.6f - (2.1f * (y / H));
            Steel.Tube(P(-w, y, -w), P(w, y + 2.5f, w), 0.06f, 0.06f, grey, 3);
            Steel.Tube(P(w, y, -w), P(-w, y + 2.5f, w), 0.06f, 0.06f, grey, 3);
        }

        foreach (float y in new[] { H * 0.7f, H * 0.9f })
        {
            Steel.Box(P(0, y, 0), new Vector3(11f, 0.35f, 0.35f), grey, rot);
            foreach (float x in new[] { -5f, 5f })
            {
                // Each insulator's top just enters the underside of the arm, so it hangs without a
                // gap.
                Steel.Cylinder(P(x, y - 0.9f, 0), 0.18f, 1.5f, Rgba.FromBytes(90, 130, 160), 6);
            }
        }
    }

    /// <summary>A transformer: a grey cabinet with cooling fins and three insulator stacks on top.</summary>
    public void Transformer(Vector3 at, float yaw)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        var grey = Rgba.FromBytes(120, 130, 128);
        Steel.Box(P(0, 1.6f, 0), new Vector3(4f, 3.2f, 2.6f), grey, rot, BoxFaces.NoBottom);
        for (int i = -3; i <= 3; i++)
        {
            // The fins start 0.05 m inside the cabinet's wall, which hides their inner edge.
            Steel.Box(P(i * 0.55f, 1.5f, 1.45f), new Vector3(0.08f, 2.6f, 0.4f), grey.Scaled(0.85f), rot, BoxFaces.NoBottom);
            Steel.Box(P(i * 0.55f, 1.5f, -1.45f), new Vector3(0.08f, 2.6f, 0.4f), grey.Scaled(0.85f), rot, BoxFaces.NoBottom);
        }

        for (int i = -1; i <= 1; i++)
        {
            // The stacks are 1.6 m high and centred at 4.0, so they start exactly on the cabinet's
            // 3.2 m roof.
            Steel.Cylinder(P(i * 1.2f, 4.0f, 0), 0.22f, 1.6f, Rgba.FromBytes(150, 90, 60), 8);
        }

        Embers.Box(P(1.6f, 2.8f, 1.32f), new Vector3(0.3f, 0.2f, 0.04f), Rgba.White, rot);
    }

    /// <summary>The city's monument: a stepped plinth of pale stone and a bronze figure on it (<paramref name="figure"/> adds its parts).</summary>
    public void Plinth(Vector3 at, float yaw)
    {
        var stone = Rgba.FromBytes(214, 206, 188);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // The blocks are stacked bottom to top, each starting where the last ends: 0 to 0.5, to 1,
        // to 4 and to 4.3 m. Whatever stands on the plinth belongs 4.3 m above at.
        Walls.Box(at + new Vector3(0, 0.25f, 0), new Vector3(5.6f, 0.5f, 5.6f), stone.Scaled(0.92f), rot, BoxFaces.NoBottom);
        Walls.Box(at + new Vector3(0, 0.75f, 0), new Vector3(4.6f, 0.5f, 4.6f), stone, rot, BoxFaces.NoBottom);
        Walls.Box(at + new Vector3(0, 2.5f, 0), new Vector3(3.4f, 3f, 3.4f), stone, rot, BoxFaces.NoBottom);
        Walls.Box(at + new Vector3(0, 4.15f, 0), new Vector3(3.9f, 0.3f, 3.9f), stone.Scaled(0.9f), rot);
        // The plate's back lies exactly on the main block's front face, 1.7 m from the centre, so
        // only its outward side is built. Yaw decides which way this local +Z side looks.
        Bronze.Box(at + Vector3.Transform(new Vector3(0, 2.5f, 1.72f), rot), new Vector3(2f, 1f, 0.04f), Rgba.White, rot, BoxFaces.PosZ);
    }
}
