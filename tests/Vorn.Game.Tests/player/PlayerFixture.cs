/*
 * Gives a test its own headless game loop and temporary data folder, and removes both afterwards.
 * xUnit creates a new instance for every test case, so the constructor and Dispose enclose exactly
 * one case. Derived fixtures place objects with the builders here and move time on through Frames
 * or FrameWith; nothing is simulated between those calls.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// A fresh headless loop with an empty data folder, the game's layers, a ground slab, and helpers
/// that build the pieces of a player rig one at a time.
/// </summary>
public abstract class PlayerFixture : IDisposable
{
    /// <summary>
    /// Held from the constructor to the end of Dispose; the loop is the entered one for as long as
    /// this is open.
    /// </summary>
    private GameLoop.Scope loopScope;

    protected PlayerFixture()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        // Exceptions thrown inside a frame reach the test and fail it.
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Vorn.Game.Session.GameControls.Install(Loop);
        // The random part keeps tests that run side by side out of each other's folders.
        DataDir = Path.Combine(Path.GetTempPath(), "vorn-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Loop.DataFolder.Use(DataDir);
        GameLayers.Configure();
    }

    protected string DataDir { get; }

    protected HeadlessHost Host { get; }

    protected GameLoop Loop { get; }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    protected SceneObject Ground()
    {
        var g = new SceneObject(Loop, "Ground") { Layer = GameLayers.Ground };
        // Half of the 1 m thickness down, which brings the top face to zero.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        return g;
    }

    protected SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer)
    {
        var o = new SceneObject(Loop, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A robot-like shooter: the aiming component with HUD groups, crosshair, ray origin and muzzle.</summary>
    protected aimNshoot Shooter(Vector3 position, bool infinite = false)
    {
        // The references are all assigned between BeginBuild and EndBuild, before any frame can
        // run the aiming component.
        Loop.BeginBuild();
        var root = new SceneObject(Loop, "Shooter") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = position;
        var eye = Child(root, "Eye", new Vector3(0, 1.5f, 0));
        // Negative Z is ahead of the shooter, so the muzzle sits in front, while the camera anchor
        // below lies behind at +1.8.
        var muzzle = Child(root, "Muzzle", new Vector3(0.3f, 1.4f, -0.6f));
        var crosshair = new SceneObject(Loop, "Crosshair");
        crosshair.AddComponent<Image>();
        var aim = root.AddComponent<aimNshoot>();
        aim._TPS = new SceneObject(Loop, "TPS").AddComponent<CanvasGroup>();
        aim._shoot.FPS = new SceneObject(Loop, "FPS").AddComponent<CanvasGroup>();
        aim._shoot.Crosshair = crosshair.Transform;
        aim._shoot.RaycastPoint = eye;
        aim._shoot.SpawnPosition = muzzle;
        aim._shoot.PointBlankFrom = Child(root, "Chest", new Vector3(0, 1.35f, -0.1f));
        aim._shoot.Mask = GameLayers.AimMask;
        aim._shoot.Bullet = PlayerPrefabs.Bullet;
        aim._shoot.InfiniteBullets = infinite;
        aim._shoot.DamageAmount = 20f;
        aim._aim.CameraPosition = Child(root, "CameraAnchor", new Vector3(0.4f, 1.6f, 1.8f));
        aim._tpsCamera.TPSCameraPosition = root.Transform;
        root.AddComponent<BulletsTracker>().BulletAmount = new SceneObject(Loop, "Ammo").AddComponent<Text>();
        Loop.EndBuild();
        return aim;
    }

    /// <summary>
    /// Parents first and then sets the local position, so the offset is relative to the parent
    /// wherever that stands.
    /// </summary>
    protected static Transform Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    /// <summary>One frame in which the aiming controls read as given.</summary>
    protected void FrameWith(aimNshoot aim, bool zoom = false, bool fire = false, float lookX = 0f, float lookY = 0f)
    {
        // Values are set before the frame so that it reads them. Afterwards zoom and fire are
        // released but the look values stay, so a plain Frames call that follows does not go on
        // shooting.
        aim._inputs.AssignValue(zoom, fire, lookX, lookY);
        Loop.RunFrame(Host.FrameTime);
        aim._inputs.AssignValue(false, false, lookX, lookY);
    }

    public void Dispose()
    {
        // The loop is reset before its data folder is deleted, and the scope is left last, since
        // the reset still belongs to the entered loop.
        Loop.Reset();
        try
        {
            // A file still in use raises an IOException, which is ignored so that a leftover
            // temporary folder does not fail a test that passed.
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
