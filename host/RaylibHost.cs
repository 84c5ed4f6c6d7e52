using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;

namespace Vorn.Host;

/// <summary>
/// The window host: a 1280x720 resizable window, the frame clock, keyboard, mouse,
/// gamepad and touch input, and the painters that draw each frame. All raylib calls stay on the
/// thread that opened the window.
/// </summary>
public sealed class RaylibHost : IHost
{
    private readonly List<IFramePainter> painters = new();
    private readonly Dictionary<Type, object> services = new();
    private bool open;
    private bool captured;

    // The mouse was set free while the window was away (focus lost in play): see PollInput.
    private bool freedWhileAway;
    private string? screenshotPath;

    private RaylibHost()
    {
    }

    public bool IsHeadless => false;

    /// <summary>The window's size when it was opened.</summary>
    public (int Width, int Height) OpenedSize { get; private init; }

    /// <summary>The off-screen target of a world drawn below full scale (set by the world painter).</summary>
    internal Render.ScaledWorldTarget? ScaledWorld { get; set; }

    public int Width => GetScreenWidth();

    public int Height => GetScreenHeight();

    public bool CloseRequested => open && WindowShouldClose();

    public IReadOnlyList<IFramePainter> Painters => painters;

    /// <summary>
    /// Opens the window, or returns null with a message when there is no display to open it on
    /// (raylib would crash natively without one).
    /// </summary>
    public static RaylibHost? TryOpen(string title, int width, int height, out string? error)
    {
        error = null;
        if (ReuseWindow && windowAlive)
        {
            SetWindowTitle(title);
            if (GetScreenWidth() != width || GetScreenHeight() != height)
            {
                SetWindowSize(width, height);
            }

            return new RaylibHost { open = true, OpenedSize = (width, height) };
        }

        if (openedHidden)
        {
            // Opened ahead (see BeginOpening): it takes its size now and shows.
            openedHidden = false;
            if (GetScreenWidth() != width || GetScreenHeight() != height)
            {
                SetWindowSize(width, height);
            }

            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        else
        {
            if (earlyError != null)
            {
                error = earlyError;
                earlyError = null;
                return null;
            }

            if (NoDisplay(out error))
            {
                return null;
            }

            // The window itself is single-sampled: anti-aliasing is done in the world's off-screen
            // target (see ScaledWorldTarget), so a change of it never needs a new window.
            if (!OpenNative(title, width, height, hidden: false, out error))
            {
                return null;
            }
        }

        rendererName = Render.GlRenderer.Name();
        string named = rendererName.Length > 0 ? rendererName : "unknown";
        if (GameLoop.RunningOrNull is { } loop)
        {
            // The application opens its window inside its loop, whose preset decides the quality.
            var g = loop.Graphics;
            TellRenderer(g);
            Log.Message("Graphics: renderer '" + named + "', quality " +
                        Graphics.Name(g.Preset) + (g.Preset == QualityPreset.Auto ? " (" + Graphics.Name(g.Effective) + ")" : string.Empty) +
                        ": " + g.Current.Describe());
        }
        else
        {
            Log.Message("Graphics: renderer '" + named + "'");
        }

        SetExitKey(KeyboardKey.Null); // Escape is a game key (pause), not "close the window".
        SetWindowMinSize(640, 360);
        windowAlive = true;
        var host = new RaylibHost { open = true, OpenedSize = (GetScreenWidth(), GetScreenHeight()) };
        return host;
    }

    /// <summary>
    /// Opens the window hidden at the given size, before the loop that will use it is ready (the
    /// application sets the loop up on a worker meanwhile); <see cref="TryOpen"/> then gives it the
    /// size it is asked for and shows it, or returns the reason it could not be opened.
    /// </summary>
    public static void BeginOpening(string title, int width, int height)
    {
        if (windowAlive || openedHidden || earlyError != null)
        {
            return;
        }

        if (NoDisplay(out earlyError))
        {
            return;
        }

        if (OpenNative(title, width, height, hidden: true, out earlyError))
        {
            openedHidden = true;
            earlyError = null;
        }
    }

    // Process-wide like the window itself: opened by BeginOpening and not yet shown, or why it failed.
    private static bool openedHidden;
    private static string? earlyError;

    private static bool NoDisplay(out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run Vorn on a desktop, under a virtual display " +
                    "(xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project app), or with --headless.";
            return true;
        }

        // The window library goes on setting up drawing after it failed to reach the display and
        // crashes there, so a display that is named but cannot be opened is found out first.
        if (OperatingSystem.IsLinux() &&
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            !XDisplayProbe.CanOpen(null, out string why))
        {
            error = why + " Run Vorn on a desktop, under a virtual display " +
                    "(xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project app), or with --headless.";
            return true;
        }

        return false;
    }

    private static bool OpenNative(string title, int width, int height, bool hidden, out string? error)
    {
        error = null;
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (hidden ? ConfigFlags.HiddenWindow : 0));
            // The UI fonts' glyphs are rasterised on worker threads while the window opens.
            UI.UiFonts.PrepareInBackground();
            InitWindow(width, height, title);
            if (!IsWindowReady())
            {
                error = "The window could not be opened (no OpenGL 3.3 context?). Try --headless.";
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "The graphics library could not be loaded: " + e.Message + ". Try --headless.";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Gives the window its icon: square straight-RGBA pictures (rows from the top), smallest first;
    /// the desktop picks the size it shows.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<(byte[] Rgba, int Size)> pictures)
    {
        if (!open || pictures.Count == 0)
        {
            return;
        }

        var handles = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                var (rgba, size) = pictures[i];
                if (rgba.Length < size * size * 4)
                {
                    return;
                }

                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = size,
                    Height = size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system copies the pixels.
            fixed (Image* p = images)
            {
                SetWindowIcons(p, images.Length);
            }
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated)
                {
                    h.Free();
                }
            }
        }
    }

    public void AddPainter(IFramePainter painter)
    {
        painters.Add(painter);
        painters.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        painter.Load(this);
    }

    /// <summary>
    /// Adds every frame painter this assembly defines (world, effects, mini-map, markers, UI, window
    /// modes, sound output), in their order; <paramref name="keep"/> can leave some out (benches).
    /// </summary>
    public void InstallPainters(Func<IFramePainter, bool>? keep = null)
    {
        foreach (var t in typeof(RaylibHost).Assembly.GetTypes())
        {
            if (!t.IsAbstract && typeof(IFramePainter).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                var painter = (IFramePainter)Activator.CreateInstance(t)!;
                if (keep == null || keep(painter))
                {
                    AddPainter(painter);
                }
            }
        }
    }

    /// <summary>Painters this leaves out are not drawn (benches measure what a painter costs).</summary>
    internal Func<IFramePainter, bool>? PaintFilter { get; set; }

    public void AddService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Writes the next drawn frame to exactly this path (PNG).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Also written (PNG) from the frame in which the game asked to quit, if it quits before a requested shot.</summary>
    public string? ScreenshotOnQuit { get; set; }

    /// <summary>A screenshot has been written by this host.</summary>
    public bool ScreenshotWritten { get; private set; }

    public float BeginFrame() => MathF.Min(GetFrameTime(), 0.25f);

    public void PollInput(InputState input)
    {
        foreach (var (key, rl) in KeyMap.Pairs)
        {
            input.SetKey(key, IsKeyDown(rl));
        }

        // Presses and releases inside one frame are still seen through raylib's key queue.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            foreach (var (key, rl) in KeyMap.Pairs)
            {
                if ((int)rl == k)
                {
                    input.TapKey(key);
                }
            }
        }

        bool focused = IsWindowFocused();
        if (focused && freedWhileAway)
        {
            // raylib puts its mouse in the middle of the window when it sets the mouse free, but the
            // pointer cannot be moved while another window has the focus: it stayed where it was before
            // the capture, and a click made on coming back without a move first would land where the
            // game believes the mouse is. The pointer is put there once it can be (the window may be
            // told of the focus a moment before it can move the pointer), until the player moves it.
            if (GetMouseDelta() != System.Numerics.Vector2.Zero)
            {
                freedWhileAway = false;
            }
            else
            {
                var at = GetMousePosition();
                SetMousePosition((int)at.X, (int)at.Y);
            }
        }

        input.WindowFocused = focused;
        input.MousePosition = GetMousePosition();
        input.MouseDelta = GetMouseDelta();
        input.MouseWheel = GetMouseWheelMove();
        input.SetMouseButton(0, IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, IsMouseButtonDown(MouseButton.Middle));

        int pad = ActivePad();
        input.GamepadConnected = pad >= 0;
        if (input.GamepadConnected)
        {
            input.SetAxis(PadAxis.LeftX, GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            input.SetAxis(PadAxis.LeftY, GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            input.SetAxis(PadAxis.RightX, GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            input.SetAxis(PadAxis.RightY, GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            input.SetAxis(PadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetAxis(PadAxis.RightTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
            input.SetPadButton(PadButton.A, IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
            input.SetPadButton(PadButton.B, IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
            input.SetPadButton(PadButton.X, IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
            input.SetPadButton(PadButton.Y, IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
            input.SetPadButton(PadButton.LeftBumper, IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1));
            input.SetPadButton(PadButton.RightBumper, IsGamepadButtonDown(pad, GamepadButton.RightTrigger1));
            input.SetPadButton(PadButton.Back, IsGamepadButtonDown(pad, GamepadButton.MiddleLeft));
            input.SetPadButton(PadButton.Start, IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
            input.SetPadButton(PadButton.LeftStick, IsGamepadButtonDown(pad, GamepadButton.LeftThumb));
            input.SetPadButton(PadButton.RightStick, IsGamepadButtonDown(pad, GamepadButton.RightThumb));
            input.SetPadButton(PadButton.DPadUp, IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp));
            input.SetPadButton(PadButton.DPadDown, IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown));
            input.SetPadButton(PadButton.DPadLeft, IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft));
            input.SetPadButton(PadButton.DPadRight, IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
        }

        input.ClearTouches();
        int touches = GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            input.AddTouch(new TouchPoint(GetTouchPointId(i), GetTouchPosition(i)));
        }

        if (input.MouseCaptureRequested != captured)
        {
            captured = input.MouseCaptureRequested;
            if (captured)
            {
                DisableCursor();
                freedWhileAway = false;
            }
            else
            {
                EnableCursor();
                freedWhileAway = !IsWindowFocused();
            }
        }

        input.MouseCaptured = captured;
    }

    // Process-wide on purpose: it tells how long after the process started its first frame showed.
    private static bool firstFrameLogged;

    /// <summary>One line in the log: how long after the process started its first frame was shown.</summary>
    private static void LogStartup()
    {
        try
        {
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Message("Start-up: first frame shown " + Math.Round(ms).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms after the process started.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // The system does not tell when the process started: nothing to report.
        }
    }

    /// <summary>
    /// The gamepad the game reads: any connected one, not only the first. The last pad that was
    /// used (a button held or a stick pushed) stays the one read while it is connected; -1 for none.
    /// </summary>
    private int ActivePad()
    {
        const int Pads = 4;
        if (activePad >= 0 && !IsGamepadAvailable(activePad))
        {
            activePad = -1;
        }

        for (int i = 0; i < Pads; i++)
        {
            if (i != activePad && IsGamepadAvailable(i) && (activePad < 0 || PadInUse(i)))
            {
                if (activePad != i)
                {
                    Log.Message("Gamepad " + i + " (" + GetGamepadName_(i) + ") is the one in use");
                }

                activePad = i;
                break;
            }
        }

        return activePad;
    }

    private static bool PadInUse(int pad)
    {
        for (int b = (int)GamepadButton.LeftFaceUp; b <= (int)GamepadButton.RightThumb; b++)
        {
            if (IsGamepadButtonDown(pad, (GamepadButton)b))
            {
                return true;
            }
        }

        return MathF.Abs(GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) > 0.5f || MathF.Abs(GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) > 0.5f;
    }

    private int activePad = -1;

    public void Draw(GameLoop loop)
    {
        BeginDrawing();
        ClearBackground(new Color(18, 20, 26, 255));
        var scaled = ScaledWorld;
        foreach (var p in painters)
        {
            if (scaled != null && p.Order >= Render.ScaledWorldTarget.PresentOrder)
            {
                scaled.Present();
            }

            if (PaintFilter != null && !PaintFilter(p))
            {
                continue;
            }

            p.Paint(this, loop);
        }

        scaled?.Present();
        EndDrawing();
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            LogStartup();
        }

        if (screenshotPath == null && ScreenshotOnQuit != null && (Device.QuitRequested || CloseRequested))
        {
            screenshotPath = ScreenshotOnQuit;
            ScreenshotOnQuit = null;
        }

        if (screenshotPath != null)
        {
            SaveScreen(screenshotPath);
            screenshotPath = null;
            ScreenshotWritten = true;
        }
    }

    /// <summary>Writes the frame just drawn to a PNG at exactly this path (its folder must exist: none is created).</summary>
    public static bool SaveScreen(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error("Screenshot could not be written to '" + path + "': " + e.Message);
            return false;
        }

        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            Log.Error("Screenshot could not be written to " + full + ": the folder " + dir + " does not exist.");
            return false;
        }

        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        if (ok)
        {
            Log.Message("Screenshot written to " + full);
        }
        else
        {
            Log.Error("Screenshot could not be written to " + full);
        }

        return ok;
    }

    public void ApplyFrameSettings(int targetFrameRate, bool vsync)
    {
        SetTargetFPS(targetFrameRate <= 0 ? 0 : targetFrameRate);
        if (vsync)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void Shutdown()
    {
        if (!open)
        {
            return;
        }

        foreach (var p in painters)
        {
            p.Unload();
        }

        painters.Clear();
        foreach (var s in services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        if (!ReuseWindow)
        {
            CloseWindow();
            windowAlive = false;
        }

        open = false;
    }

    /// <summary>
    /// Keeps one native window for the whole process: a shut-down host leaves it open for the next
    /// one. Test runs set it, since opening and closing many windows in one process can bring the
    /// software GL driver down.
    /// </summary>
    internal static bool ReuseWindow { get; set; }

    // The GL renderer of the process's one native window (raylib keeps one window per process).
    private static string rendererName = string.Empty;

    /// <summary>Tells a loop's graphics state which renderer this window draws with.</summary>
    public void AttachedTo(GameLoop loop) => TellRenderer(loop.Graphics);

    private static void TellRenderer(GraphicsState g)
    {
        g.RendererName = rendererName;
        g.SoftwareRenderer = Graphics.IsSoftwareRendererName(rendererName);
    }

    // Whether the process's one native window is open (raylib keeps one window per process).
    private static bool windowAlive;

    /// <summary>Screen size as a vector.</summary>
    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());
}
