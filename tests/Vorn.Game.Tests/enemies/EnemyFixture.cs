/*
 * Gives the enemy tests a small world to run in without a window. The constructor makes a loop
 * current, points its data folder at a fresh temporary directory and lays the ground; a test then
 * builds targets and enemies and moves time on with Frames or Seconds, since nothing advances by
 * itself. Dispose clears the loop, deletes the directory and leaves the loop's scope, in that
 * order. Components built here depend on that scope and on the layers set in the constructor, so
 * build them only after it has run.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Enemies;

/// <summary>
/// A headless loop with the game's layers, flat ground, a target on the player layer and a
/// factory for enemies: animator with the enemy states and parameters, agent, route tracker,
/// view and the enemy component, with an overhead bar whose fill image is two levels below its root.
/// </summary>
public abstract class EnemyFixture : IDisposable
{
    /// <summary>
    /// Held for the whole test and disposed last, so that the reset in Dispose still runs with this
    /// loop as the current one.
    /// </summary>
    private GameLoop.Scope loopScope;

    protected EnemyFixture()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        // With rethrowing on, an exception inside a component reaches the test and fails it.
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Vorn.Game.Session.GameControls.Install(Loop);
        // A new GUID per test keeps save files from one test out of another.
        DataDir = Path.Combine(Path.GetTempPath(), "vorn-enemy-" + Guid.NewGuid().ToString("N"));
        Loop.DataFolder.Use(DataDir);
        GameLayers.Configure();
        var g = new SceneObject(Loop, "Ground") { Layer = GameLayers.Ground };
        // The box is 1 m thick, so a centre at -0.5 puts the walking surface at y = 0, where
        // enemies and targets stand.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    protected string DataDir { get; }

    protected HeadlessHost Host { get; }

    protected GameLoop Loop { get; }

    /// <summary>A target: a kinematic capsule on the player layer, optionally under a parent and with a "LookAt" child.</summary>
    protected SceneObject Target(Vector3 at, bool withLookAt = false, SceneObject? parent = null)
    {
        var t = new SceneObject(Loop, "Target") { Tag = "Player", Layer = GameLayers.Player };
        if (parent != null)
        {
            t.Transform.SetParent(parent.Transform, false);
        }

        // Set after parenting, so that the position given is in world space whatever the parent's
        // own place is.
        t.Transform.Position = at;
        t.AddComponent<Rigidbody>().IsKinematic = true;
        var c = t.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        if (withLookAt)
        {
            var look = new SceneObject(Loop, "Chest") { Tag = "LookAt" };
            look.Transform.SetParent(t.Transform, false);
            look.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        }

        return t;
    }

    /// <summary>
    /// Supplies the states and parameters that the enemy code looks up by EnemyAnimator name; a
    /// state missing here could not be played or asserted on. attackClipLength changes only the
    /// three attack clips.
    /// </summary>
    protected static AnimatorController EnemyController(float attackClipLength = 1f)
    {
        var c = new AnimatorController("Enemy");
        c.AddTrigger(EnemyAnimator.Attack).AddBool(EnemyAnimator.AttackEnter).AddBool(EnemyAnimator.AttackExit).AddInt(EnemyAnimator.AttackNumber).AddTrigger(EnemyAnimator.Dead);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState(EnemyAnimator.IdleState, new AnimationClip("Idle", 1f));
        layer.AddState(EnemyAnimator.WalkState, new AnimationClip("Walk", 1f));
        layer.AddState(EnemyAnimator.HitState, new AnimationClip("Hit", 0.5f, false));
        layer.AddState(EnemyAnimator.DeadState, new AnimationClip("Dead", 1f, false));
        layer.AddState(EnemyAnimator.SpecialState, new AnimationClip("Special", 2f, false));
        for (int i = 1; i <= 3; i++)
        {
            var s = layer.AddState(EnemyAnimator.AttackStates[i - 1], new AnimationClip(EnemyAnimator.AttackStates[i - 1], attackClipLength, false));
            // Each attack state gets its own behaviour instance. This is the hook that arms a hit
            // box when the state is entered, which the melee tests rely on.
            s.AddBehaviour(new AIAttackBehaviour());
        }

        layer.DefaultState = idle;
        return c;
    }

    /// <summary>Builds an enemy at the origin facing −Z; <paramref name="setup"/> fills fields before it wakes.</summary>
    protected T Enemy<T>(Action<T>? setup = null, Vector3? at = null, bool withBar = true)
        where T : BaseBehaviour, new()
    {
        // Components added between BeginBuild and EndBuild do not wake until the build ends. The
        // callback runs after the defaults below, so a test's value wins: x.Health = 30f replaces
        // the 100 and is what the enemy wakes with.
        Loop.BeginBuild();
        var root = new SceneObject(Loop, "Enemy") { Layer = GameLayers.Enemy };
        root.Transform.Position = at ?? Vector3.Zero;
        root.AddComponent<Animator>().Controller = EnemyController();
        root.AddComponent<NavAgent>();
        var tracker = root.AddComponent<RouteTracker>();
        tracker.Points = new[] { new Vector3(10, 0, 10), new Vector3(-10, 0, 10), new Vector3(-10, 0, -10), new Vector3(10, 0, -10) };
        var view = root.AddComponent<FieldOfView>();
        view.viewAngle = 90f;
        // The view and EnemyLayer both use the player layer, so a target must be on it to be seen
        // or hurt.
        view.targetMask = LayerMask.Of(GameLayers.Player);
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        body.Height = 2f;
        body.Center = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var e = root.AddComponent<T>();
        e.useAnimation = true;
        e.Health = 100f;
        e.EnemyLayer = LayerMask.Of(GameLayers.Player);
        if (withBar)
        {
            // The nesting BarRoot > Back > Fill matters: the enemy is given only the fill image,
            // and the root that is hidden on death is its parent's parent.
            var canvas = new SceneObject(Loop, "Bars");
            canvas.AddComponent<Canvas>();
            var barRoot = new SceneObject(Loop, "BarRoot");
            barRoot.Transform.SetParent(canvas.Transform, false);
            var back = new SceneObject(Loop, "Back");
            back.Transform.SetParent(barRoot.Transform, false);
            back.AddComponent<Image>();
            var fill = new SceneObject(Loop, "Fill");
            fill.Transform.SetParent(back.Transform, false);
            e.FG = fill.AddComponent<Image>();
        }

        setup?.Invoke(e);
        Loop.EndBuild();
        return e;
    }

    /// <summary>Ends the enemy's state loop and stops its agent, so only its view keeps working.</summary>
    protected void Freeze(BaseBehaviour e)
    {
        // Clearing the flag only asks the loop to end; the frame that follows gives it the chance
        // to do so.
        e.isStarted = false;
        e.Agent!.IsStopped = true;
        Frames(1);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 per second, rounding up: 2.05 s gives 123. Taking off
    /// a thousandth first stops a product that lands a hair above a whole number from costing an
    /// extra frame.
    /// </summary>
    protected void Seconds(float s) => Frames((int)MathF.Ceiling((s * 60f) - 1e-3f));

    public void Dispose()
    {
        // Objects are torn down before the directory goes, so that nothing writes to it
        // afterwards.
        Loop.Reset();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
