using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vorn.Host;

/// <summary>The GL objects of one multisampled off-screen target: a framebuffer with a colour and a depth renderbuffer.</summary>
internal struct MultisampleBuffers
{
    public uint Framebuffer;
    public uint Colour;
    public uint Depth;
    public int Width;
    public int Height;

    /// <summary>Samples per pixel the driver actually gave (it may round a request up).</summary>
    public int Samples;

    public readonly bool Exists => Framebuffer != 0;
}

/// <summary>
/// What a multisampled world target needs from GL beyond what the window library binds: renderbuffer
/// storage with samples, and the resolve copy into a plain texture's framebuffer.
/// </summary>
internal interface IMultisampleGl
{
    /// <summary>Null when multisampled targets can be made; otherwise why they cannot.</summary>
    string? Unavailable { get; }

    /// <summary>The most samples a renderbuffer may have.</summary>
    int MaxSamples { get; }

    /// <summary>Makes a complete multisampled framebuffer, or returns false (with nothing left allocated) and the reason.</summary>
    bool TryCreate(int width, int height, int samples, out MultisampleBuffers buffers, out string reason);

    /// <summary>Resolves the samples into the single-sampled framebuffer <paramref name="target"/> of the same size, then binds the window's framebuffer.</summary>
    void Resolve(in MultisampleBuffers from, uint target);

    void Delete(ref MultisampleBuffers buffers);
}

/// <summary>
/// <see cref="IMultisampleGl"/> on the GL context of the open window. The entry points are looked up
/// at run time from the context's own loader (glXGetProcAddressARB or eglGetProcAddress on Linux,
/// wglGetProcAddress on Windows, the OpenGL framework on macOS), falling back to the pointers the
/// window library's GL loader exports. Needs GL 3.3 or GLES 3; anything older reports itself unavailable.
/// </summary>
internal sealed unsafe class GlMultisample : IMultisampleGl
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlDepthAttachment = 0x8D00;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlMaxSamples = 0x8D57;
    private const uint GlRenderbufferSamples = 0x8CAB;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlScissorTest = 0x0C11;

    private delegate* unmanaged<int, uint*, void> genFramebuffers;
    private delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, int*, void> getRenderbufferParameteriv;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> getIntegerv;
    private delegate* unmanaged<uint, byte> isEnabled;
    private delegate* unmanaged<uint, void> disable;
    private delegate* unmanaged<uint, void> enable;

    private GlMultisample()
    {
    }

    public string? Unavailable { get; private set; }

    public int MaxSamples { get; private set; }

    /// <summary>Looks the entry points up on the current context (call with the window open).</summary>
    public static GlMultisample Load()
    {
        var gl = new GlMultisample();
        var version = Rlgl.GetVersion();
        const int openGlEs30 = 6; // the window library's number for GLES 3 (its enum names only GLES 2)
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43) && (int)version != openGlEs30)
        {
            gl.Unavailable = "the GL context is " + version + " (3.3 or GLES 3 needed)";
            return gl;
        }

        var procs = new ProcLoader();
        string? missing = null;
        IntPtr Get(string name)
        {
            var p = procs.Get(name);
            if (p == IntPtr.Zero)
            {
                missing ??= name;
            }

            return p;
        }

        gl.genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        gl.deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        gl.bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        gl.framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer");
        gl.checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus");
        gl.genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        gl.deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        gl.bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer");
        gl.renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glRenderbufferStorageMultisample");
        gl.getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetRenderbufferParameteriv");
        gl.blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        gl.getIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        gl.isEnabled = (delegate* unmanaged<uint, byte>)Get("glIsEnabled");
        gl.disable = (delegate* unmanaged<uint, void>)Get("glDisable");
        gl.enable = (delegate* unmanaged<uint, void>)Get("glEnable");
        if (missing != null)
        {
            gl.Unavailable = "the GL entry point " + missing + " was not found";
            return gl;
        }

        int max = 0;
        gl.getIntegerv(GlMaxSamples, &max);
        gl.MaxSamples = max;
        if (max < 2)
        {
            gl.Unavailable = "the driver allows " + max + " samples";
        }

        return gl;
    }

    public bool TryCreate(int width, int height, int samples, out MultisampleBuffers buffers, out string reason)
    {
        buffers = default;
        reason = string.Empty;
        if (Unavailable != null)
        {
            reason = Unavailable;
            return false;
        }

        samples = Math.Clamp(samples, 1, MaxSamples);
        var b = new MultisampleBuffers { Width = width, Height = height };
        uint id;
        genRenderbuffers(1, &id);
        b.Colour = id;
        bindRenderbuffer(GlRenderbuffer, b.Colour);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        int given = 0;
        getRenderbufferParameteriv(GlRenderbuffer, GlRenderbufferSamples, &given);
        b.Samples = given;
        genRenderbuffers(1, &id);
        b.Depth = id;
        bindRenderbuffer(GlRenderbuffer, b.Depth);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        bindRenderbuffer(GlRenderbuffer, 0);

        genFramebuffers(1, &id);
        b.Framebuffer = id;
        bindFramebuffer(GlFramebuffer, b.Framebuffer);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, b.Colour);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, b.Depth);
        uint status = checkFramebufferStatus(GlFramebuffer);
        bindFramebuffer(GlFramebuffer, 0);
        if (b.Framebuffer == 0 || status != GlFramebufferComplete || given < 2)
        {
            reason = b.Framebuffer == 0 ? "no framebuffer could be made"
                : status != GlFramebufferComplete ? "the framebuffer is incomplete (status 0x" + status.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + ")"
                : "the driver gave " + given + " samples";
            Delete(ref b);
            return false;
        }

        buffers = b;
        return true;
    }

    public void Resolve(in MultisampleBuffers from, uint target)
    {
        // A scissor rectangle left on would clip the copy.
        bool scissor = isEnabled(GlScissorTest) != 0;
        if (scissor)
        {
            disable(GlScissorTest);
        }

        bindFramebuffer(GlReadFramebuffer, from.Framebuffer);
        bindFramebuffer(GlDrawFramebuffer, target);
        blitFramebuffer(0, 0, from.Width, from.Height, 0, 0, from.Width, from.Height, GlColorBufferBit, GlNearest);
        bindFramebuffer(GlFramebuffer, 0);
        if (scissor)
        {
            enable(GlScissorTest);
        }
    }

    public void Delete(ref MultisampleBuffers buffers)
    {
        if (Unavailable == null)
        {
            uint id = buffers.Framebuffer;
            if (id != 0)
            {
                deleteFramebuffers(1, &id);
            }

            id = buffers.Colour;
            if (id != 0)
            {
                deleteRenderbuffers(1, &id);
            }

            id = buffers.Depth;
            if (id != 0)
            {
                deleteRenderbuffers(1, &id);
            }
        }

        buffers = default;
    }

    /// <summary>Finds GL functions of the current context by name.</summary>
    private sealed class ProcLoader
    {
        private readonly delegate* unmanaged<byte*, IntPtr> getProc;
        private readonly IntPtr library;
        private readonly IntPtr windowLibrary;

        public ProcLoader()
        {
            if (OperatingSystem.IsWindows())
            {
                if (NativeLibrary.TryLoad("opengl32.dll", out library) &&
                    NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var wgl))
                {
                    getProc = (delegate* unmanaged<byte*, IntPtr>)wgl;
                }
            }
            else if (OperatingSystem.IsMacOS())
            {
                // The framework exports every entry point of the versions it supports.
                NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out library);
            }
            else
            {
                // A Wayland-only session has an EGL context; an X session a GLX one.
                bool egl = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                           !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
                var order = egl
                    ? new[] { ("libEGL.so.1", "eglGetProcAddress"), ("libGL.so.1", "glXGetProcAddressARB") }
                    : new[] { ("libGL.so.1", "glXGetProcAddressARB"), ("libEGL.so.1", "eglGetProcAddress") };
                foreach (var (lib, fn) in order)
                {
                    if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, fn, out var proc))
                    {
                        library = handle;
                        getProc = (delegate* unmanaged<byte*, IntPtr>)proc;
                        break;
                    }
                }
            }

            NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out windowLibrary);
        }

        public IntPtr Get(string name)
        {
            IntPtr p = IntPtr.Zero;
            if (getProc != null)
            {
                byte* text = stackalloc byte[name.Length + 1];
                for (int i = 0; i < name.Length; i++)
                {
                    text[i] = (byte)name[i];
                }

                text[name.Length] = 0;
                p = getProc(text);

                // wglGetProcAddress answers 1, 2, 3 or -1 for "not found" on some drivers.
                if (p is 1 or 2 or 3 or -1)
                {
                    p = IntPtr.Zero;
                }
            }

            if (p == IntPtr.Zero && library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var exported))
            {
                p = exported;
            }

            // The window library's own GL loader keeps each pointer in an exported variable.
            if (p == IntPtr.Zero && windowLibrary != IntPtr.Zero && NativeLibrary.TryGetExport(windowLibrary, "glad_" + name, out var slot))
            {
                p = Marshal.ReadIntPtr(slot);
            }

            return p;
        }
    }
}
