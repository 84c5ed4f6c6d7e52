using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Bench.Gameplay;

/// <summary>
/// "headless [--level 15] [--frames 3600]": a level's headless frames (its briefing closed, as a
/// player would) against a bare Jitter2 loop stepping the same bodies (boxes of their shapes'
/// bounds) at the same fixed 1/60 s, in one process, blocks alternating. Prints both and the ratio.
/// </summary>
public static class HeadlessVsBare
{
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

        loop.LoadSceneNow(first);
        loop.GetSystem<Vorn.Engine.Render.RenderSystem>().GatherWithoutWindow = false;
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
        using var bare = Render.ReferenceLoop.CopyBodies(physics, out int bodies);
        for (int i = 0; i < 300; i++)
        {
            bare.Step(1f / 60f, physics.Multithreaded);
        }

        const int blocks = 6;
        int per = Math.Max(frames / blocks, 1);
        double game = 0, reference = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            sw.Restart();
            for (int i = 0; i < per; i++)
            {
                loop.RunFrame(host.FrameTime);
            }

            game += sw.Elapsed.TotalSeconds;
            sw.Restart();
            for (int i = 0; i < per; i++)
            {
                bare.Step(1f / 60f, physics.Multithreaded);
            }

            reference += sw.Elapsed.TotalSeconds;
        }

        int n = per * blocks;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} headless: {game * 1000 / n:0.000} ms a frame ({n / 60.0 / game:0}x real time); bare Jitter2 stepping the same {bodies} bodies: {reference * 1000 / n:0.000} ms a step; ratio {game / reference:0.00}"));
        loop.Reset();
        return 0;
    }
}
