namespace Vorn.Engine;

/// <summary>
/// A host with no window, no device and no native library: a clock that adds a fixed step each
/// frame, no input beyond what scripts feed, and drawing that only counts.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly Dictionary<Type, object> services = new();

    public HeadlessHost(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        FrameTime = frameTime;
        Width = width;
        Height = height;
    }

    public float FrameTime { get; set; }

    public bool IsHeadless => true;

    public int Width { get; set; }

    public int Height { get; set; }

    public bool CloseRequested { get; set; }

    public int FramesDrawn { get; private set; }

    public float BeginFrame() => FrameTime;

    public void PollInput(InputState input)
    {
    }

    public void Draw(GameLoop loop) => FramesDrawn++;

    /// <summary>The frame-rate cap last handed to the host (a window would pace itself by it).</summary>
    public int AppliedFrameRate { get; private set; } = int.MinValue;

    /// <summary>The vertical sync last handed to the host.</summary>
    public bool AppliedVSync { get; private set; }

    public void ApplyFrameSettings(int targetFrameRate, bool vsync)
    {
        AppliedFrameRate = targetFrameRate;
        AppliedVSync = vsync;
    }

    public void AddService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Shutdown()
    {
    }
}
