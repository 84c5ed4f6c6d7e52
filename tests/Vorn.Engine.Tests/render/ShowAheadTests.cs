using System.Numerics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Render;

/// <summary>
/// Renderers on objects a scene builds switched off get their batches while the scene loads: they
/// are not drawn until shown, and showing them then makes no batch and grows no list.
/// </summary>
public sealed class ShowAheadTests : EngineFixture
{
    private RenderSystem System => Loop.GetSystem<RenderSystem>();

    private Camera Eye()
    {
        var o = new SceneObject(Loop, "Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 2, 12);
        o.Transform.LookAt(Vector3.Zero);
        return o.AddComponent<Camera>();
    }

    private SceneObject Group(string name, Mesh mesh, Mesh far, Material material, int count)
    {
        var group = new SceneObject(Loop, name);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject(Loop, name + " " + i);
            o.Transform.SetParent(group.Transform, false);
            o.Transform.LocalPosition = new Vector3(i - (count / 2f), 0, 0);
            var r = o.AddComponent<MeshRenderer>().Set(mesh, material);
            r.LodMesh = far;
        }

        group.SetActive(false);
        return group;
    }

    [Fact]
    public void RenderersBuiltSwitchedOff_HaveTheirBatchesAtLoad_AndShowWithoutAllocating()
    {
        SceneObject? wave = null;
        SceneObject? warm = null;
        Loop.Registry.Register("RenderAhead", 95, () =>
        {
            Eye();
            var shown = new SceneObject(Loop, "Shown");
            shown.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(Vector3.One), Material.Lit("ground", Rgba.White));

            // Each group has a mesh and a material of its own, so showing one makes nothing for the other.
            warm = Group("Warm", MeshBuilder.CreateSphere(0.4f), MeshBuilder.CreateBox(new Vector3(0.8f)), Material.Lit("warm", Rgba.Red), 12);
            wave = Group("Wave", MeshBuilder.CreateSphere(0.5f), MeshBuilder.CreateBox(Vector3.One), Material.Lit("wave", Rgba.Green), 12);
        });
        Loop.LoadSceneNow("RenderAhead");
        Frames(2);

        Assert.Equal(1, System.Stats.Instances);
        Assert.True(System.AllBatches.Count >= 5, "batches made at load: " + System.AllBatches.Count);
        int version = System.BatchesVersion;

        // The first group shows first, so what is measured below is the showing itself, not first calls.
        warm!.SetActive(true);
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        wave!.SetActive(true);
        Frames(1);
        long showing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(25, System.Stats.Instances);
        Assert.Equal(version, System.BatchesVersion);
        Assert.True(showing < 256, "showing 12 renderers allocated " + showing + " B (batches made while playing)");
    }
}
