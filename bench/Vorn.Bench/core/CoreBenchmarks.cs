/*
 * Measures message sending and delayed calls on one scene object in a headless loop. Setup builds
 * the loop, enters its scope and places the receiver between two components without matching
 * methods; the benchmarks then reuse that state, so Total keeps growing across calls.
 */
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench.Core;

/// <summary>Messages by name and delayed calls: the per-call cost once receivers are cached.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private GameLoop.Scope loopScope;

    private SceneObject target = null!;
    private Receiver receiver = null!;
    private GameLoop loop = null!;

    public sealed class Receiver : Component
    {
        public float Total;

        public void ApplyDamage(float amount) => Total += amount;

        public void Ping() => Total += 1;
    }

    public sealed class Other : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        target = new SceneObject(loop, "target");
        target.AddComponent<Other>();
        receiver = target.AddComponent<Receiver>();
        target.AddComponent<Other>();
        // One send before measuring keeps the first lookup of this message out of the figures.
        target.SendMessage("ApplyDamage", 1f);
    }

    [Benchmark]
    public void SendMessageWithFloat() => target.SendMessage("ApplyDamage", 20f);

    [Benchmark]
    public void SendMessageNoReceiver() => target.SendMessage("Nothing", 20f);

    [Benchmark]
    public void InvokeAndRunFrame()
    {
        // The figure includes a whole frame; compare it with EmptyFrame to see what the delayed
        // call adds.
        receiver.Invoke("Ping", 0f);
        loop.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void EmptyFrame() => loop.RunFrame(1f / 60f);
}
