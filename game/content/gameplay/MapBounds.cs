using System.Globalization;
using System.Numerics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Where a place in a level or map file may lie: on the square map (x and z within half its edge
/// of the centre, inside the boundary wall) and between <see cref="Bottom"/> and <see cref="Top"/>
/// in height. Anything outside can never be reached or seen in play.
/// </summary>
public sealed record MapBounds(float Size, float Bottom = MapBounds.DefaultBottom, float Top = MapBounds.DefaultTop)
{
    /// <summary>Lowest height a place may have (below the ground, under a lowered floor).</summary>
    public const float DefaultBottom = -10f;

    /// <summary>Highest height a place may have (above every roof, an opening view's camera included).</summary>
    public const float DefaultTop = 150f;

    /// <summary>The bounds of a map of the default size.</summary>
    public static readonly MapBounds Default = new(MapFile.DefaultSize);

    public float Half => Size * 0.5f;

    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X) <= Half && MathF.Abs(p.Z) <= Half && p.Y >= Bottom && p.Y <= Top;

    /// <summary>The message for a place outside: what it is and what the map allows.</summary>
    public string Outside(Vector3 p, bool ground) =>
        (ground ? "[" + N(p.X) + ", " + N(p.Z) + "]" : "[" + N(p.X) + ", " + N(p.Y) + ", " + N(p.Z) + "]") +
        " lies outside the map (x and z from " + N(-Half) + " to " + N(Half) + (ground ? string.Empty : ", y from " + N(Bottom) + " to " + N(Top)) + ")";

    private static string N(float v) => ((double)v).ToString("0.###", CultureInfo.InvariantCulture);
}
