using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Render;

/// <summary>
/// The off-screen target the 3D world is drawn into when it is drawn below full render scale or
/// anti-aliased. The world painter begins it (after its shadow pass), the 3D effects draw into it
/// too, and the host presents it over the whole window before the painters from
/// <see cref="PresentOrder"/> on (minimap, UI) draw at full size and single-sampled.
/// With anti-aliasing the world goes to a multisampled framebuffer that is resolved each frame into
/// the plain texture that is then drawn; the sample count and size may change from one frame to
/// the next (the buffers are made again), so nothing here needs the window to be made again.
/// </summary>
public sealed class ScaledWorldTarget
{
    /// <summary>Painters of this order or later draw over the presented world.</summary>
    public const int PresentOrder = 180;

    /// <summary>The one line logged when the driver cannot give multisampled targets.</summary>
    public const string UnavailableMessage = "Graphics: multisampling not available, anti-aliasing off";

    private static readonly Color DefaultBackdrop = new(18, 20, 26, 255);

    private readonly Func<IMultisampleGl> loadGl;
    private IMultisampleGl? gl;
    private RenderTexture2D target;
    private bool loaded;
    private MultisampleBuffers samples;
    private int samplesWanted;
    private bool multisampleFailed;
    private int loggedSamples = -1;
    private (int W, int H) failedSize;

    public ScaledWorldTarget()
        : this(GlMultisample.Load)
    {
    }

    /// <summary>A target whose multisample GL is made by <paramref name="loadGl"/> the first time anti-aliasing is asked for.</summary>
    internal ScaledWorldTarget(Func<IMultisampleGl> loadGl)
    {
        this.loadGl = loadGl;
    }

    /// <summary>What the target is cleared to before the world is drawn (the world painter gives its fog colour).</summary>
    public Color Backdrop { get; set; } = DefaultBackdrop;

    /// <summary>True between <see cref="Begin(float, int)"/> and <see cref="Present"/> in a frame drawn off-screen.</summary>
    public bool Active { get; private set; }

    /// <summary>The target's size in pixels.</summary>
    public Vector2 Size => new(target.Texture.Width, target.Texture.Height);

    /// <summary>Samples per pixel of the frame being drawn (0 when it is not anti-aliased).</summary>
    public int Samples => Active && samples.Exists ? samples.Samples : 0;

    /// <summary>Whether anti-aliasing was given up for good (the driver cannot do it).</summary>
    internal bool MultisampleUnavailable => multisampleFailed;

    /// <summary>Starts the world with the render scale and anti-aliasing of the graphics quality in force.</summary>
    public void Begin(float scale) => Begin(scale, Vorn.Engine.Render.Graphics.Current.Msaa);

    /// <summary>
    /// Starts drawing the world into the target when <paramref name="scale"/> is below 1 or
    /// <paramref name="msaa"/> asks for 2 or more samples; otherwise the world goes straight to the window.
    /// </summary>
    public void Begin(float scale, int msaa)
    {
        Active = false;
        scale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, 0.5f, 1f);
        bool below = scale < 0.999f;
        int wanted = msaa >= 2 && !multisampleFailed ? msaa : 0;
        if (wanted > 0 && gl == null)
        {
            gl = loadGl();
            if (gl.Unavailable != null)
            {
                GiveUpMultisampling(gl.Unavailable);
                wanted = 0;
            }
        }

        if (wanted == 0 && loggedSamples > 0)
        {
            loggedSamples = 0;
            Log.Message("Graphics: anti-aliasing off");
        }

        if (!below && wanted == 0)
        {
            ReleaseSamples();
            ReleaseTarget();
            return;
        }

        int w = below ? Math.Max((int)MathF.Round(GetRenderWidth() * scale), 16) : Math.Max(GetRenderWidth(), 16);
        int h = below ? Math.Max((int)MathF.Round(GetRenderHeight() * scale), 16) : Math.Max(GetRenderHeight(), 16);
        if (!loaded || target.Texture.Width != w || target.Texture.Height != h)
        {
            ReleaseTarget();
            ReleaseSamples();
            if (failedSize == (w, h))
            {
                return;
            }

            target = LoadRenderTexture(w, h);
            if (target.Id == 0 || !IsRenderTextureValid(target))
            {
                // Not tried again at this size (a new window size tries again).
                failedSize = (w, h);
                if (target.Id != 0)
                {
                    UnloadRenderTexture(target);
                }

                target = default;
                Log.Warning("The scaled 3D target could not be created; drawing the world at full size.");
                return;
            }

            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            loaded = true;
        }

        if (wanted != samplesWanted || (wanted > 0 && (!samples.Exists || samples.Width != w || samples.Height != h)))
        {
            ReleaseSamples();
            if (wanted > 0)
            {
                if (gl!.TryCreate(w, h, wanted, out samples, out string reason))
                {
                    samplesWanted = wanted;
                    if (loggedSamples != wanted)
                    {
                        loggedSamples = wanted;
                        Log.Message("Graphics: anti-aliasing " + wanted + "x" + (samples.Samples != wanted ? " (the driver gives " + samples.Samples + " samples)" : string.Empty));
                    }
                }
                else
                {
                    GiveUpMultisampling(reason);
                    if (!below)
                    {
                        ReleaseTarget();
                        return;
                    }
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(samples.Exists ? MultisampleTarget(w, h) : target);
        ClearBackground(Backdrop);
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
        if (samples.Exists)
        {
            gl!.Resolve(samples, target.Id);
        }

        // Copied as it is: what the world's translucent draws left in the alpha channel must not let
        // the window's backdrop through.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        Rlgl.DisableColorBlend();
        DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Release()
    {
        ReleaseSamples();
        ReleaseTarget();
        Active = false;
    }

    private void ReleaseTarget()
    {
        if (loaded)
        {
            UnloadRenderTexture(target);
            target = default;
            loaded = false;
        }
    }

    private void ReleaseSamples()
    {
        if (samples.Exists)
        {
            gl!.Delete(ref samples);
        }

        samples = default;
        samplesWanted = 0;
    }

    private void GiveUpMultisampling(string reason)
    {
        multisampleFailed = true;
        Log.Warning(UnavailableMessage + " (" + reason + ").");
    }

    /// <summary>The multisampled framebuffer as the window library's render-target type (it binds by id and sizes the viewport from the texture).</summary>
    private RenderTexture2D MultisampleTarget(int w, int h) => new()
    {
        Id = samples.Framebuffer,
        Texture = new Texture2D { Id = 0, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Texture2D { Id = 0, Width = w, Height = h, Mipmaps = 1 },
    };
}
