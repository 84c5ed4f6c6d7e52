/*
 * Draws the UI system's items over the frame in list order, so later items cover earlier ones.
 * Paint sends each image to DrawImage and each text to DrawLabel, then rings the item if it has
 * focus. DrawLabel takes line breaks from GetLayout, which keeps them on the label itself and
 * calls BreakLines and Measure again only when the text, its style or a box size that matters has
 * changed. Measuring and drawing share one scratch buffer, so its contents last only until the
 * next use. Load must run before Paint, and Unload gives back the shared fonts and frees the
 * picture textures.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;
using static Raylib_cs.Raylib;
using Image = Vorn.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using UiColor = Vorn.Engine.UI.Color;

namespace Vorn.Host.UI;

/// <summary>
/// Draws the UI system's draw list over the world: rounded boxes with outlines, fills (horizontal,
/// vertical, radial), icons and text. Text is drawn from each label's cached UTF-8 bytes and line
/// breaks, so an unchanged screen draws without managed allocation.
/// </summary>
public sealed unsafe class UiPainter : IFramePainter
{
    /// <summary>
    /// Line pitch as a multiple of the drawn size: 20 px text advances 23.6 px a line. DrawLabel
    /// and Fits must use the same value, or text judged to fit would overflow its box.
    /// </summary>
    private const float LineHeight = 1.18f;
    private const int Segments = 10;

    private UiFonts fonts = null!;
    /// <summary>
    /// Uploaded textures by picture Id. They are kept until Unload, so new pixels under an Id
    /// already present are not uploaded.
    /// </summary>
    private readonly Dictionary<int, Texture2D> pictures = new();
    /// <summary>
    /// Holds a zero-terminated copy of one line, as raylib's text calls expect a C string while the
    /// label's bytes run on past the line.
    /// </summary>
    private byte[] scratch = new byte[256];
    private UISystem? system;

    public int Order => 200;

    public void Load(RaylibHost host) => fonts = UiFonts.Acquire();

    public void Unload()
    {
        // Only drops this painter's use; the fonts stay loaded while another painter holds them.
        UiFonts.Release();
        foreach (var t in pictures.Values)
        {
            UnloadTexture(t);
        }

        pictures.Clear();
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var ui = loop.FindSystem<UISystem>();
        if (ui == null)
        {
            return;
        }

        system = ui;
        var list = ui.DrawItems;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            // Items at about 1/255 opacity or less are skipped, but a focused one goes on so that
            // its ring still shows.
            if (it.Color.A < 0.004f && !it.Focused)
            {
                continue;
            }

            switch (it.Graphic)
            {
                case Image img:
                    DrawImage(img, it);
                    break;
                case Text txt:
                    DrawLabel(txt, it);
                    break;
                default:
                    break;
            }

            if (it.Focused)
            {
                var r = it.Rect;
                float pad = 4f * it.Scale;
                var rec = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
                // The radius grows by the same pad as the box, so the ring stays concentric with
                // rounded corners; a square box gets a ring of radius pad.
                float radius = ((it.Graphic as Image)?.CornerRadius ?? 0f) * it.Scale + pad;
                DrawRectangleRoundedLinesEx(rec, Roundness(rec, radius), Segments, MathF.Max(2f, 3f * it.Scale), ToRl(UiStyle.TextColor));
            }
        }
    }

    /// <summary>
    /// Clamps each channel first, so the byte cast cannot wrap, then adds a half to round to
    /// nearest: 0.5 becomes 128.
    /// </summary>
    internal static RlColor ToRl(UiColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Converts a radius in pixels to raylib's 0 to 1 roundness, which is relative to half the
    /// shorter side. A 200 by 40 box with radius 10 gives 20 / 40 = 0.5; a radius of 20 or more
    /// gives 1, a pill.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    // ----- images -----

    private void DrawImage(Image img, in UiDrawItem it)
    {
        var r = it.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var col = ToRl(it.Color);
        if (img.FillMethod == FillMethod.Radial)
        {
            DrawRadial(img, r, col, it.Scale);
            return;
        }

        // For a partial fill the whole shape is still drawn and the scissor cuts it, so corners
        // and icons are not squeezed. The early return below comes before the scissor begins,
        // which keeps begin and end paired.
        var part = img.FilledPart(r);
        bool clipped = img.FillMethod != FillMethod.None;
        if (clipped && (part.Width < 0.5f || part.Height < 0.5f))
        {
            return;
        }

        if (clipped)
        {
            BeginScissorMode((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
        }

        if (img.Sprite?.Picture is { } picture)
        {
            DrawPicture(picture, r, col);
        }
        else if (img.Sprite != null)
        {
            float s = MathF.Min(r.Width, r.Height);
            IconPainter.Draw(img.Sprite.Icon, r.X + ((r.Width - s) * 0.5f), r.Y + ((r.Height - s) * 0.5f), s, col);
        }
        else
        {
            var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
            float radius = img.CornerRadius * it.Scale;
            if (radius > 0.5f)
            {
                DrawRectangleRounded(rec, Roundness(rec, radius), Segments, col);
            }
            else
            {
                DrawRectangleRec(rec, col);
            }

            if (img.OutlineWidth > 0)
            {
                var oc = img.OutlineColor;
                // The outline's alpha is scaled by the item's, so both fade together.
                var outline = ToRl(new UiColor(oc.R, oc.G, oc.B, oc.A * it.Color.A));
                float t = MathF.Max(1f, img.OutlineWidth * it.Scale);
                // Insets the box by half the thickness and cuts the radius by as much, keeping the
                // curves concentric: thickness 4 and radius 10 give an inset of 2 and radius 8.
                var inner = new Rectangle(rec.X + (t * 0.5f), rec.Y + (t * 0.5f), rec.Width - t, rec.Height - t);
                if (radius > 0.5f)
                {
                    DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - (t * 0.5f))), Segments, t, outline);
                }
                else
                {
                    DrawRectangleLinesEx(rec, t, outline);
                }
            }
        }

        if (clipped)
        {
            EndScissorMode();
        }
    }

    /// <summary>A bitmap fitted into the box with its aspect kept, uploaded as a texture on first use.</summary>
    private void DrawPicture(Vorn.Engine.Resources.Bitmap picture, RectF r, RlColor tint)
    {
        if (!pictures.TryGetValue(picture.Id, out var tex))
        {
            // Generated only to get a buffer of four bytes per pixel, which the copy below
            // overwrites. Pixels must therefore be packed RGBA of exactly width × height × 4
            // bytes.
            var img = GenImageColor(picture.Width, picture.Height, RlColor.White);
            var src = picture.Pixels;
            fixed (byte* p = src)
            {
                Buffer.MemoryCopy(p, img.Data, src.Length, src.Length);
            }

            tex = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            pictures[picture.Id] = tex;
        }

        // The smaller ratio makes both sides fit: a 100 by 50 picture in a 200 by 200 box is
        // scaled by 2 to 200 by 100 and moved down 50 to centre it.
        float scale = MathF.Min(r.Width / picture.Width, r.Height / picture.Height);
        float w = picture.Width * scale, h = picture.Height * scale;
        var dest = new Rectangle(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        DrawTexturePro(tex, new Rectangle(0, 0, picture.Width, picture.Height), dest, Vector2.Zero, 0f, tint);
    }

    private static void DrawRadial(Image img, RectF r, RlColor col, float scale)
    {
        float sweep = 360f * img.FillAmount;
        if (sweep <= 0.1f)
        {
            return;
        }

        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // Raylib's angles start at the right and grow clockwise on screen, so -90 is the top. A
        // quarter fill runs from -90 to 0, or from -180 to -90 when filled from the end.
        float start = img.FillFromEnd ? -90f - sweep : -90f;
        // One segment per 6 degrees, at least 8: a full circle gets 60, a 36 degree slice 8.
        int segs = Math.Max(8, (int)(sweep / 6f));
        if (img.OutlineWidth > 0)
        {
            // A ring: the outline width is the ring's thickness.
            float t = MathF.Min(radius, img.OutlineWidth * scale);
            DrawRing(c, radius - t, radius, start, start + sweep, segs, col);
        }
        else
        {
            DrawCircleSector(c, radius, start, start + sweep, segs, col);
        }
    }

    // ----- text -----

    private void DrawLabel(Text txt, in UiDrawItem it)
    {
        if (txt.Utf8Length == 0)
        {
            return;
        }

        var font = txt.Bold ? fonts.Bold : fonts.Regular;
        float requested = system?.TextPixels(txt.FontSize, it.Scale) ?? MathF.Round(MathF.Max(1f, txt.FontSize * it.Scale));
        var r = it.Rect;
        var layout = GetLayout(txt, font, requested, r.Width, r.Height);
        float px = layout.DrawSize;
        // Must equal the spacing GetLayout passes to BreakLines, or the cached widths would
        // misplace centred and right-aligned lines.
        float spacing = px * 0.01f;
        float lineH = px * LineHeight;
        float total = lineH * layout.LineCount;
        // Alignment is read as row × 3 + column, so 5 gives row 1 and column 2: middle, right. The
        // enum's order must keep to this.
        int a = (int)txt.Alignment;
        int v = a / 3, h = a % 3;
        float y = v switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - total) * 0.5f),
            _ => r.Bottom - total,
        };
        // Puts half of the line's spare height above the glyphs: 1.8 px for 20 px text.
        y += (lineH - px) * 0.5f;
        var col = ToRl(it.Color);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(col.A * 0.55f));
        float shadowOffset = MathF.Max(1f, px * 0.06f);
        for (int i = 0; i < layout.LineCount; i++)
        {
            float w = layout.Widths[i];
            float x = h switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - w) * 0.5f),
                _ => r.Right - w,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up over many lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            int len = layout.Lengths[i];
            if (len > 0)
            {
                // Must come before the array is pinned, as growing replaces it.
                EnsureScratch(len + 1);
                Buffer.BlockCopy(txt.Utf8, layout.Starts[i], scratch, 0, len);
                scratch[len] = 0;
                fixed (byte* p = scratch)
                {
                    if (txt.Shadow)
                    {
                        DrawTextEx(font, (sbyte*)p, pos + new Vector2(shadowOffset, shadowOffset), px, spacing, shadow);
                    }

                    DrawTextEx(font, (sbyte*)p, pos, px, spacing, col);
                }
            }

            y += lineH;
        }
    }

    private TextLayout GetLayout(Text txt, Font font, float px, float width, float height)
    {
        var layout = txt.RenderCache as TextLayout;
        if (layout == null)
        {
            layout = new TextLayout();
            txt.RenderCache = layout;
        }

        // Without wrapping or best fit the breaks do not depend on the box, so a resized label
        // keeps its layout; alignment uses the current box at draw time.
        bool sizeMatters = txt.Wrap || txt.BestFit;
        if (layout.Version == txt.Version && layout.PixelSize == px && layout.Bold == txt.Bold && layout.Wrap == txt.Wrap &&
            layout.BestFit == txt.BestFit &&
            (!sizeMatters || (MathF.Abs(layout.BoxWidth - width) < 0.5f && MathF.Abs(layout.BoxHeight - height) < 0.5f)))
        {
            return layout;
        }

        layout.Version = txt.Version;
        // The key is the size asked for, not DrawSize; comparing with a shrunken size would
        // rebuild the layout every frame.
        layout.PixelSize = px;
        layout.BoxWidth = width;
        layout.BoxHeight = height;
        layout.Bold = txt.Bold;
        layout.Wrap = txt.Wrap;
        layout.BestFit = txt.BestFit;

        // Best fit: shrink in steps until the text fits its box (down to 60 % of the asked size,
        // never below the readable least size).
        float size = px;
        // Asked size 20 with a least size of 6 stops at 12, with a least size of 14 at 14. The
        // outer minimum keeps text asked for below the least size from being enlarged.
        float smallest = MathF.Min(px, MathF.Max(MathF.Max(6f, system?.MinTextPixels ?? 6f), px * 0.6f));
        while (true)
        {
            // Add appends, so each attempt starts from zero lines; the arrays are reused.
            layout.LineCount = 0;
            layout.DrawSize = size;
            BreakLines(txt.Utf8, txt.Utf8Length, font, size, size * 0.01f, txt.Wrap ? width : float.MaxValue, layout);
            if (!txt.BestFit || size <= smallest || Fits(layout, size, width, height))
            {
                return layout;
            }

            // From 20 with a floor of 12 the sizes are 18, 16, 14, 13, 12, and the last is kept
            // even if it does not fit. The floor of 6 also ensures progress: at 4, rounding 3.6
            // would give 4 again and the loop would not end.
            size = MathF.Max(smallest, MathF.Round(size * 0.9f));
        }
    }

    private static bool Fits(TextLayout layout, float size, float width, float height)
    {
        if (layout.LineCount * size * LineHeight > height + 0.5f)
        {
            return false;
        }

        for (int i = 0; i < layout.LineCount; i++)
        {
            // Catches a single word wider than the box, which wrapping cannot break.
            if (layout.Widths[i] > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Works in byte offsets; spaces and newlines are single bytes that do not occur inside a
    /// longer UTF-8 character, so no character is split. With room for five characters, "ab cd ef"
    /// gives (0, 5) and (6, 2).
    /// </summary>
    private void BreakLines(byte[] text, int length, Font font, float px, float spacing, float maxWidth, TextLayout layout)
    {
        int lineStart = 0;
        // Equality is allowed so that text ending in a newline gets its empty last line.
        while (lineStart <= length)
        {
            int nl = Array.IndexOf(text, (byte)'\n', lineStart, length - lineStart);
            int paraEnd = nl < 0 ? length : nl;

            // Greedy: extend the line word by word while it fits.
            int start = lineStart;
            while (true)
            {
                int end = start;
                int lastFit = -1;
                float lastWidth = 0;
                while (end <= paraEnd)
                {
                    int next = end;
                    while (next < paraEnd && text[next] != (byte)' ')
                    {
                        next++;
                    }

                    // Measures from the line's start rather than summing words, so spaces and
                    // letter spacing are counted.
                    float w = Measure(text, start, next - start, font, px, spacing);
                    // The first piece is accepted even when too wide; otherwise the line would
                    // take nothing and the outer loop would not advance.
                    if (w <= maxWidth || lastFit < 0)
                    {
                        lastFit = next;
                        lastWidth = w;
                        if (w > maxWidth)
                        {
                            break;
                        }
                    }
                    else
                    {
                        break;
                    }

                    if (next >= paraEnd)
                    {
                        break;
                    }

                    end = next + 1;
                }

                layout.Add(start, lastFit - start, lastWidth);
                // Drops the spaces at the break, so the next line starts on a word and trailing
                // spaces add no line.
                start = lastFit;
                while (start < paraEnd && text[start] == (byte)' ')
                {
                    start++;
                }

                if (start >= paraEnd)
                {
                    break;
                }
            }

            if (nl < 0)
            {
                break;
            }

            lineStart = nl + 1;
        }
    }

    private float Measure(byte[] text, int start, int len, Font font, float px, float spacing)
    {
        if (len <= 0)
        {
            return 0;
        }

        EnsureScratch(len + 1);
        Buffer.BlockCopy(text, start, scratch, 0, len);
        scratch[len] = 0;
        fixed (byte* p = scratch)
        {
            return MeasureTextEx(font, (sbyte*)p, px, spacing).X;
        }
    }

    /// <summary>
    /// The size must include the terminator. Doubling keeps regrowth rare: from 256, a need of 300
    /// gives 512.
    /// </summary>
    private void EnsureScratch(int n)
    {
        if (scratch.Length < n)
        {
            Array.Resize(ref scratch, Math.Max(n, scratch.Length * 2));
        }
    }
}
