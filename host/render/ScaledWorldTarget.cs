using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Render;

/// <summary>
/// The off-screen target the 3D world is drawn into below full render scale. The world painter
/// begins it (after its shadow pass), the 3D effects draw into it too, and the host scales it up
/// to the window before the painters from <see cref="PresentOrder"/> on (minimap, UI) draw at full size.
/// </summary>
public sealed class ScaledWorldTarget
{
    /// <summary>Painters of this order or later draw over the presented world.</summary>
    public const int PresentOrder = 180;

    private RenderTexture2D target;
    private bool loaded;

    /// <summary>True between <see cref="Begin"/> and <see cref="Present"/> in a frame drawn below full scale.</summary>
    public bool Active { get; private set; }

    /// <summary>The target's size in pixels.</summary>
    public Vector2 Size => new(target.Texture.Width, target.Texture.Height);

    /// <summary>Starts drawing the world into the target when <paramref name="scale"/> is below 1; otherwise the world goes straight to the window.</summary>
    public void Begin(float scale)
    {
        Active = false;
        if (scale >= 0.999f)
        {
            return;
        }

        scale = Math.Clamp(scale, 0.5f, 1f);
        int w = Math.Max((int)MathF.Round(GetRenderWidth() * scale), 16);
        int h = Math.Max((int)MathF.Round(GetRenderHeight() * scale), 16);
        if (!loaded || target.Texture.Width != w || target.Texture.Height != h)
        {
            Release();
            target = LoadRenderTexture(w, h);
            if (target.Id == 0 || !IsRenderTextureValid(target))
            {
                Vorn.Engine.Log.Warning("The scaled 3D target could not be created; drawing the world at full size.");
                return;
            }

            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            loaded = true;
        }

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        ClearBackground(new Color(18, 20, 26, 255));
        Active = true;
    }

    /// <summary>Ends the off-screen world and draws it over the whole window.</summary>
    public void Present()
    {
        if (!Active)
        {
            return;
        }

        Active = false;
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Release()
    {
        if (loaded)
        {
            UnloadRenderTexture(target);
            loaded = false;
        }

        Active = false;
    }
}
