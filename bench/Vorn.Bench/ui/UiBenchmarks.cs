using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Bench.UI;

/// <summary>UI layout, pointer handling and the input kit for a busy screen (about 150 elements), per frame.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private UISystem ui = null!;
    private Text counter = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        ui = loop.GetSystem<UISystem>();
        loop.GetSystem<InputKitSystem>();
        var canvas = Ui.Canvas(loop).SceneObject;
        for (int i = 0; i < 24; i++)
        {
            Ui.Button(canvas, "Button " + i, Ui.TopLeft, new Vector2(20 + (i % 6 * 205), 20 + (i / 6 * 80)), new Vector2(190, 60), ButtonStyle.Secondary, UiIcon.Star);
        }

        for (int i = 0; i < 6; i++)
        {
            Ui.Bar(canvas, "Bar " + i, Ui.TopLeft, new Vector2(20, 360 + (i * 30)), new Vector2(400, 20), UiStyle.Success, i / 6f);
        }

        Ui.Slider(canvas, "Slider", "Volume", Ui.BottomRight, new Vector2(-20, -120), 400f);
        Ui.Toggle(canvas, "Toggle", "Invert", Ui.BottomRight, new Vector2(-20, -60), 400f);
        TouchControls.Joystick(canvas, "Stick", Ui.BottomLeft, new Vector2(40, -40));
        TouchControls.Button(canvas, "Jump", InputKit.Jump, UiIcon.ArrowUp, Ui.BottomRight, new Vector2(-500, -40));
        counter = Ui.Label(canvas, "Counter", "", Ui.Top, new Vector2(0, 20), new Vector2(300, 40));
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>One layout pass (done twice a frame: before input and before drawing).</summary>
    [Benchmark]
    public void Layout() => ui.Layout();

    /// <summary>A whole headless frame with the mouse moving over the buttons and a counter changing.</summary>
    [Benchmark]
    public void FrameWithPointer()
    {
        frame++;
        loop.Input.MousePosition = new Vector2(frame % 1280, 50 + (frame % 300));
        counter.SetNumber("Frame ", frame);
        loop.RunFrame(1f / 60f);
    }
}
