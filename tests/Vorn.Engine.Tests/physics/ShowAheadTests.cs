using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

/// <summary>
/// Colliders of objects a scene builds switched off get their shapes and a spare body while the
/// scene loads: switching them on later creates no body, and they then collide and are found as
/// any other.
/// </summary>
public sealed class ShowAheadTests : PhysicsFixture
{
    private SceneObject Crowd(string name, float x)
    {
        var group = new SceneObject(Loop, name);
        for (int i = 0; i < 3; i++)
        {
            // A trigger zone, a switched-off hit box and a standalone post.
            var zone = new SceneObject(Loop, "Zone");
            zone.Transform.SetParent(group.Transform, false);
            zone.Transform.LocalPosition = new Vector3(x + (i * 2f), 1f, 0);
            zone.AddComponent<CapsuleCollider>().IsTrigger = true;
            zone.AddComponent<Recorder>();
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Enabled = false;
            var post = new SceneObject(Loop, "Post");
            post.Transform.SetParent(group.Transform, false);
            post.Transform.LocalPosition = new Vector3(x + (i * 2f), 0.5f, 3f);
            post.AddComponent<BoxCollider>();
        }

        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Loads a scene that builds two switched-off groups, switches the first on (so first calls are
    /// behind us), then returns the second and the bytes switching it on allocated.
    /// </summary>
    private (SceneObject Later, long Bytes) ShowSecondOfTwo(string scene, int index, Func<string, float, SceneObject> build, float firstX, float laterX)
    {
        SceneObject? first = null;
        SceneObject? later = null;
        Loop.Registry.Register(scene, index, () =>
        {
            Ground();
            first = build("First", firstX);
            later = build("Later", laterX);
        });
        Loop.LoadSceneNow(scene);
        Frames(2);
        first!.SetActive(true);
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        later!.SetActive(true);
        return (later, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CollidersBuiltSwitchedOff_AreMadeAtLoad_AndTheirFirstSwitchingOnCreatesNoBody()
    {
        var (later, showing) = ShowSecondOfTwo("BodiesAhead", 98, Crowd, -6f, 4f);

        Assert.True(showing < 1024, "switching on nine colliders allocated " + showing + " B");
        Box(new Vector3(4f, 3f, 0f), size: 0.4f, name: "Dropped");
        Seconds(2f);
        Assert.Contains("TriggerEnter:Dropped", later.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!.Calls);
        Assert.True(World.Raycast(new Vector3(4f, 0.5f, 10f), -Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Post", hit.Collider!.Name);
    }

    private SceneObject Squad(string name, float x)
    {
        var group = new SceneObject(Loop, name);
        for (int i = 0; i < 4; i++)
        {
            // A walker with a kinematic fist carrying a hit box.
            var walker = new SceneObject(Loop, "Walker");
            walker.Transform.SetParent(group.Transform, false);
            walker.Transform.LocalPosition = new Vector3(x + (i * 2f), 1f, 0);
            walker.AddComponent<CapsuleCollider>();
            walker.AddComponent<Rigidbody>().Mass = 70f;
            var fist = new SceneObject(Loop, "Fist");
            fist.Transform.SetParent(walker.Transform, false);
            fist.Transform.LocalPosition = new Vector3(0.6f, 0.2f, 0f);
            var box = fist.AddComponent<SphereCollider>();
            box.Radius = 0.2f;
            box.IsTrigger = true;
            fist.AddComponent<Rigidbody>().IsKinematic = true;
        }

        group.SetActive(false);
        return group;
    }

    [Fact]
    public void BodiesBuiltSwitchedOff_GetTheirRecordsAtLoad_AndTheirFirstSwitchingOnAllocatesLittle()
    {
        var (later, showing) = ShowSecondOfTwo("SquadsAhead", 96, Squad, -8f, 4f);

        Assert.True(showing < 1024, "switching on eight bodies and their colliders allocated " + showing + " B");

        // They then stand on the ground and their fists stay on their bodies, as new ones would.
        Seconds(1f);
        var walker = later.Transform.GetChild(0);
        Assert.InRange(walker.Position.Y, 0.9f, 1.1f);
        Assert.True(Vector3.Distance(walker.GetChild(0).LocalPosition, new Vector3(0.6f, 0.2f, 0f)) < 1e-3f);
    }
}
