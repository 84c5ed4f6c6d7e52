/*
 * Plays short stretches of real levels in a raylib window and checks, through game state and
 * screen pixels, that a brute's wind-up and a boss's phase change can be seen. Run opens the
 * window, loads the level and hands the loop, host and controller to the test's callback, then
 * tears everything down even when an assertion throws. Inside the callback a test raises the
 * player's health, places the robot with Place, steps time with Frames and reads the screen back.
 * Time moves only when a frame is run, so waits are counted in frames of 1/60 second.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Session;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.Game;

/// <summary>
/// What a player sees of a fight, drawn in the window: a brute's wind-up glows on its fist, and a
/// boss's change of phase shows on its bar at the top of the HUD. With VORN_SHOTS set to a folder
/// the frames are also written there as PNGs.
/// </summary>
[Collection(NativeWindow.Name)]
public sealed class FightTellPictureTests
{
    private static readonly string? ShotsFolder = Environment.GetEnvironmentVariable("VORN_SHOTS");

    /// <summary>
    /// The GameManager values must be set before the scene is loaded, and two frames run before the
    /// controller is looked up and told to start. Any exception from the callback still passes
    /// through the clean-up below.
    /// </summary>
    private static void Run(string title, int level, Action<GameLoop, RaylibHost, Vorn_GameController> play)
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen(title, 1280, 720, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        // Declared outside the try, so it is disposed after the finally block: the loop is still
        // entered while it is being reset.
        using var loopScope = loop.Enter();
        // A folder name with a fresh GUID keeps runs from sharing data with one another.
        string folder = Path.Combine(Path.GetTempPath(), "vorn-picture-" + Guid.NewGuid().ToString("N"));
        try
        {
            loop.DataFolder.Use(folder);
            loop.AddInputFeeder(new KeepsTheFocus());
            GameControls.Install(loop);
            host!.InstallPainters();
            GameEntry.RegisterScenes(loop.Registry);
            var game = GameManager.Instance;
            game.Initialized = true;
            game.CurrentLevel = level;
            game.CurrentPlayer = 0;
            game.SessionStatus = 1;
            loop.LoadSceneNow("GamePlay");
            loop.RunFrame(1f / 60f);
            loop.RunFrame(1f / 60f);
            var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
            c.OkPresssed();
            play(loop, host, c);
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
            try
            {
                // A folder that was never created also ends up in the catch, since
                // DirectoryNotFoundException is an IOException. Swallowing it keeps a failed
                // clean-up from replacing the test's own result.
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The window counts as focused whatever else opens on the display meanwhile (other test
    /// projects' windows): a level in play pauses when its window loses the focus.
    /// </summary>
    private sealed class KeepsTheFocus : IInputFeeder
    {
        public void Apply(GameLoop loop, InputState input) => input.WindowFocused = true;
    }

    private static void Frames(GameLoop loop, int n)
    {
        for (int i = 0; i < n; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Yaw is zero when facing -Z, and the height of the facing vector is ignored: (0, 0, -1) gives
    /// 0 degrees and (1, 0, 0) gives -90. The transform and the rigid body get the same pose so
    /// that they do not disagree on the next step, the velocity is cleared so the robot does not
    /// drift off, and the camera takes the same yaw to look where the robot looks.
    /// </summary>
    private static void Place(SceneObject rig, Vector3 at, Vector3 facing)
    {
        float yaw = MathF.Atan2(-facing.X, -facing.Z) * (180f / MathF.PI);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        var body = rig.GetComponent<Rigidbody>()!;
        rig.Transform.SetPositionAndRotation(at, rotation);
        body.Position = at;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;
    }

    private static void Shoot(string name)
    {
        if (!string.IsNullOrEmpty(ShotsFolder))
        {
            Directory.CreateDirectory(ShotsFolder);
            var img = LoadImageFromScreen();
            ExportImage(img, Path.Combine(ShotsFolder, name));
            UnloadImage(img);
        }
    }

    [WindowFact]
    public void BrutesWindUp_GlowsOnItsFist_InTheWindow()
    {
        Run("wind-up", 3, (loop, host, c) =>
        {
            var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
            Frames(loop, 90);
            // The robot stands within reach of a fight for up to 20 seconds, so its health is
            // raised far enough to outlast it.
            PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;

            // The robot a few metres from the brute, a little to its side, so the camera sees the brute past the robot.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, brute.Transform.Forward));
            // 3.6 m ahead and 2.4 m aside puts the robot about 4.3 m from the brute.
            var at = brute.Transform.Position + (brute.Transform.Forward * 3.6f) + (side * 2.4f) + new Vector3(0, 0.1f, 0);
            Place(c.PlayerMain!, at, brute.Transform.Position - at);
            var tell = brute.GetComponent<WindUpTell>()!;
            // Waits at most 1200 frames, 20 seconds of game time, and stops on the first frame
            // that shows a tell.
            for (int i = 0; i < 60 * 20 && tell.Showing == 0; i++)
            {
                Frames(loop, 1);
            }

            Assert.True(tell.Showing > 0, "the brute never wound up a blow");
            // Moves on to 60% of the wind-up; one lasting a second would give 36 frames. Showing
            // is checked again afterwards because the blow may have ended or been broken off in
            // the meantime.
            Frames(loop, (int)(brute.WindUp * 0.6f * 60f));
            Assert.True(tell.Showing > 0, "the wind-up ended before it could be seen");
            // Showing counts from one, with zero meaning no glow, hence the step down to an array
            // index.
            var glow = tell.Glows[tell.Showing - 1]!;
            var rs = loop.GetSystem<RenderSystem>();
            Shoot("brute-wind-up.png");
            Assert.True(rs.WorldToScreen(glow.Transform.Position, out var s), "the glowing fist is off the screen");
            var img = LoadImageFromScreen();
            try
            {
                // The projected point is in window units while the image may have more pixels, so
                // each sample is scaled by the ratio of the two sizes.
                float sx = (float)img.Width / host.Width;
                float sy = (float)img.Height / host.Height;
                int orange = 0;
                // Every second pixel from -16 to 16 on both axes makes 17 x 17 = 289 samples, of
                // which 12, about 4%, must be orange.
                for (int dy = -16; dy <= 16; dy += 2)
                {
                    for (int dx = -16; dx <= 16; dx += 2)
                    {
                        var px = GetImageColor(img, (int)((s.X + dx) * sx), (int)((s.Y + dy) * sy));
                        if (px.R > 200 && px.G > 60 && px.G < 210 && px.B < 110)
                        {
                            orange++;
                        }
                    }
                }

                Assert.True(orange >= 12, "only " + orange + " orange pixels where the fist glows (at " + s + ")");
            }
            finally
            {
                UnloadImage(img);
            }
        });
    }

    [WindowFact]
    public void BossPhaseChange_ShowsOnItsBar_InTheWindow()
    {
        Run("boss phase", 9, (loop, host, c) =>
        {
            // Completes objectives until a boss exists. The objective count bounds the loop, so a
            // level that brings no boss ends in a failure below and not in an endless wait.
            for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BossBrain>() == null; i++)
            {
                GameManager.Instance.TaskComplete();
            }

            var boss = SceneObject.FindFirstObjectOfType<BossBrain>()!;
            Frames(loop, 60);
            PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
            var at = boss.Transform.Position + (boss.Transform.Forward * 11f) + new Vector3(0, 0.1f, 0);
            Place(c.PlayerMain!, at, boss.Transform.Position - at);
            Frames(loop, 30);
            var e = boss.Enemy!;
            // Rounded up so the last blow reaches the threshold: with 990 health and a phase
            // starting at 0.5, 495 / 20 = 24.75 becomes 25 hits. This holds as long as each hit
            // takes its full 20. No frame runs between the hits.
            int hits = (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f);
            for (int i = 0; i < hits; i++)
            {
                boss.SceneObject.SendMessage("ApplyDamage", 20f);
            }

            // After 0.2 seconds the boss must still be roaring. Phase counts from zero, so phase 1
            // is the one the bar calls "PHASE 2".
            Frames(loop, 12);
            Assert.Equal(1, boss.Phase);
            Assert.Equal(BossMove.Roaring, boss.Doing);
            var bar = SceneObject.FindFirstObjectOfType<BossHealthBar>()!;
            Assert.True(bar.Showing);
            Assert.Equal("PHASE 2", bar.PhaseText!.Value);
            Assert.Equal("THE WARDEN", bar.NameText!.Value);

            // The bar's fill stops at the phase mark it has just passed.
            Shoot("boss-phase-change.png");
            var fillRect = bar.Fill!.SceneObject.GetComponent<Vorn.Engine.UI.UIRect>()!.ScreenRect;
            var img = LoadImageFromScreen();
            try
            {
                float sx = (float)img.Width / host.Width;
                float sy = (float)img.Height / host.Height;
                float y = fillRect.Center.Y;
                // The samples at 45% and 80% of the width lie on either side of the health that is
                // left, so the second phase has to start between those two fractions for both
                // checks to hold. The rectangle is taken as the full width of the bar, not just
                // its filled part.
                var lit = GetImageColor(img, (int)((fillRect.X + (fillRect.Width * 0.45f)) * sx), (int)(y * sy));
                var spent = GetImageColor(img, (int)((fillRect.X + (fillRect.Width * 0.8f)) * sx), (int)(y * sy));
                Assert.True(lit.R > 170 && lit.G < 110, "the health part of the bar read " + lit + " at " + fillRect);
                Assert.True(spent.R < 120, "the lost part of the bar read " + spent);
            }
            finally
            {
                UnloadImage(img);
            }
        });
    }
}
