/*
 * Checks which loop counts as running on a thread and which loop new objects join. Enter and
 * RunFrame set the running loop for a while and put the previous one back, and Probe records what
 * a component sees during its Update. Several tests keep loop a entered while they work on loop b,
 * so code that wrongly used the running loop instead of the one it was given would put its objects
 * in a and fail.
 */
using System.Reflection;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

/// <summary>The loop a thread runs: set by frames, scene switches and Enter scopes, never made up.</summary>
public sealed class LoopScopeTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Stays null until the first Update, so a frame that skipped the component fails the test
        /// too.
        /// </summary>
        public GameLoop? SeenInUpdate;

        protected internal override void Update() => SeenInUpdate = GameLoop.Running;
    }

    [Fact]
    public void OutsideEveryLoop_TheStaticViewsThrow_AndNoLoopIsMade()
    {
        Assert.Null(GameLoop.RunningOrNull);
        var ex = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("No game loop is running on this thread", ex.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Find("Orphan"));
        // Asked again because the two failed calls above must not have left a loop behind.
        Assert.Null(GameLoop.RunningOrNull);
    }

    [Fact]
    public void Scopes_Nest_AndEachRestoresTheOneBefore()
    {
        var a = new GameLoop(new HeadlessHost());
        var b = new GameLoop(new HeadlessHost());
        using (a.Enter())
        {
            Assert.Same(a, GameLoop.Running);
            using (b.Enter())
            {
                Assert.Same(b, GameLoop.Running);
            }

            Assert.Same(a, GameLoop.Running);
        }

        Assert.Null(GameLoop.RunningOrNull);
    }

    [Fact]
    public void AFrame_RunsItsOwnLoop_AndGivesTheThreadBackAsItWas()
    {
        var a = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        var b = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        Probe probe;
        using (a.Enter())
        {
            // Built in b while a is entered: the loop passed to the constructor decides, not the
            // running one.
            probe = new SceneObject(b, "InB").AddComponent<Probe>();
            b.RunFrame(1f / 60f);
            Assert.Same(a, GameLoop.Running);
        }

        Assert.Same(b, probe.SeenInUpdate);
        Assert.Same(b, probe.Loop);
        Assert.Same(b, probe.SceneObject.Scene.Loop);
        Assert.Null(GameLoop.RunningOrNull);
    }

    [Fact]
    public void ObjectsOfTwoLoops_StayInTheirOwnScenes()
    {
        var a = new GameLoop(new HeadlessHost());
        var b = new GameLoop(new HeadlessHost());
        var inA = new SceneObject(a, "Same");
        var inB = new SceneObject(b, "Same");
        Assert.Contains(inA, a.Scenes.Active.Objects);
        Assert.DoesNotContain(inA, b.Scenes.Active.Objects);
        Assert.Contains(inB, b.Scenes.Active.Objects);
        using (b.Enter())
        {
            Assert.Same(inB, SceneObject.Find("Same"));
        }
    }

    [Fact]
    public void SceneBuildersAndTemplates_AreGivenTheLoopThatBuildsThem()
    {
        var a = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        var b = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        // These three stay null until a builder or template runs, so each assertion also proves
        // that the delegate was called.
        GameLoop? builtIn = null;
        GameLoop? grownIn = null;
        GameLoop? templateIn = null;
        b.Registry.Register("Once", 0, loop =>
        {
            builtIn = loop;
            new SceneObject(loop, "Built");
        });
        b.Registry.Register("Grown", 1, Grow);
        // GetMethod finds Defined only while it is a non-public static method; otherwise it
        // returns null, which the "!" merely hides from the compiler.
        SceneDefinitionAttribute.Register(b.Registry, [new SceneDefinition("Defined", 2, typeof(LoopScopeTests).GetMethod(nameof(Defined), BindingFlags.NonPublic | BindingFlags.Static)!)]);
        var template = new Prefab("Shard", loop =>
        {
            templateIn = loop;
            return new SceneObject(loop, "Shard");
        });

        using (a.Enter())
        {
            b.LoadSceneNow("Once");
            Assert.Same(b, builtIn);
            // Loading "Once" left "Built" as the first object of b's scene. It serves as parent
            // because this Instantiate overload takes no loop, and the copy must follow the parent
            // into b although a is entered.
            var parent = b.Scenes.Active.Objects[0].Transform;
            var shard = SceneObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent);
            Assert.Same(b, templateIn);
            Assert.Same(b, shard.Loop);
            // Cleared so that the value from the first Instantiate cannot satisfy the check on the
            // second.
            templateIn = null;
            var loose = SceneObject.Instantiate(b, template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Assert.Same(b, templateIn);
            Assert.Same(b, loose.Loop);
            Assert.Null(loose.Transform.Parent);

            b.LoadSceneNow("Grown");
            Assert.Same(b, grownIn);
            b.LoadSceneNow("Defined");
            Assert.Equal("Defined", b.Scenes.Active.Objects[0].Name);
            Assert.Empty(a.Scenes.Active.Objects);
            Assert.Same(a, GameLoop.Running);
        }

        // An iterator, so its body runs only once the load steps through it; grownIn being set
        // shows that LoadSceneNow did so before returning.
        IEnumerable<float> Grow(GameLoop loop)
        {
            grownIn = loop;
            new SceneObject(loop, "Grown");
            yield return 1f;
        }
    }

    private static void Defined(GameLoop loop) => new SceneObject(loop, "Defined");
}
