/*
 * Renders effect particles and billboards inside the 3D view by pushing vertices straight through
 * Rlgl. Load must have made the soft dot texture before Paint does anything; Unload frees it.
 * Paint swaps in the render system's camera matrices and depth state, runs DrawParticles once per
 * blend mode and DrawBillboards once per depth setting, then puts the matrices back. Rlgl collects
 * vertices and applies the state in force when a batch is flushed, so the flushes between state
 * changes are part of the logic.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Fx;

/// <summary>
/// Draws particles and billboards (health bars, objective markers) over the 3D world as
/// camera-facing quads in a few batched calls.
/// </summary>
public sealed class EffectsPainter : IFramePainter
{
    /// <summary>
    /// Modes for Rlgl.Begin. Quad emits four vertices and belongs inside a Quads run; Tri emits
    /// three and belongs inside a Triangles run.
    /// </summary>
    private const int Quads = 7;
    private const int Triangles = 4;

    private Texture2D dot;
    /// <summary>
    /// Id of Rlgl's own default texture. It is borrowed, so Unload leaves it alone.
    /// </summary>
    private uint white;
    private bool ready;

    public int Order => 150;

    public void Load(RaylibHost host)
    {
        // White at the centre fading to transparent at the edge, so a particle's vertex colour
        // alone decides its tint.
        var img = GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(dot, TextureFilter.Bilinear);
        white = Rlgl.GetTextureIdDefault();
        ready = dot.Id != 0;
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var rs = loop.FindSystem<RenderSystem>();
        if (!ready || rs == null || !rs.HasView)
        {
            return;
        }

        var fx = loop.FindSystem<FxSystem>();
        bool anyParticles = fx != null && fx.LiveParticles > 0;
        if (!anyParticles && rs.Billboards.Count == 0)
        {
            return;
        }

        // Vertices queued by earlier drawing must go out under the old matrices before these are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        // System.Numerics matrices act on row vectors and raylib's on column vectors, hence the
        // transposes. The saved pair came from raylib and goes back unchanged.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rs.View));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(rs.Projection));
        Rlgl.EnableDepthTest();
        // Nearer world geometry still hides the quads, but they write no depth, so overlapping
        // transparent quads don't cut holes in one another.
        Rlgl.DisableDepthMask();
        // Stretched particles come out with reversed winding (see DrawParticles), and culling
        // would drop them.
        Rlgl.DisableBackfaceCulling();

        var right = Vector3.Transform(Vector3.UnitX, rs.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, rs.CameraRotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rs.CameraRotation);
        if (anyParticles)
        {
            DrawParticles(fx!, right, up, forward, additive: true);
            DrawParticles(fx!, right, up, forward, additive: false);
        }

        DrawBillboards(rs, right, up, (float)loop.Time.UnscaledTime, onTop: false);
        // Draws the depth-tested billboards now; left in the batch, they would be drawn with the
        // test already off and show through walls.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawBillboards(rs, right, up, (float)loop.Time.UnscaledTime, onTop: true);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProj);
    }

    /// <summary>
    /// Clearing the flag makes a second call do nothing and stops Paint from using the freed
    /// texture.
    /// </summary>
    public void Unload()
    {
        if (ready)
        {
            UnloadTexture(dot);
            ready = false;
        }
    }

    /// <summary>
    /// Draws the effects whose Additive setting matches the pass, so each effect is drawn in one of
    /// the two passes.
    /// </summary>
    private void DrawParticles(FxSystem fx, Vector3 right, Vector3 up, Vector3 forward, bool additive)
    {
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(Quads);
        var effects = fx.Effects;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var s = effect.Settings;
            if (s.Additive != additive || effect.AliveCount == 0)
            {
                continue;
            }

            foreach (ref readonly var p in effect.Particles)
            {
                float t = p.Life;
                // Life 0 gives the start size and colour, 1 the end ones. The result is halved
                // because Quad takes half extents: from 0.4 to 0.1 at Life 0.5 is 0.25 across, so
                // 0.125.
                float size = (s.SizeStart + ((s.SizeEnd - s.SizeStart) * t)) * 0.5f;
                var c = Rgba.Lerp(s.ColorStart, s.ColorEnd, t);
                var r = right * size;
                var u = up * size;
                if (s.Stretch > 0)
                {
                    // Sparks: long along their motion across the view.
                    var v = p.Velocity - (forward * Vector3.Dot(p.Velocity, forward));
                    float len = v.Length();
                    // Motion straight along the view leaves no direction to stretch in; such a
                    // particle stays a square, and the division by zero is avoided.
                    if (len > 1e-3f)
                    {
                        // With size 0.1, speed 5 across the view and Stretch 0.02, the half length
                        // is 0.2 while the half width stays 0.1.
                        u = v / len * (size + (len * s.Stretch));
                        // For up (0,1,0) and forward (0,0,-1) this cross product points to -X, the
                        // viewer's left, which mirrors the quad.
                        r = Vector3.Normalize(Vector3.Cross(u, forward)) * size;
                    }
                }

                Quad(p.Position, r, u, c);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
    }

    private void DrawBillboards(RenderSystem rs, Vector3 right, Vector3 up, float time, bool onTop)
    {
        var list = rs.Billboards;
        if (list.Count == 0)
        {
            return;
        }

        // Tri sets no texture coordinates, so a plain white texture is needed to leave the vertex
        // colours as they are.
        Rlgl.SetTexture(white);
        Rlgl.Begin(Triangles);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.AlwaysOnTop != onTop)
            {
                continue;
            }

            var center = b.WorldPosition;
            if (b.Bob > 0)
            {
                // Swings the centre by up to Bob either way in world height; billboards share the
                // time, so they move in step.
                center.Y += MathF.Sin(time * 3f) * b.Bob;
            }

            float hw = b.Size.X * 0.5f;
            float hh = b.Size.Y * 0.5f;
            switch (b.Style)
            {
                case BillboardStyle.Bar:
                {
                    // Frame, back, then the filled part from the left, nudged towards the viewer.
                    var toCam = Vector3.Normalize(rs.CameraPosition - center);
                    float pad = MathF.Min(hw, hh) * 0.25f;
                    QuadTris(center, right * (hw + pad), up * (hh + pad), new Rgba(0f, 0f, 0f, 0.8f));
                    QuadTris(center + (toCam * 0.005f), right * hw, up * hh, b.BackColor);
                    if (b.Fill > 0)
                    {
                        float fw = hw * b.Fill;
                        // Shifting the centre left by what is missing keeps the left edge fixed:
                        // hw 0.5 and Fill 0.25 give fw 0.125 and a strip from -0.5 to -0.25.
                        var fc = center - (right * (hw - fw)) + (toCam * 0.01f);
                        QuadTris(fc, right * fw, up * hh, b.Color);
                    }

                    break;
                }

                case BillboardStyle.Marker:
                {
                    // A diamond over a downward arrow; the diamond fills from the bottom.
                    var top = center + (up * hh);
                    var mid = center;
                    var bottom = center - (up * hh);
                    Tri(top, mid - (right * hw), mid + (right * hw), b.BackColor);
                    Tri(mid - (right * hw), bottom, mid + (right * hw), b.BackColor);
                    float f = b.Fill;
                    if (f > 0)
                    {
                        var level = bottom + (up * (2f * hh * f));
                        // Half width of the diamond at the fill level: hw/2 at both 0.25 and 0.75,
                        // and the full hw at 0.5, where the two formulas meet.
                        float widthAt = f <= 0.5f ? hw * (f * 2f) : hw * ((1f - f) * 2f);
                        var toCam = Vector3.Normalize(rs.CameraPosition - center) * 0.01f;
                        if (f <= 0.5f)
                        {
                            Tri(bottom + toCam, level + (right * widthAt) + toCam, level - (right * widthAt) + toCam, b.Color);
                        }
                        else
                        {
                            // Above half, the lower triangle is full and a trapezoid covers the
                            // rest up to the level.
                            Tri(mid - (right * hw) + toCam, bottom + toCam, mid + (right * hw) + toCam, b.Color);
                            QuadPoints(mid - (right * hw) + toCam, mid + (right * hw) + toCam, level + (right * widthAt) + toCam, level - (right * widthAt) + toCam, b.Color);
                        }
                    }

                    var tip = bottom - (up * hh * 0.8f);
                    Tri(bottom - (right * hw * 0.35f) - (up * hh * 0.1f), tip, bottom + (right * hw * 0.35f) - (up * hh * 0.1f), b.Color);
                    break;
                }

                case BillboardStyle.DropMarker:
                {
                    // Two chevrons pointing down, each on a slightly thicker dark one behind it.
                    var toCam = Vector3.Normalize(rs.CameraPosition - center) * 0.01f;
                    for (int k = 0; k < 2; k++)
                    {
                        var top = center + (up * (hh * (k == 0 ? 1f : 0.05f)));
                        // Below the shared top, the dark tip ends at 1.28 hh and the coloured one
                        // at 1.10 hh, so a dark edge shows underneath.
                        Chevron(top, right, up, hw * 1.12f, hh * 0.78f, hh * 0.5f, b.BackColor, Vector3.Zero);
                        Chevron(top - (up * (hh * 0.04f)), right, up, hw, hh * 0.7f, hh * 0.36f, b.Color, toCam);
                    }

                    break;
                }

                default:
                    QuadTris(center, right * hw, up * hh, b.Color);
                    break;
            }
        }

        // Only ends the run; Paint's next flush draws it.
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Here r and u are half extents, and the dot texture spans the whole quad.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 u, Rgba color)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
    }

    private static void QuadTris(Vector3 c, Vector3 r, Vector3 u, Rgba color) =>
        QuadPoints(c - r - u, c + r - u, c + r + u, c - r + u, color);

    /// <summary>A "V" whose arms start <paramref name="halfWidth"/> either side of <paramref name="top"/> and meet <paramref name="depth"/> below it.</summary>
    private static void Chevron(Vector3 top, Vector3 right, Vector3 up, float halfWidth, float depth, float thickness, Rgba color, Vector3 nudge)
    {
        var left = top - (right * halfWidth) + nudge;
        var rightEnd = top + (right * halfWidth) + nudge;
        var tip = top - (up * depth) + nudge;
        // Thickness is measured along up, not across the arm, so the arms end in upright cuts.
        var down = up * thickness;
        // Counter-clockwise as seen, as the other quads are.
        QuadPoints(left - down, tip - down, tip, left, color);
        QuadPoints(tip - down, rightEnd - down, rightEnd, tip, color);
    }

    /// <summary>
    /// Corners must go round the outline in order, since the shape is split along the diagonal from
    /// a to c.
    /// </summary>
    private static void QuadPoints(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }
}
