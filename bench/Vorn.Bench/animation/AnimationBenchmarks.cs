/*
 * Measures two per-frame costs, animating a mixed crowd and mixing audio, on a headless game loop.
 * Setup builds the characters and voices once for each value of Characters, then runs both
 * benchmark bodies many times so that measuring starts on a scene already in motion. AnimationStep
 * and Mix share that loop and carry their state from call to call, and Cleanup resets the loop.
 */
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Bench.Animation;

/// <summary>
/// One animation step of a crowd (robots blending locomotion with the aiming layer and IK, brutes
/// attacking, elephants walking) and one frame of audio mixing with every voice busy. Both should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 2000)]
public class AnimationBenchmarks
{
    private GameLoop.Scope loopScope;

    private readonly List<Animator> animators = new();
    /// <summary>
    /// At 44100 samples a second, 1/60 s is 735 samples, and the buffer holds two values for each.
    /// It is reused so the benchmark itself allocates nothing.
    /// </summary>
    private readonly float[] mixBuffer = new float[2 * 735];
    private GameLoop loop = null!;
    private AudioSystem audio = null!;
    private int frame;

    [Params(20, 60)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        for (int i = 0; i < Characters; i++)
        {
            // The order robot, brute, elephant matters: AnimationStep finds the robots by taking
            // every third animator from index 0. Twenty characters give seven robots, seven brutes
            // and six elephants.
            string kind = (i % 3) switch { 0 => "Robot", 1 => "Brute", _ => "Elephant" };
            var model = kind switch { "Robot" => ModelKit.Robot(loop, i), "Brute" => ModelKit.Brute(loop), _ => ModelKit.Elephant(loop) };
            var a = CharacterAnimators.Attach(model, kind)!;
            animators.Add(a);
            switch (kind)
            {
                case "Robot":
                    a.SetFloat(RobotAnimator.Forward, 0.7f);
                    a.SetFloat(RobotAnimator.Turn, 0.3f);
                    // Robots have indices 0, 3, 6 and so on, so the even test makes every second
                    // one aim.
                    a.SetBool(RobotAnimator.Aim, i % 2 == 0);
                    break;
                case "Brute":
                    a.SetBool(EnemyAnimator.AttackEnter, true);
                    a.SetInteger(EnemyAnimator.AttackNumber, 1 + (i % 3));
                    a.SetTrigger(EnemyAnimator.Attack);
                    break;
                default:
                    a.SetFloat(ElephantAnimator.Y, 1f);
                    break;
            }
        }

        audio = loop.GetSystem<AudioSystem>();
        var src = new SceneObject(loop, "sfx").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        // One request per available voice, to have the mixer working at its limit.
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            src.PlayOneShot(GameSounds.GameplayMusic);
        }

        // 600 rounds of 1/60 s are ten seconds of animation, which puts first-call costs ahead of
        // the measurement.
        for (int i = 0; i < 600; i++)
        {
            AnimationStep();
            Mix();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    [Benchmark]
    public void AnimationStep()
    {
        // Keep the robots' damped parameters moving as gameplay does every frame.
        frame++;
        // The target swings between 0 and 1 with a period of about 628 frames. The 2000 calls of
        // an iteration cover roughly three swings, so each iteration sees a similar mix of blends.
        for (int i = 0; i < animators.Count; i += 3)
        {
            animators[i].SetFloat("Forward", 0.5f + (0.5f * MathF.Sin(frame * 0.01f)), 0.1f, 1f / 60f);
        }

        for (int i = 0; i < animators.Count; i++)
        {
            // The fixed step makes the work independent of how fast the benchmark runs. Evaluation
            // follows the loop above so that it uses this frame's parameters.
            animators[i].Evaluate(1f / 60f);
        }
    }

    [Benchmark]
    public void Mix() => audio.Mix(mixBuffer, 44100);
}
