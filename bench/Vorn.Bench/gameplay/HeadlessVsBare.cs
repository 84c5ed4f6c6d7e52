using System.Diagnostics;
using System.Globalization;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Bench.Gameplay;

/// <summary>
/// "headless [--level 15] [--frames 3600]": a level's headless frames (its briefing closed, as a
/// player would) against a bare Jitter2 world of the same bodies and shapes that replays what the
/// game's bodies did (where they moved, how fast, awake or asleep) and steps as often as the game
/// stepped, in one process, blocks alternating. Prints both and the ratio, and beside them the
/// earlier yardstick (the bodies as boxes, left to fall asleep, one 1/60 s step a frame), which
/// compared the game's frame with a world doing next to nothing.
/// </summary>
public static class HeadlessVsBare
{
    private const int Blocks = 6;

    /// <summary>Per frame of the game: how many steps it took and where every body was after them.</summary>
    private sealed class Trace
    {
        public int Frames;
        public int Steps;
        public int Moved;
        public readonly List<int> StepsInFrame = new();
        public readonly List<BodyState[]> States = new();
    }

    private readonly record struct BodyState(JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity, bool Active);

    private static Trace Record(GameLoop loop, HeadlessHost host, List<(RigidBody Game, RigidBody Bare)> pairs, int frames)
    {
        var t = new Trace();
        var moved = new bool[pairs.Count];
        for (int f = 0; f < frames; f++)
        {
            long before = loop.Time.FixedStepCount;
            loop.RunFrame(host.FrameTime);
            int steps = (int)(loop.Time.FixedStepCount - before);
            var states = new BodyState[pairs.Count];
            for (int i = 0; i < pairs.Count; i++)
            {
                var g = pairs[i].Game;
                states[i] = new BodyState(g.Position, g.Orientation, g.Velocity, g.AngularVelocity, g.IsActive);
                if (t.States.Count > 0 && (states[i].Position != t.States[^1][i].Position || states[i].Orientation != t.States[^1][i].Orientation))
                {
                    moved[i] = true;
                }
            }

            t.StepsInFrame.Add(steps);
            t.States.Add(states);
            t.Steps += steps;
            t.Frames++;
        }

        foreach (bool m in moved)
        {
            t.Moved += m ? 1 : 0;
        }

        return t;
    }

    /// <summary>
    /// Each recorded frame: what the game moved since the frame before is put where it was (as the
    /// game moves it), then the world steps as often as the game stepped. Bodies at rest are left to
    /// the bare world, as the game's are left to its own.
    /// </summary>
    private static void Replay(World world, List<(RigidBody Game, RigidBody Bare)> pairs, Trace t, float dt, bool multithreaded)
    {
        for (int f = 0; f < t.Frames; f++)
        {
            var states = t.States[f == 0 ? t.Frames - 1 : f - 1];
            var before = t.States[f <= 1 ? t.Frames - 2 + f : f - 2];
            for (int i = 0; i < pairs.Count; i++)
            {
                var b = pairs[i].Bare;
                var s = states[i];
                if (b.MotionType == MotionType.Static)
                {
                    continue;
                }

                var p = before[i];
                if (s.Position != p.Position || s.Orientation != p.Orientation)
                {
                    b.Position = s.Position;
                    b.Orientation = s.Orientation;
                }

                if (s.Active && (s.Velocity != p.Velocity || s.AngularVelocity != p.AngularVelocity || !b.IsActive))
                {
                    b.Velocity = s.Velocity;
                    b.AngularVelocity = s.AngularVelocity;
                }

                if (b.IsActive != s.Active)
                {
                    b.SetActivationState(s.Active);
                }
            }

            for (int k = 0; k < t.StepsInFrame[f]; k++)
            {
                world.Step(dt, multithreaded);
            }
        }
    }

    public static int RunCommandLine(string[] args)
    {
        int level = 15;
        int frames = 3600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        Log.ToConsole = false;
        var host = new HeadlessHost();
        var loop = new GameLoop(host);
        using var scope = loop.Enter();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-headless-bench-" + Environment.ProcessId));
        var first = GameEntry.Start(loop, new GameStartOptions { Scene = GameplayScene.SceneName, Level = level, Headless = true, NoAds = true });
        if (first == null)
        {
            return 1;
        }

        // As the application's headless run: no draw lists from the start, the scene built for that.
        loop.GetSystem<Vorn.Engine.Render.RenderSystem>().GatherWithoutWindow = false;
        loop.LoadSceneNow(first);
        var ui = loop.GetSystem<UISystem>();
        bool briefing = true;
        for (int i = 0; i < 600 || briefing; i++)
        {
            loop.RunFrame(host.FrameTime);
            if (briefing && ui.FindElement("OkButton")?.GetComponent<Selectable>() is { } ok && ok.IsInteractableInHierarchy())
            {
                briefing = !ui.Click("OkButton");
            }

            if (i > 6000)
            {
                Console.Error.WriteLine("the briefing never offered its OK button");
                return 1;
            }
        }

        var physics = loop.GetSystem<PhysicsSystem>();
        float dt = loop.Time.FixedDeltaTime;
        int per = Math.Max(frames / Blocks, 1);

        // The yardstick of earlier runs: the bodies as copied (boxes), most of them asleep for good,
        // one step of 1/60 s a frame. Kept to compare with.
        using var asleep = Render.ReferenceLoop.CopyBodies(physics, out int bodies);

        // The fair one: the same bodies with the same shapes, moved each frame where the game moved
        // its bodies, awake or asleep as they were, and stepped as often as the game stepped (its
        // fixed step, not one a frame), so the bare world has the same contacts and active bodies.
        var pairs = new List<(RigidBody Game, RigidBody Bare)>();
        using var replay = Render.ReferenceLoop.CopyBodies(physics, pairs, sameShapes: true);
        var trace = Record(loop, host, pairs, per);
        for (int i = 0; i < 300; i++)
        {
            asleep.Step(1f / 60f, physics.Multithreaded);
        }

        Replay(replay, pairs, trace, dt, physics.Multithreaded);

        double game = 0, sleeping = 0, replayed = 0;
        long gameSteps = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            long steps0 = loop.Time.FixedStepCount;
            sw.Restart();
            for (int i = 0; i < per; i++)
            {
                loop.RunFrame(host.FrameTime);
            }

            game += sw.Elapsed.TotalSeconds;
            gameSteps += loop.Time.FixedStepCount - steps0;
            sw.Restart();
            for (int i = 0; i < per; i++)
            {
                asleep.Step(1f / 60f, physics.Multithreaded);
            }

            sleeping += sw.Elapsed.TotalSeconds;
            sw.Restart();
            Replay(replay, pairs, trace, dt, physics.Multithreaded);
            replayed += sw.Elapsed.TotalSeconds;
        }

        int n = per * Blocks;
        int awake = 0, moving = 0;
        foreach (var (g, _) in pairs)
        {
            awake += g.IsActive ? 1 : 0;
        }

        moving = trace.Moved;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} headless: {game * 1000 / n:0.000} ms a frame ({n / 60.0 / game:0}x real time, {(double)gameSteps / n:0.00} physics steps of {dt * 1000:0} ms a frame, {awake} of {pairs.Count} bodies awake at the end)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare Jitter2, the same {pairs.Count} bodies and shapes moved as the game's moved ({moving} moved while recorded), {trace.Steps / (double)trace.Frames:0.00} steps a frame: {replayed * 1000 / n:0.000} ms a frame; ratio {game / replayed:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  (earlier yardstick: {bodies} bodies as boxes left to sleep, one 1/60 s step a frame: {sleeping * 1000 / n:0.000} ms; ratio {game / sleeping:0.00})"));
        loop.Reset();
        return 0;
    }
}
