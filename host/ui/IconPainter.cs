/*
 * Draws each icon from a few raylib shapes laid out in a unit square, which Draw scales to the
 * size s and moves to (x, y). Shapes are painted in order and later ones cover earlier ones, so
 * details in the darker hole colour must come after the body they sit on. Triangles go through
 * Tri, which fixes their winding, and Star builds its shape from Tri calls. Nothing is kept
 * between calls, but drawing must happen while raylib has a frame or render target open.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vorn.Host.UI;

/// <summary>Draws the procedural icon library with shape primitives inside a square.</summary>
internal static class IconPainter
{
    /// <summary>
    /// The top left corner is (x, y), with y growing downwards. Ring and sector angles are in
    /// degrees from the right and run clockwise on screen, so 180 to 360 is the upper half.
    /// </summary>
    public static void Draw(UiIcon icon, float x, float y, float s, RlColor c)
    {
        // A quarter of each channel, rounded down (200 becomes 50), with alpha kept so that
        // details fade together with the icon. It is painted over the body; nothing is cut out.
        var hole = new RlColor((byte)(c.R / 4), (byte)(c.G / 4), (byte)(c.B / 4), c.A);
        // P maps a unit-square point to pixels, including the offset; L only scales, so it suits
        // sizes and distances. With x = 100 and s = 32, P(0.5, 0) has X = 116, while L(0.5) is 16.
        Vector2 P(float u, float v) => new(x + (u * s), y + (v * s));
        float L(float f) => f * s;

        switch (icon)
        {
            case UiIcon.Lock:
                DrawRing(P(0.5f, 0.42f), L(0.17f), L(0.27f), 180f, 360f, 16, c);
                // The two short legs are as wide as the ring's band (0.23 to 0.33 on the left) and
                // carry the shackle from its ends at 0.42 into the body at 0.44.
                DrawRectangleRec(new Rectangle(x + L(0.23f), y + L(0.40f), L(0.10f), L(0.06f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.67f), y + L(0.40f), L(0.10f), L(0.06f)), c);
                DrawRectangleRounded(new Rectangle(x + L(0.16f), y + L(0.44f), L(0.68f), L(0.48f)), 0.25f, 6, c);
                DrawCircleV(P(0.5f, 0.62f), L(0.065f), hole);
                DrawRectangleRec(new Rectangle(x + L(0.475f), y + L(0.62f), L(0.05f), L(0.16f)), hole);
                break;
            case UiIcon.Star:
                // The centre sits below the middle because a five-pointed star reaches less far
                // down than up: its tip is at 0.06 and its feet at about 0.91.
                Star(P(0.5f, 0.53f), L(0.47f), L(0.2f), c);
                break;
            case UiIcon.Coin:
                DrawCircleV(P(0.5f, 0.5f), L(0.44f), c);
                DrawRing(P(0.5f, 0.5f), L(0.30f), L(0.35f), 0f, 360f, 32, hole);
                Star(P(0.5f, 0.52f), L(0.2f), L(0.09f), hole);
                break;
            case UiIcon.Heart:
                DrawCircleV(P(0.31f, 0.36f), L(0.21f), c);
                DrawCircleV(P(0.69f, 0.36f), L(0.21f), c);
                // The top corners meet the lobes' outer edges: at y = 0.45 a lobe is about 0.19
                // wide each side, and 0.31 - 0.19 = 0.12.
                Tri(P(0.12f, 0.45f), P(0.88f, 0.45f), P(0.5f, 0.88f), c);
                // Fills the notch left between the lobes above the triangle.
                DrawRectangleRec(new Rectangle(x + L(0.3f), y + L(0.3f), L(0.4f), L(0.16f)), c);
                break;
            case UiIcon.Skull:
                DrawCircleV(P(0.5f, 0.43f), L(0.36f), c);
                DrawRectangleRounded(new Rectangle(x + L(0.3f), y + L(0.6f), L(0.4f), L(0.28f)), 0.3f, 6, c);
                DrawCircleV(P(0.36f, 0.46f), L(0.09f), hole);
                DrawCircleV(P(0.64f, 0.46f), L(0.09f), hole);
                Tri(P(0.5f, 0.58f), P(0.45f, 0.68f), P(0.55f, 0.68f), hole);
                for (int i = 0; i < 3; i++)
                {
                    // The gaps between teeth end at 0.88, level with the bottom of the jaw, so
                    // they open through its lower edge.
                    DrawRectangleRec(new Rectangle(x + L(0.38f + (i * 0.1f)), y + L(0.76f), L(0.03f), L(0.12f)), hole);
                }

                break;
            case UiIcon.Clock:
                DrawRing(P(0.5f, 0.5f), L(0.36f), L(0.45f), 0f, 360f, 36, c);
                DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.24f), L(0.08f), c);
                DrawLineEx(P(0.5f, 0.5f), P(0.69f, 0.6f), L(0.08f), c);
                DrawCircleV(P(0.5f, 0.5f), L(0.06f), c);
                break;
            case UiIcon.Gear:
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart; d points outwards along the tooth and n
                    // across it.
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X);
                    var o = P(0.5f, 0.5f);
                    // The corners run round the tooth in order, so the two triangles below share
                    // the diagonal q0 to q2. The root corners lie about 0.313 from the centre,
                    // inside the 0.33 disc drawn afterwards, which hides the joints.
                    Vector2 q0 = o + (d * L(0.3f)) + (n * L(0.09f)), q1 = o + (d * L(0.3f)) - (n * L(0.09f));
                    Vector2 q2 = o + (d * L(0.48f)) - (n * L(0.07f)), q3 = o + (d * L(0.48f)) + (n * L(0.07f));
                    Tri(q0, q1, q2, c);
                    Tri(q0, q2, q3, c);
                }

                DrawCircleV(P(0.5f, 0.5f), L(0.33f), c);
                DrawCircleV(P(0.5f, 0.5f), L(0.14f), hole);
                break;
            case UiIcon.ArrowLeft:
                Tri(P(0.1f, 0.5f), P(0.5f, 0.15f), P(0.5f, 0.85f), c);
                // The shaft starts at 0.45, inside the head that ends at 0.5, so no seam shows.
                // The other arrows overlap in the same way.
                DrawRectangleRec(new Rectangle(x + L(0.45f), y + L(0.39f), L(0.45f), L(0.22f)), c);
                break;
            case UiIcon.ArrowRight:
                Tri(P(0.9f, 0.5f), P(0.5f, 0.15f), P(0.5f, 0.85f), c);
                DrawRectangleRec(new Rectangle(x + L(0.1f), y + L(0.39f), L(0.45f), L(0.22f)), c);
                break;
            case UiIcon.ArrowUp:
                Tri(P(0.5f, 0.1f), P(0.15f, 0.5f), P(0.85f, 0.5f), c);
                DrawRectangleRec(new Rectangle(x + L(0.39f), y + L(0.45f), L(0.22f), L(0.45f)), c);
                break;
            case UiIcon.ArrowDown:
                Tri(P(0.5f, 0.9f), P(0.15f, 0.5f), P(0.85f, 0.5f), c);
                DrawRectangleRec(new Rectangle(x + L(0.39f), y + L(0.1f), L(0.22f), L(0.45f)), c);
                break;
            case UiIcon.Play:
                Tri(P(0.24f, 0.12f), P(0.24f, 0.88f), P(0.88f, 0.5f), c);
                break;
            case UiIcon.Pause:
                DrawRectangleRounded(new Rectangle(x + L(0.2f), y + L(0.14f), L(0.2f), L(0.72f)), 0.3f, 4, c);
                DrawRectangleRounded(new Rectangle(x + L(0.6f), y + L(0.14f), L(0.2f), L(0.72f)), 0.3f, 4, c);
                break;
            case UiIcon.Home:
                Tri(P(0.5f, 0.08f), P(0.04f, 0.5f), P(0.96f, 0.5f), c);
                DrawRectangleRec(new Rectangle(x + L(0.18f), y + L(0.45f), L(0.64f), L(0.45f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.42f), y + L(0.62f), L(0.16f), L(0.28f)), hole);
                break;
            case UiIcon.Retry:
                // Sweeps 290 degrees, leaving a gap from just left of the top to the upper right,
                // where the arrowhead covers the ring's end at -40.
                DrawRing(P(0.5f, 0.52f), L(0.26f), L(0.38f), -40f, 250f, 32, c);
                Tri(P(0.7f, 0.04f), P(0.98f, 0.3f), P(0.62f, 0.4f), c);
                break;
            case UiIcon.Crosshair:
                DrawRing(P(0.5f, 0.5f), L(0.3f), L(0.36f), 0f, 360f, 40, c);
                // Each bar runs from the square's edge across the ring to 0.3, leaving a clear
                // space before the centre dot.
                DrawRectangleRec(new Rectangle(x + L(0.47f), y, L(0.06f), L(0.3f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.47f), y + L(0.7f), L(0.06f), L(0.3f)), c);
                DrawRectangleRec(new Rectangle(x, y + L(0.47f), L(0.3f), L(0.06f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.7f), y + L(0.47f), L(0.3f), L(0.06f)), c);
                DrawCircleV(P(0.5f, 0.5f), L(0.05f), c);
                break;
            case UiIcon.Close:
                DrawLineEx(P(0.2f, 0.2f), P(0.8f, 0.8f), L(0.14f), c);
                DrawLineEx(P(0.8f, 0.2f), P(0.2f, 0.8f), L(0.14f), c);
                break;
            case UiIcon.Check:
                DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), L(0.15f), c);
                // Starts left of where the first stroke ends, so the square line ends overlap and
                // fill the corner.
                DrawLineEx(P(0.35f, 0.8f), P(0.9f, 0.22f), L(0.15f), c);
                break;
            case UiIcon.Menu:
                for (int i = 0; i < 3; i++)
                {
                    DrawRectangleRounded(new Rectangle(x + L(0.12f), y + L(0.2f + (i * 0.25f)), L(0.76f), L(0.12f)), 1f, 4, c);
                }

                break;
            case UiIcon.Trophy:
                DrawRing(P(0.24f, 0.34f), L(0.1f), L(0.17f), 90f, 270f, 12, c);
                DrawRing(P(0.76f, 0.34f), L(0.1f), L(0.17f), -90f, 90f, 12, c);
                // The lower half disc forms the bowl; it reaches down to 0.6, past the stem's top
                // at 0.55.
                DrawCircleSector(P(0.5f, 0.3f), L(0.3f), 0f, 180f, 16, c);
                DrawRectangleRec(new Rectangle(x + L(0.2f), y + L(0.12f), L(0.6f), L(0.18f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.44f), y + L(0.55f), L(0.12f), L(0.2f)), c);
                DrawRectangleRounded(new Rectangle(x + L(0.26f), y + L(0.74f), L(0.48f), L(0.14f)), 0.4f, 4, c);
                break;
            case UiIcon.Bullet:
                // Pointed head over a case with a groove and a rim.
                DrawCircleSector(P(0.5f, 0.4f), L(0.13f), 180f, 360f, 12, c);
                Tri(P(0.37f, 0.4f), P(0.63f, 0.4f), P(0.5f, 0.08f), c);
                // DrawEllipse takes a whole-pixel centre, so the fraction is dropped: 22.5 becomes
                // 22.
                DrawEllipse((int)(x + L(0.5f)), (int)(y + L(0.3f)), L(0.12f), L(0.2f), c);
                DrawRectangleRec(new Rectangle(x + L(0.37f), y + L(0.4f), L(0.26f), L(0.46f)), c);
                DrawRectangleRec(new Rectangle(x + L(0.37f), y + L(0.47f), L(0.26f), L(0.04f)), hole);
                DrawRectangleRounded(new Rectangle(x + L(0.33f), y + L(0.84f), L(0.34f), L(0.08f)), 0.5f, 4, c);
                break;
            case UiIcon.Sound:
                DrawRectangleRec(new Rectangle(x + L(0.1f), y + L(0.36f), L(0.18f), L(0.28f)), c);
                Tri(P(0.2f, 0.5f), P(0.5f, 0.12f), P(0.5f, 0.88f), c);
                DrawRing(P(0.5f, 0.5f), L(0.18f), L(0.25f), -50f, 50f, 10, c);
                DrawRing(P(0.5f, 0.5f), L(0.33f), L(0.4f), -50f, 50f, 10, c);
                break;
            case UiIcon.Flag:
                DrawRectangleRec(new Rectangle(x + L(0.18f), y + L(0.08f), L(0.08f), L(0.86f)), c);
                Tri(P(0.26f, 0.1f), P(0.26f, 0.52f), P(0.88f, 0.31f), c);
                break;
            case UiIcon.Circle:
                DrawCircleV(P(0.5f, 0.5f), L(0.45f), c);
                break;
            // A value without a case draws nothing and raises no error.
            default:
                break;
        }
    }

    /// <summary>A filled triangle whatever the corner order (raylib culls one winding).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // The sign tells the winding. With y down, negative is counter-clockwise on screen, the
        // order DrawTriangle fills. Corners (0,0), (1,0), (0,1) give +1, so the last two are
        // swapped.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0)
        {
            DrawTriangle(a, b, c, col);
        }
        else
        {
            DrawTriangle(a, c, b, col);
        }
    }

    /// <summary>
    /// Builds ten rim points, alternately at the outer and inner radius, then fills a fan of
    /// triangles from the centre.
    /// </summary>
    private static void Star(Vector2 center, float outer, float inner, RlColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 puts the first outer point straight up; steps of 36 degrees make ten
            // points a full turn.
            float ang = (-90f + (i * 36f)) * (MathF.PI / 180f);
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
        }

        for (int i = 0; i < 10; i++)
        {
            // The modulo closes the outline: at i = 9 the last point joins back to point 0.
            Tri(center, pts[i], pts[(i + 1) % 10], col);
        }
    }
}
