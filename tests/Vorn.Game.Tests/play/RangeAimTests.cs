/*
 * Plays the robot range scene headlessly through scripted mouse input and checks where shots land
 * and what the crosshair and hit feedback show. The constructor starts the game in its own
 * temporary data folder and registers one PlayerHands; the tests then run frames by hand, since
 * nothing moves until Frames is called. A typical test raises the gun, steers the crosshair onto a
 * world point, clicks and waits for the hit to be counted. Steering and the check of what lies
 * under the crosshair both start from the same on-screen crosshair position.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// The robot range played with the mouse: the player aims (right button), moves the mouse until
/// the crosshair lies on a target as drawn on the screen, and clicks. The shot must hit that target
/// and no other, whatever the distance and the angle.
/// </summary>
public sealed class RangeAimTests : IDisposable
{
    private GameLoop.Scope loopScope;

    /// <summary>
    /// A new GUID in the name gives each test instance its own folder, so saved data from one test
    /// can't reach another.
    /// </summary>
    private readonly string dir;
    private readonly HeadlessHost host = new();
    private readonly GameLoop loop;
    private readonly PlayerHands hands = new();

    /// <summary>
    /// Order matters here: the loop's scope is entered and the data folder redirected before the
    /// game starts, and the scene is loaded before frames run. The last 20 frames let the scene
    /// settle before a test looks up targets or the gun.
    /// </summary>
    public RangeAimTests()
    {
        Log.ToConsole = false;
        loop = new GameLoop(host) { RethrowExceptions = true };
        loopScope = loop.Enter();
        dir = Path.Combine(Path.GetTempPath(), "vorn-range-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        loop.DataFolder.Use(dir);
        GameEntry.Start(loop, new GameStartOptions { Scene = RobotRangeScene.Name, Headless = true, NoAds = true });
        loop.LoadSceneNow(RobotRangeScene.Name);
        loop.AddInputFeeder(hands);
        hands.Crosshair = CrosshairOnScreen;
        Frames(20);
    }

    private static aimNshoot Aim => aimNshoot.Instance!;

    /// <summary>Target number, how far up (+) or down (−) the face the player aims, in metres from its centre.</summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 0f)]
    [InlineData(3, 0.9f)]
    [InlineData(3, -0.9f)]
    [InlineData(5, 0.8f)]
    [InlineData(6, 0f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0f)]
    [InlineData(9, 0f)]
    [InlineData(7, 0.5f)]
    [InlineData(8, -0.5f)]
    public void ShotWithTheCrosshairOnATarget_HitsThatTarget(int number, float up)
    {
        var target = Target(number);
        var point = target.Transform.Position + new Vector3(0f, up, 0f);
        RaiseGun();
        SteerOnto(point);

        // What the player sees under the crosshair is the target, and the crosshair says so.
        Assert.Same(target.SceneObject, UnderCrosshair());
        Assert.Equal(Color.Red, CrosshairImage.Color);

        // The click is only stored here; the first of the 45 frames feeds it to the input and
        // clears it, and the rest give the shot time to register.
        hands.Click(0);
        Frames(45);

        // Checks all nine targets, not just the one aimed at: with number 3, target 3 must have
        // exactly 1 hit and the others 0, so a stray or double hit fails too.
        for (int n = 1; n <= 9; n++)
        {
            Assert.True(Target(n).Hits == (n == number ? 1 : 0), $"target {n} took {Target(n).Hits} hits, aiming at {number}");
        }

        Assert.Equal(1, Log.Count("Range: Target " + number + " hit"));
        Assert.Contains("Target " + number + "   1", ((Text)SceneObject.Find("Score")!.GetComponent<Text>()!).Value);
    }

    /// <summary>However the window is shaped and however wide the view, the shot goes where the crosshair is.</summary>
    [Theory]
    [InlineData(1280, 720, 60f, 3)]
    [InlineData(800, 800, 45f, 4)]
    [InlineData(1920, 800, 75f, 7)]
    [InlineData(640, 960, 90f, 9)]
    public void ShotLandsOnTheCrosshair_ForEveryWindowShapeAndFieldOfView(int width, int height, float fov, int number)
    {
        // PlayerHands and UnderCrosshair project with this same host size, so steering and the
        // checking ray agree on the window's shape.
        host.Width = width;
        host.Height = height;
        loop.GetSystem<RenderSystem>().ActiveCamera!.FieldOfView = fov;
        Frames(2);
        var target = Target(number);
        RaiseGun();
        SteerOnto(target.Transform.Position);
        Assert.Same(target.SceneObject, UnderCrosshair());

        hands.Click(0);
        Frames(45);
        Assert.Equal(1, target.Hits);
    }

    [Fact]
    public void Crosshair_IsWhiteOverTheSky_AndRedOverATarget()
    {
        RaiseGun();
        // A point 60 m up and 100 m along -Z, about 31 degrees above the horizontal, where the 200
        // m check ray should meet nothing.
        SteerOnto(Aim.Transform.Position + new Vector3(0f, 60f, -100f));
        Assert.Null(UnderCrosshair());
        Assert.Equal(Color.White, CrosshairImage.Color);

        SteerOnto(Target(2).Transform.Position);
        Assert.Equal(Color.Red, CrosshairImage.Color);
    }

    [Fact]
    public void Blows_FlashTheEdgesAndShakeTheView_MoreForMoreDamage_AndTheAimHoldsThroughTheShake()
    {
        var feedback = SceneObject.FindFirstObjectOfType<HitFeedback>()!;
        var shake = loop.GetSystem<Vorn.Engine.Kits.CameraShake>();
        RaiseGun();
        SteerOnto(Target(2).Transform.Position);

        PlayerHealthManager.Instance!.ReducePlayerHealth(6);
        // Strength and flash are read straight after the blow, before a frame runs, so that both
        // blows are compared at the same moment and not after some fading.
        float light = shake.Strength;
        float lightFlash = feedback.FlashLevel;
        Frames(60);
        Assert.Equal(0f, shake.Strength);
        Assert.False(feedback.EdgeFlash!.SceneObject.ActiveSelf);
        Assert.False(feedback.HurtSound!.IsPlaying);

        PlayerHealthManager.Instance.ReducePlayerHealth(30);
        // The light blow must also be above zero; otherwise a light blow with no shake at all
        // would still pass as weaker.
        Assert.True(shake.Strength > light && light > 0f, $"shake {light} then {shake.Strength}");
        Assert.True(feedback.FlashLevel > lightFlash && lightFlash > 0f);
        Assert.True(feedback.HurtSound!.IsPlaying, "no hurt sound");
        Frames(2);
        Assert.True(feedback.EdgeFlash!.SceneObject.ActiveSelf);
        Assert.True(feedback.EdgeFlash.Alpha > 0.3f);

        // The drawn view shakes, the crosshair's ray does not: a shot now still hits.
        var view = loop.GetSystem<AimView>();
        var cam = loop.GetSystem<RenderSystem>().ActiveCamera!.Transform;
        Assert.True(Vector3.Distance(view.Position, cam.Position) > 1e-4f || Quaternion.Dot(view.Rotation, cam.Rotation) < 0.99999f, "no shake was drawn");
        // Fired without steering again: the aim set before both blows must still be on target 2.
        hands.Click(0);
        Frames(45);
        Assert.Equal(1, Target(2).Hits);
    }

    [Fact]
    public void AShotThatHurts_FlashesTheHitMarker_AndAMissDoesNot()
    {
        var feedback = SceneObject.FindFirstObjectOfType<HitFeedback>()!;
        RaiseGun();
        SteerOnto(Aim.Transform.Position + new Vector3(0f, 60f, -100f));
        hands.Click(0);
        bool shown = false;
        // The marker is sampled after every frame and the results are combined, because one that
        // came and went would be missed by a single look at the end.
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            shown |= feedback.MarkerShown;
        }

        Assert.False(shown);

        SteerOnto(Target(4).Transform.Position);
        hands.Click(0);
        // Stops at the first frame that shows the marker; shown is still false here, as asserted
        // above. The 30 frames after the loop then have to see it go out.
        for (int i = 0; i < 40 && !shown; i++)
        {
            Frames(1);
            shown |= feedback.MarkerShown && feedback.HitMarker!.SceneObject.ActiveInHierarchy;
        }

        Assert.True(shown);
        Assert.Equal(1, Target(4).Hits);
        Frames(30);
        Assert.False(feedback.MarkerShown);
    }

    private void RaiseGun()
    {
        // A one-frame right click is enough: the button is up again for the remaining frames, yet
        // aiming must still be on after ten.
        hands.Click(1);
        Frames(10);
        Assert.True(aimNshoot.Aiming);
    }

    /// <summary>Moves the mouse until the crosshair has stayed on the point for a few frames.</summary>
    private void SteerOnto(Vector3 point)
    {
        // PlayerHands moves the mouse by 0.12 of the pixel error each frame, at most 25 px: an
        // error of 100 px gives a 12 px step, while 300 px would give 36 and is cut to 25. Eight
        // frames in a row under 3 px count as settled; one frame outside resets the count, so
        // merely sweeping across the point isn't enough. A point behind the camera leaves the
        // error infinite and never counts as steady. The search gives up after 900 frames.
        hands.Goal = () => point;
        int steady = 0;
        for (int i = 0; i < 900 && steady < 8; i++)
        {
            Frames(1);
            steady = hands.Error < 3f ? steady + 1 : 0;
        }

        hands.Goal = null;
        Frames(2); // the last mouse movement has died away
        Assert.True(steady >= 8, $"the crosshair did not settle on {point} (error {hands.Error} px)");
    }

    private SceneObject? UnderCrosshair()
    {
        // Casts from the active camera through the crosshair's pixel, and returns the first object
        // on the aim layers within 200 m, ignoring triggers, or null if there is none.
        var cam = loop.GetSystem<RenderSystem>().ActiveCamera!;
        var (origin, direction) = cam.ScreenPointToRay(CrosshairOnScreen(), host.Width, host.Height);
        return Physics.Raycast(origin, direction, out var hit, 200f, GameLayers.AimMask, QueryTriggers.Ignore) ? hit.Collider.SceneObject : null;
    }

    private Vector2 CrosshairOnScreen() => Aim._shoot.Crosshair!.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;

    private Image CrosshairImage => Aim._shoot.Crosshair!.SceneObject.GetComponent<Image>()!;

    private static RangeTarget Target(int n) => SceneObject.Find("Target " + n)!.GetComponent<RangeTarget>()!;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            loop.RunFrame(host.FrameTime);
        }
    }

    public void Dispose()
    {
        // The loop is reset before its data folder is deleted, and its scope is left last. A
        // folder that can't be removed because of an IOException is left behind rather than
        // failing the test.
        loop.Reset();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        loopScope.Dispose();
    }
}
