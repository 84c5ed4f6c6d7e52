/*
 * Paints the menu backdrop from plain boxes, back to front: sky bands, sun glow, a far and a near
 * row of buildings, then the ground and a horizon line. Y grows downwards, so anchor 0 is the top
 * edge and 1 the bottom. One seeded random generator feeds both rows, so a given seed repeats the
 * same city.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;

namespace Vorn.Game.Content.Menus;

/// <summary>The illustrated backdrop behind the menus: a dusk sky over a city skyline.</summary>
public static class MenuBackdrop
{
    private const int SkyBands = 18;

    /// <summary>Adds the backdrop as the first children of the canvas.</summary>
    public static SceneObject Build(SceneObject canvas, int seed = 7, bool withCity = true)
    {
        var root = MenuUi.Node(canvas, "Backdrop");
        for (int i = 0; i < SkyBands; i++)
        {
            // Dividing by 17 lets the last band reach exactly 1. Squaring t holds the top colour
            // longer: halfway down, only a quarter of the blend is done.
            float t = i / (float)(SkyBands - 1);
            var band = MenuUi.Box(root, "Sky", Color.Lerp(MenuTheme.SkyTop, MenuTheme.SkyBottom, t * t));
            var r = MenuUi.Rect(band.SceneObject);
            r.AnchorMin = new Vector2(0f, i / (float)SkyBands);
            r.AnchorMax = new Vector2(1f, (i + 1) / (float)SkyBands);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = Vector2.Zero;
            // One unit taller than its share, so neighbouring bands overlap and no seam shows.
            r.SizeDelta = new Vector2(0f, 1f);
        }

        // A low sun behind the haze.
        for (int i = 0; i < 4; i++)
        {
            // Diameters 520, 410, 300 and 190 with a corner radius of half the size give circles.
            // Smaller ones are more opaque and lie on top, so the glow strengthens towards its
            // centre.
            float d = 520f - (i * 110f);
            var glow = MenuUi.Box(root, "Glow", MenuTheme.Haze.WithAlpha(0.08f + (i * 0.07f)), d * 0.5f);
            MenuUi.Rect(glow.SceneObject).Place(new Vector2(0.6f, 0.74f), Vector2.Zero, new Vector2(d, d), MenuUi.Center);
        }

        if (!withCity)
        {
            return root;
        }

        var random = new Random(seed);
        // The far row comes first so that the nearer one covers it. Swapping the calls would also
        // change both shapes, as they draw from the same random sequence.
        Skyline(root, random, MenuTheme.SkylineFar, 150f, 330f, 60f, 110f, false);
        Skyline(root, random, MenuTheme.Skyline, 70f, 230f, 70f, 150f, true);
        var ground = MenuUi.Box(root, "Ground", MenuTheme.Skyline);
        var g = MenuUi.Rect(ground.SceneObject);
        g.AnchorMin = new Vector2(0f, 1f);
        g.AnchorMax = new Vector2(1f, 1f);
        g.Pivot = new Vector2(0.5f, 1f);
        g.AnchoredPosition = Vector2.Zero;
        g.SizeDelta = new Vector2(0f, 40f);
        var rim = MenuUi.Box(root, "Horizon", MenuTheme.Haze.WithAlpha(0.35f));
        var h = MenuUi.Rect(rim.SceneObject);
        h.AnchorMin = new Vector2(0f, 1f);
        h.AnchorMax = new Vector2(1f, 1f);
        h.Pivot = new Vector2(0.5f, 1f);
        // Lifted by the ground's height of 40, so the line rests on its upper edge.
        h.AnchoredPosition = new Vector2(0f, -40f);
        h.SizeDelta = new Vector2(0f, 2f);
        return root;
    }

    private static void Skyline(SceneObject root, Random random, Color color, float minH, float maxH, float minW, float maxW, bool windows)
    {
        float x = -20f;
        while (x < 1300f)
        {
            float w = minW + ((float)random.NextDouble() * (maxW - minW));
            float hgt = minH + ((float)random.NextDouble() * (maxH - minH));
            var b = MenuUi.Box(root, "Building", color, 3f);
            // Stands 38 above the bottom edge, so the 40-unit ground, drawn later, hides the
            // lowest 2 units.
            MenuUi.Rect(b.SceneObject).Place(MenuUi.BottomLeft, new Vector2(x, -38f), new Vector2(w, hgt), MenuUi.BottomLeft);
            if (windows)
            {
                // The limits keep the 7 by 10 windows inside the walls. A building 70 by 70 gets
                // rows at 18 and 44 and columns at 10, 28 and 46.
                for (float wy = 18f; wy < hgt - 20f; wy += 26f)
                {
                    for (float wx = 10f; wx < w - 14f; wx += 18f)
                    {
                        // About one cell in six is lit. A lit cell takes a second random number
                        // for its brightness, so changing this chance alters the buildings that
                        // follow as well.
                        if (random.NextDouble() < 0.16)
                        {
                            var lit = MenuUi.Box(b.SceneObject, "Window", MenuTheme.Window.WithAlpha(0.35f + ((float)random.NextDouble() * 0.45f)), 1f);
                            MenuUi.Rect(lit.SceneObject).Place(MenuUi.TopLeft, new Vector2(wx, wy), new Vector2(7f, 10f));
                        }
                    }
                }
            }

            // Leaves a gap of 4 to 18 units before the next building.
            x += w + 4f + ((float)random.NextDouble() * 14f);
        }
    }
}
