using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Bench.Player;

/// <summary>
/// One headless frame of the robot's practice range with the robot aiming and walking, and a
/// shot every tenth frame, so bullets and impacts are always in flight. Reports time and bytes
/// allocated per frame; in steady state the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 600)]
public class RobotFrameBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private HeadlessHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-bench-robot-" + Environment.ProcessId));
        SettingsStore.SetInt(aimNshoot.BulletsKey, 100_000); // enough for every shot of the run
        host = new HeadlessHost();
        loop = new GameLoop(host);
        loopScope = loop.Enter();
        GameEntry.Start(loop, new GameStartOptions { Scene = RobotRangeScene.Name, Headless = true, NoAds = true });
        loop.LoadSceneNow(RobotRangeScene.Name);
        loop.RunFrame(host.FrameTime);

        // Aim, then warm the pools and caches with a few hundred frames of the same work.
        loop.Input.SetMouseButton(1, true);
        loop.RunFrame(host.FrameTime);
        loop.Input.SetMouseButton(1, false);
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "robot range frame, aiming and firing")]
    public void Frame()
    {
        frame++;
        var input = loop.Input;
        input.SetMouseButton(0, frame % 10 == 0);
        input.SetKey(Key.A, frame / 120 % 2 == 0);
        input.SetKey(Key.D, frame / 120 % 2 == 1);
        loop.RunFrame(host.FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();
}
