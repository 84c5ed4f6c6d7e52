using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public sealed class UiWidgetTests : UiFixture
{
    /// <summary>
    /// Searches the UI system's current draw list by reference, so two graphics that look alike are
    /// not confused. A frame must have run since the graphic was added; a graphic without an item
    /// throws, so the test fails for that reason and not over a wrong colour.
    /// </summary>
    private UiDrawItem ItemOf(Graphic g)
    {
        foreach (var it in Loop.GetSystem<UISystem>().DrawItems)
        {
            if (ReferenceEquals(it.Graphic, g))
            {
                return it;
            }
        }

        throw new InvalidOperationException(g + " was not drawn");
    }

    [Fact]
    public void CanvasGroup_Alpha_MultipliesThroughNestedGroups()
    {
        var outer = Ui.Element(Canvas, "Outer").SceneObject;
        Ui.Group(outer, 0.5f);
        var inner = Ui.Element(outer, "Inner").SceneObject;
        Ui.Group(inner, 0.5f);
        var img = Ui.Box(inner, "Box", Ui.Center, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        Frames(1);

        // Both groups and the box's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, ItemOf(img).Color.A, 3);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Overlay_BlocksClicks_OnlyWhileItsGroupBlocks(bool overlayBlocks, int expectedClicks)
    {
        int clicks = 0;
        Ui.Button(Canvas, "Under", Ui.Center, Vector2.Zero, new Vector2(200, 60), onClick: () => clicks++);
        // Added after the button on the same canvas and larger than it, so the panel lies over the
        // whole button and decides whether the pointer gets through.
        var overlay = Ui.Panel(Canvas, "Overlay", Ui.Center, Vector2.Zero, new Vector2(400, 300));
        Ui.Group(overlay.SceneObject).BlocksRaycasts = overlayBlocks;
        Frames(1);

        ClickAt(new Vector2(640, 360));

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Button_InNonInteractableGroup_DoesNotClickAndLooksDisabled()
    {
        int clicks = 0;
        var panel = Ui.Element(Canvas, "Panel").SceneObject;
        var group = Ui.Group(panel);
        group.Interactable = false;
        var b = Ui.Button(panel, "Play", Ui.Center, Vector2.Zero, new Vector2(200, 60), onClick: () => clicks++);
        Frames(1);

        ClickAt(new Vector2(640, 360));
        // The pointer and Ui.Click are two separate routes to a button, and the disabled group
        // must stop both.
        Assert.False(Ui.Click("Play"));

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.State);

        group.Interactable = true;
        Frames(1);
        ClickAt(new Vector2(640, 360));
        Assert.True(Ui.Click("Play"));
        // One click came from the pointer and one from Ui.Click, so both routes open again without
        // rebuilding the button.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_RunsHandlersInAttachOrder_AndOnlyForReleaseInside()
    {
        var order = new List<int>();
        var b = Ui.Button(Canvas, "Go", Ui.Center, Vector2.Zero, new Vector2(200, 60));
        b.OnClick.AddListener(() => order.Add(1));
        b.OnClick.AddListener(() => order.Add(2));
        b.OnClick.AddListener(() => order.Add(3));
        Frames(1);

        ClickAt(new Vector2(640, 360));
        Assert.Equal([1, 2, 3], order);

        // Pressed on the button, released elsewhere: no click.
        NextFrameInput(i =>
        {
            i.MousePosition = new Vector2(640, 360);
            i.SetMouseButton(0, true);
        });
        Frames(1);
        Assert.Equal(SelectionState.Pressed, b.State);
        NextFrameInput(i =>
        {
            // The button spans x 540 to 740 and y 330 to 390, so (10, 10) is well outside and the
            // list must stay at three entries.
            i.MousePosition = new Vector2(10, 10);
            i.SetMouseButton(0, false);
        });
        Frames(1);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void CopiedWidgets_KeepTheirOwnHandlersAndText()
    {
        var order = new List<string>();
        var original = Ui.Button(Canvas, "Original", Ui.Center, Vector2.Zero, new Vector2(200, 60), onClick: () => order.Add("shared"));
        var label = original.GetComponentInChildren<Text>()!;
        // The copy is made after the "shared" handler was attached and so takes it along; the
        // listener added next must reach the copy alone.
        var copyObject = SceneObject.Instantiate(original.SceneObject, Vector3.Zero, Quaternion.Identity, Canvas.Transform);
        var copy = copyObject.GetComponent<Button>()!;
        copy.OnClick.AddListener(() => order.Add("copy only"));
        copyObject.GetComponentInChildren<Text>()!.SetNumber("Copy ", 2);

        original.Click();
        copy.Click();

        Assert.Equal(["shared", "shared", "copy only"], order);
        // Reads the original's UTF-8 bytes, because a buffer shared between the two labels would
        // now hold the copy's text.
        Assert.Equal("Original", System.Text.Encoding.UTF8.GetString(label.Utf8, 0, label.Utf8Length));
    }

    [Fact]
    public void PointerHeldAcrossASceneSwitch_ClicksNothingInTheNewScene()
    {
        int clicks = 0;
        Loop.Registry.Register("Next", 91, () =>
        {
            var c = Ui.Canvas(Loop).SceneObject;
            Ui.Button(c, "Here", Ui.Center, Vector2.Zero, new Vector2(300, 100), onClick: () => clicks++);
        });
        NextFrameInput(i =>
        {
            i.MousePosition = new Vector2(640, 360);
            i.SetMouseButton(0, true);
        });
        Frames(1);
        Loop.LoadSceneNow("Next");
        Frames(2);
        NextFrameInput(i => i.SetMouseButton(0, false));
        Frames(1);
        Assert.Equal(0, clicks);

        ClickAt(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Image_FillAmount_StaysInRange(float set, float expected)
    {
        var img = new SceneObject(Loop, "Fill").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount, 5);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, true, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, false, 0f, 30f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, true, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.None, false, 0f, 0f, 100f, 40f)]
    public void Image_FilledPart_FollowsMethodAndOrigin(FillMethod method, bool fromEnd, float x, float y, float w, float h)
    {
        var img = new SceneObject(Loop, "Fill").AddComponent<Image>();
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = 0.25f;
        Assert.Equal(new RectF(x, y, w, h), img.FilledPart(new RectF(0, 0, 100, 40)));
    }

    [Fact]
    public void Layout_ScalesReferenceUnitsToTheWindow()
    {
        // 1920x1080 is 1.5 times the 1280x720 reference size, so reference units turn into pixels
        // times 1.5.
        Host.Width = 1920;
        Host.Height = 1080;
        var corner = Ui.Element(Canvas, "Corner", Ui.BottomRight, new Vector2(-10, -10), new Vector2(100, 50));
        var stretched = Ui.Element(Canvas, "Stretched").Stretch(20, 10, 20, 10);
        Frames(1);

        var bar = Ui.Element(Canvas, "Bar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        // The odd pivot is deliberate input: the offsets below must give the same rectangle
        // wherever the pivot lies.
        bar.Pivot = new Vector2(0.3f, 0.8f);
        bar.OffsetMin = new Vector2(10, -60);
        bar.OffsetMax = new Vector2(-10, -20);
        Frames(1);

        // The margin of 10 becomes 15 pixels and the 100x50 size becomes 150x75.
        Assert.Equal(new RectF(1920 - 15 - 150, 1080 - 15 - 75, 150, 75), corner.ScreenRect);
        Assert.Equal(new RectF(30, 15, 1860, 1050), stretched.ScreenRect);
        // Both anchors sit on the bottom edge, so the offsets -60 and -20 put the top 90 pixels
        // above it and leave a height of 40 * 1.5 = 60.
        Assert.Equal(new RectF(15, 1080 - 90, 1920 - 30, 60), bar.ScreenRect);
        Assert.Equal(new Vector2(10, -60), bar.OffsetMin);
    }

    [Fact]
    public void Text_SetNumber_RebuildsOnlyOnChange()
    {
        var t = Ui.Label(Canvas, "Score", "", Ui.Center, Vector2.Zero, new Vector2(200, 40));
        t.SetNumber("Score ", 5);
        // The version stands for a rebuild, so setting the same prefix and number again must leave
        // it unchanged.
        int v = t.Version;
        t.SetNumber("Score ", 5);
        Assert.Equal(v, t.Version);
        Assert.Equal("Score 5", t.Value);
        // 125.7 seconds are 2 minutes and 5.7 seconds; the fraction is cut off, not rounded up to
        // 2:06.
        t.SetClock("", 125.7f);
        Assert.Equal("2:05", t.Value);
        // A zero byte follows the text and is not counted in Utf8Length; code that reads the
        // buffer as a null-terminated string depends on it.
        Assert.Equal((byte)0, t.Utf8[t.Utf8Length]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeyboardOrGamepad_FocusMovesAndSubmitClicks(bool gamepad)
    {
        void Down()
        {
            if (gamepad)
            {
                Pad(PadButton.DPadDown);
            }
            else
            {
                Key(Engine.Key.DownArrow);
            }
        }

        var clicked = new List<string>();
        Ui.Button(Canvas, "Top", Ui.Center, new Vector2(0, -80), new Vector2(200, 60), onClick: () => clicked.Add("Top"));
        Ui.Button(Canvas, "Bottom", Ui.Center, new Vector2(0, 80), new Vector2(200, 60), onClick: () => clicked.Add("Bottom"));
        Frames(1);
        var ui = Loop.GetSystem<UISystem>();

        Down(); // the first press only takes the focus
        Assert.Equal("Top", ui.Focused?.Name);
        Down();
        Assert.Equal("Bottom", ui.Focused?.Name);
        if (gamepad)
        {
            Pad(PadButton.A);
        }
        else
        {
            Key(Engine.Key.Return);
        }

        Assert.Equal(["Bottom"], clicked);
    }

    [Fact]
    public void Keyboard_FocusSkipsControlsCoveredByADialog_AndCanvasesWithoutNavigation()
    {
        var hud = Ui.Canvas(Loop, "Hud");
        hud.KeyboardNavigation = false;
        Ui.Button(hud.SceneObject, "Pause", Ui.TopRight, new Vector2(-10, 10), new Vector2(60, 60));
        Ui.Button(Canvas, "Behind", Ui.Center, Vector2.Zero, new Vector2(200, 60));
        var dialog = Ui.Canvas(Loop, "Dialog", 10).SceneObject;
        Ui.Backdrop(dialog);
        Ui.Button(dialog, "Yes", Ui.Center, new Vector2(0, 120), new Vector2(200, 60));
        Frames(1);
        var ui = Loop.GetSystem<UISystem>();

        Key(Engine.Key.Tab);
        Assert.Equal("Yes", ui.Focused?.Name);
        Key(Engine.Key.Tab);
        Key(Engine.Key.UpArrow);
        Assert.Equal("Yes", ui.Focused?.Name);
    }

    [Fact]
    public void Slider_And_Toggle_ReactToPointerAndKeys()
    {
        var s = Ui.Slider(Canvas, "Volume", "Volume", Ui.TopLeft, new Vector2(100, 100), 400f, 0f, 100f, 50f);
        s.WholeNumbers = true;
        var t = Ui.Toggle(Canvas, "Invert", "Invert", Ui.TopLeft, new Vector2(100, 300), 400f);
        Frames(1);
        var track = Ui.RectOf(s).ScreenRect;

        // Three quarters along a track that runs from 0 to 100 gives 75. The track's rectangle is
        // only known after the frame above.
        ClickAt(new Vector2(track.X + (track.Width * 0.75f), track.Center.Y));
        Assert.Equal(75f, s.Value);

        // Focused, right arrow steps the value; held, it repeats.
        Loop.GetSystem<UISystem>().SetFocus(s);
        Key(Engine.Key.RightArrow);
        Assert.Equal(80f, s.Value);
        // A key keeps its state until it is set again, so this one change holds it down through
        // both waits.
        NextFrameInput(i => i.SetKey(Engine.Key.RightArrow, true));
        Seconds(0.3f);
        // After 0.3 seconds only the press itself has counted, one step of 5; repeats come later
        // and must stop at the maximum of 100.
        Assert.Equal(85f, s.Value);
        Seconds(0.5f);
        Assert.InRange(s.Value, 95f, 100f);
        NextFrameInput(i => i.SetKey(Engine.Key.RightArrow, false));
        Frames(1);

        ClickAt(Ui.RectOf(t).ScreenRect.Center);
        Assert.True(t.IsOn);
        Assert.True(Ui.Click("Invert"));
        Assert.False(t.IsOn);
    }

    [Fact]
    public void Frame_WithAScreenOfWidgets_AllocatesNothing()
    {
        var status = Ui.Label(Canvas, "Status", "", Ui.Top, new Vector2(0, 20), new Vector2(400, 40));
        for (int i = 0; i < 12; i++)
        {
            Ui.Button(Canvas, "B" + i, Ui.TopLeft, new Vector2(20 + (i % 4 * 210), 100 + (i / 4 * 80)), new Vector2(200, 60), ButtonStyle.Secondary, UiIcon.Star);
        }

        Ui.Bar(Canvas, "Bar", Ui.Bottom, new Vector2(0, -40), new Vector2(400, 20), UiStyle.Success, 0.5f);
        Ui.Slider(Canvas, "S", "S", Ui.BottomLeft, new Vector2(20, -100), 300f);
        Ui.Toggle(Canvas, "T", "T", Ui.BottomRight, new Vector2(-20, -100), 300f);
        // Lets the widgets settle first, so that one-time setup is not counted as a cost of each
        // frame.
        Frames(30);

        // Returns the bytes this thread allocates over 120 frames in which the label changes, the
        // pointer travels from x = 30 to 506 along the top row, and the mouse button is down for 3
        // frames in every 10.
        long Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                status.SetNumber("Frame ", i % 7);
                // Input is written directly, because a queued action would capture i and allocate,
                // which would spoil the count.
                Loop.Input.MousePosition = new Vector2(30 + (i * 4), 120);
                Loop.Input.SetMouseButton(0, i % 10 < 3);
                Frames(1);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Run(); // the first pass hovers and presses every button once
        Assert.Equal(0, Run());
    }

    [Theory]
    [InlineData(22f, 1f, 1f, 22f)]      // as designed at 1280x720
    [InlineData(14f, 0.625f, 1f, 12f)]  // 800x600: never below the readable least size
    [InlineData(22f, 0.625f, 1f, 14f)]
    [InlineData(14f, 0.625f, 1.75f, 21f)]
    [InlineData(22f, 1f, 1.5f, 33f)]
    public void TextPixels_KeepTextReadableOnSmallWindows_AndFollowTheTextSize(float fontSize, float canvasScale, float textSize, float pixels)
    {
        var ui = Loop.GetSystem<UISystem>();
        ui.TextScale = textSize;

        Assert.Equal(pixels, ui.TextPixels(fontSize, canvasScale));
    }
}
