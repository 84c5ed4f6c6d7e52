using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>A headless loop with one canvas, and a mouse or touch that tests move between frames.</summary>
public abstract class UiFixture : EngineFixture
{
    private readonly TestFeeder feeder = new();

    protected UiFixture()
    {
        Loop.AddInputFeeder(feeder);
        Loop.GetSystem<UISystem>();
        Loop.GetSystem<Vorn.Engine.Kits.InputKitSystem>();
        Canvas = Ui.Canvas(Loop, "Test Canvas").SceneObject;
    }

    protected SceneObject Canvas { get; }

    /// <summary>Runs this action on the input of the next frame, after the host read the devices.</summary>
    protected void NextFrameInput(Action<InputState> change) => feeder.Pending.Add(change);

    /// <summary>Presses and releases the mouse at a canvas point (reference units; the test window is 1280x720).</summary>
    protected void ClickAt(Vector2 p)
    {
        NextFrameInput(i =>
        {
            i.MousePosition = p;
            i.SetMouseButton(0, true);
        });
        Frames(1);
        NextFrameInput(i => i.SetMouseButton(0, false));
        Frames(1);
    }

    protected void Key(Key key)
    {
        NextFrameInput(i => i.SetKey(key, true));
        Frames(1);
        NextFrameInput(i => i.SetKey(key, false));
        Frames(1);
    }

    protected void Pad(PadButton button)
    {
        NextFrameInput(i =>
        {
            i.GamepadConnected = true;
            i.SetPadButton(button, true);
        });
        Frames(1);
        NextFrameInput(i => i.SetPadButton(button, false));
        Frames(1);
    }

    private sealed class TestFeeder : IInputFeeder
    {
        public List<Action<InputState>> Pending { get; } = new();

        public void Apply(GameLoop loop, InputState input)
        {
            input.ClearTouches(); // as a window host does: touches are re-read every frame
            foreach (var a in Pending)
            {
                a(input);
            }

            Pending.Clear();
        }
    }
}
