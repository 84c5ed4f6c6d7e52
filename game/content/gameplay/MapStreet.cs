using System.Numerics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A district's own street (map.json "streets"): a named way of one kind through ground points
/// [x, z], of one width, driven by the city traffic or not. A street that joins another road or
/// street ends on that one's centre line (a T-junction); two that cross make a crossing.
/// </summary>
public sealed record MapStreet(string Name, string Kind, IReadOnlyList<Vector3> Points, float Width, bool Traffic)
{
    /// <summary>
    /// The kinds of street. "street": asphalt with kerbs and a dashed centre line; "lane": a narrow
    /// residential mews with low kerbs; "quay": concrete along the water, yellow edge lines, no kerb;
    /// "service": a works road of dark asphalt with white edge lines; "drive": concrete inside a
    /// walled yard, no traffic unless the entry says so.
    /// </summary>
    public static readonly string[] Kinds = ["street", "lane", "quay", "service", "drive"];

    /// <summary>Width of a street of the kind when its entry names none (metres).</summary>
    public static float DefaultWidth(string kind) => kind switch
    {
        "street" => 7f,
        "quay" => 6f,
        _ => 5f,
    };

    /// <summary>How far the kind's pavement reaches beyond each side of the street (0: no kerb).</summary>
    public static float Kerb(string kind) => kind switch
    {
        "street" => 2f,
        "lane" => 1.2f,
        _ => 0f,
    };

    /// <summary>Whether the traffic drives a street of the kind when its entry does not say.</summary>
    public static bool DefaultTraffic(string kind) => kind != "drive";

    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 0; i + 1 < Points.Count; i++)
            {
                length += Vector3.Distance(Points[i], Points[i + 1]);
            }

            return length;
        }
    }
}
