using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The districts' own streets: each kind its surface, kerbs and markings.</summary>
public sealed partial class CityMeshes
{
    /// <summary>Top of a district street's surface: a little under the avenues' asphalt, so an avenue it joins lies over it.</summary>
    public const float StreetTop = 0.038f;

    private const float KerbTop = 0.024f;

    /// <summary>
    /// A street of <paramref name="kind"/> through <paramref name="points"/> (already cut back where
    /// it meets an avenue), <paramref name="width"/> wide: its surface piece by piece, round at every
    /// bend, its kerbs where the kind has them and its markings; <paramref name="skipLine"/> leaves a
    /// centre dash out (where ways cross).
    /// </summary>
    public void DistrictStreet(string kind, IReadOnlyList<Vector3> points, float width, float kerb, Func<Vector3, bool> skipLine)
    {
        var surface = kind switch
        {
            "lane" => Rgba.FromBytes(74, 72, 72),
            "quay" => Rgba.FromBytes(108, 106, 100),
            "service" => Rgba.FromBytes(50, 50, 52),
            "drive" => Rgba.FromBytes(160, 156, 148),
            _ => Rgba.FromBytes(58, 60, 64),
        };
        var kerbColour = kind == "lane" ? Rgba.FromBytes(164, 150, 132) : Rgba.FromBytes(150, 148, 142);
        var white = Rgba.FromBytes(230, 230, 224);
        var yellow = Rgba.FromBytes(226, 184, 52);
        var builder = kind is "quay" or "drive" ? Pavement : Asphalt;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length < 0.05f)
            {
                continue;
            }

            var dir = d / length;
            var right = new Vector3(-dir.Z, 0f, dir.X);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            var mid = (a + b) * 0.5f;
            builder.Box(mid + new Vector3(0, StreetTop - 0.014f, 0), new Vector3(width, 0.028f, length), surface, rot, BoxFaces.NoBottom);
            if (kerb > 0f)
            {
                Pavement.Box(mid + new Vector3(0, KerbTop - 0.012f, 0), new Vector3(width + (2f * kerb), 0.024f, length), kerbColour, rot, BoxFaces.NoBottom);
            }

            switch (kind)
            {
                case "street":
                    for (float t = 3f; t < length - 3f; t += 6f)
                    {
                        var p = a + (dir * t);
                        if (!skipLine(p))
                        {
                            Paint.Box(p + new Vector3(0, StreetTop + 0.006f, 0), new Vector3(0.16f, 0.01f, 2.4f), Rgba.FromBytes(236, 226, 180), rot, BoxFaces.NoBottom);
                        }
                    }

                    break;
                case "quay":
                case "service":
                    // Edge lines the length of the piece (they meet under the round of a bend).
                    var line = kind == "quay" ? yellow : white;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        Paint.Box(mid + (right * side * ((width * 0.5f) - 0.35f)) + new Vector3(0, StreetTop + 0.006f, 0), new Vector3(0.2f, 0.01f, length), line, rot, BoxFaces.NoBottom);
                    }

                    break;
                case "drive":
                    // Joints across the concrete slabs.
                    for (float t = 4f; t < length; t += 4f)
                    {
                        Paint.Box(a + (dir * t) + new Vector3(0, StreetTop + 0.004f, 0), new Vector3(width, 0.008f, 0.08f), surface.Scaled(0.8f), rot, BoxFaces.NoBottom);
                    }

                    break;
            }
        }

        // Round at each bend, so the pieces meet without a notch.
        for (int i = 1; i + 1 < points.Count; i++)
        {
            builder.Cylinder(points[i] + new Vector3(0, StreetTop - 0.014f, 0), width * 0.5f, 0.028f, surface, 24);
            if (kerb > 0f)
            {
                Pavement.Cylinder(points[i] + new Vector3(0, KerbTop - 0.012f, 0), (width * 0.5f) + kerb, 0.024f, kerbColour, 24);
            }
        }
    }
}
