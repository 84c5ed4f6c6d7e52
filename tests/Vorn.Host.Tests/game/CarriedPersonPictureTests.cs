using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Session;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.Game;

/// <summary>
/// The rescued person over the robot's shoulder, drawn in the window while the robot walks: from
/// behind (the view a player has), from the side and from in front it covers a body's worth of the
/// screen (not a few thin sticks), and it is drawn with its near meshes. With VORN_SHOTS set to a
/// folder the frames are also written there as PNGs.
/// </summary>
[Collection(NativeWindow.Name)]
public sealed class CarriedPersonPictureTests
{
    private static readonly string? ShotsFolder = Environment.GetEnvironmentVariable("VORN_SHOTS");

    /// <summary>Holds W (when asked) and keeps the window counted as focused whatever else opens on the display.</summary>
    private sealed class Walker : IInputFeeder
    {
        public bool Walk;

        public void Apply(GameLoop loop, InputState input)
        {
            input.WindowFocused = true;
            input.SetKey(Key.W, Walk);
        }
    }

    [WindowFact]
    public void CarriedPerson_ReadsAsABody_FromBehindTheSideAndTheFront()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("carried person", 1280, 720, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        string folder = Path.Combine(Path.GetTempPath(), "vorn-picture-" + Guid.NewGuid().ToString("N"));
        try
        {
            loop.DataFolder.Use(folder);
            var walker = new Walker();
            loop.AddInputFeeder(walker);
            GameControls.Install(loop);
            host!.InstallPainters();
            GameEntry.RegisterScenes(loop.Registry);
            var game = GameManager.Instance;
            game.Initialized = true;
            game.CurrentLevel = 5;
            game.CurrentPlayer = 0;
            game.SessionStatus = 1;
            loop.LoadSceneNow("GamePlay");
            Frames(loop, 2);
            var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
            c.OkPresssed();
            for (int i = 0; i < 20 && SceneObject.FindFirstObjectOfType<RescueAI>() is not { SceneObject.ActiveInHierarchy: true }; i++)
            {
                GameManager.Instance.TaskComplete();
                Frames(loop, 1);
            }

            PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
            SceneObject.FindFirstObjectOfType<RescueAI>()!.FadeOut(); // picked up
            var rig = c.PlayerMain!;
            var at = new Vector3(0f, 0.1f, 30f);
            var body = rig.GetComponent<Rigidbody>()!;
            rig.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            body.Position = at;
            body.Rotation = Quaternion.Identity;
            Frames(loop, 60);
            SceneObject.FindFirstObjectOfType<UIFader>()!.uiElement!.Alpha = 0f;
            var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
            var carried = SceneObject.FindFirstObjectOfType<CarriedPassenger>()!.InArms!;
            var parts = carried.GetComponentsInChildren<MeshRenderer>();
            var rs = loop.GetSystem<RenderSystem>();

            // Behind (the player's view), each side, and from in front at a slant: the camera turned
            // from behind the robot (degrees) and the least pixels the person must cover (at its
            // earlier build, small and thin-limbed, it covered little more than half of these).
            foreach (var (name, turn, least) in new[] { ("behind", 0f, 4300), ("side", 90f, 2100), ("other-side", -90f, 5000), ("front", 150f, 2300) })
            {
                walker.Walk = true;
                for (int i = 0; i < 40; i++)
                {
                    var f = rig.Transform.Forward;
                    follow.Yaw = (MathF.Atan2(-f.X, -f.Z) * (180f / MathF.PI)) + turn;
                    Frames(loop, 1);
                }

                Assert.All(parts, r => Assert.False(r.ShowingLod, r.SceneObject.Name + " is drawn with its far stand-in"));

                // The same frame with and without the person (the game stands still meanwhile):
                // the pixels it changes inside its own screen box.
                Time.TimeScale = 0f;
                Frames(loop, 1);
                var with = LoadImageFromScreen();
                if (!string.IsNullOrEmpty(ShotsFolder))
                {
                    Directory.CreateDirectory(ShotsFolder);
                    ExportImage(with, Path.Combine(ShotsFolder, "carried-" + name + ".png"));
                }

                var box = ScreenBox(rs, parts);
                carried.SetActive(false);
                Frames(loop, 1);
                var without = LoadImageFromScreen();
                carried.SetActive(true);
                int covered = 0;
                try
                {
                    float sx = (float)with.Width / host.Width;
                    float sy = (float)with.Height / host.Height;
                    for (int y = (int)box.Y; y < (int)box.Bottom; y++)
                    {
                        for (int x = (int)box.X; x < (int)box.Right; x++)
                        {
                            var a = GetImageColor(with, (int)(x * sx), (int)(y * sy));
                            var b = GetImageColor(without, (int)(x * sx), (int)(y * sy));
                            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40)
                            {
                                covered++;
                            }
                        }
                    }
                }
                finally
                {
                    UnloadImage(with);
                    UnloadImage(without);
                    Time.TimeScale = 1f;
                }

                Assert.True(covered >= least, $"seen from the {name}, the carried person covers only {covered} px (box {box.Width:F0}x{box.Height:F0})");
            }
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }

    private static void Frames(GameLoop loop, int n)
    {
        for (int i = 0; i < n; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>The screen rectangle round the drawn meshes' corners, clamped to the screen.</summary>
    private static Vorn.Engine.UI.RectF ScreenBox(RenderSystem rs, MeshRenderer[] parts)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in parts)
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? r.Mesh.BoundsMin.X : r.Mesh.BoundsMax.X, (k & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y, (k & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                if (rs.WorldToScreen(Vector3.Transform(corner, world), out var s) || s.Z > 0f)
                {
                    minX = MathF.Min(minX, s.X);
                    minY = MathF.Min(minY, s.Y);
                    maxX = MathF.Max(maxX, s.X);
                    maxY = MathF.Max(maxY, s.Y);
                }
            }
        }

        minX = Math.Clamp(minX, 0f, rs.ScreenWidth);
        maxX = Math.Clamp(maxX, 0f, rs.ScreenWidth);
        minY = Math.Clamp(minY, 0f, rs.ScreenHeight);
        maxY = Math.Clamp(maxY, 0f, rs.ScreenHeight);
        return new Vorn.Engine.UI.RectF(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
    }
}
