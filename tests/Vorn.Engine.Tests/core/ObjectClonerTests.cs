/*
 * Checks what Instantiate copies and what it shares when it clones an object with a component full
 * of references. MakeAndCopy builds a Gun that covers the cases, clones it and returns both
 * components. One test changes the copy and expects the original to keep its starting values; the
 * other expects assets, the Counter instance and the delegate to be the same references in both.
 */
using Vorn.Engine.Animation;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Core;

public sealed class ObjectClonerTests : EngineFixture
{
    public sealed class Ammo
    {
        public int Rounds = 30;
        public SceneObject? Muzzle;
        public Mesh? Casing;
        public int[] Magazines = [1, 2];
    }

    /// <summary>
    /// A mutable class like Ammo, but the copy must keep pointing at the one Instance.
    /// </summary>
    public sealed class Counter
    {
        public static Counter Instance { get; } = new();

        public int Count;
    }

    public sealed class Gun : Component
    {
        public Ammo Ammo = new();
        public Ammo? Spare;
        public List<int> Log = new();
        public float[] Heat = [0f, 0f];
        /// <summary>
        /// A record inside an array: copying the array alone would still share its elements.
        /// </summary>
        public Ammo[] Racks = [new Ammo()];
        public Mesh? Body;
        public Material? Paint;
        public AnimatorController? Controller;
        public Counter Shared = Counter.Instance;
        public Action? Callback;
    }

    private (Gun Original, Gun Copy) MakeAndCopy()
    {
        var o = new SceneObject(Loop, "Gun");
        var muzzle = new SceneObject(Loop, "Muzzle");
        // Parented before the copy is made, so the muzzle lies inside the cloned tree and the
        // reference to it has a counterpart to be pointed at.
        muzzle.Transform.SetParent(o.Transform, false);
        var g = o.AddComponent<Gun>();
        g.Ammo.Muzzle = muzzle;
        g.Ammo.Casing = MeshBuilder.CreatePlane(1, 1, Rgba.White, 1, 1);
        // The same record through a second field, to show that the copy keeps the two fields
        // joined.
        g.Spare = g.Ammo;
        g.Body = g.Ammo.Casing;
        g.Paint = new Material("Paint", Rgba.White);
        g.Controller = new AnimatorController("Gun");
        g.Callback = () => { };
        var copy = SceneObject.Instantiate(o, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        return (g, copy.GetComponent<Gun>()!);
    }

    [Fact]
    public void Copy_OwnsItsMutableRecords_ArraysAndLists()
    {
        var (g, c) = MakeAndCopy();

        c.Ammo.Rounds = 5;
        c.Ammo.Magazines[0] = 9;
        c.Log.Add(1);
        c.Heat[1] = 3f;
        c.Racks[0].Rounds = 1;

        Assert.Equal(30, g.Ammo.Rounds);
        Assert.Equal(1, g.Ammo.Magazines[0]);
        Assert.Empty(g.Log);
        Assert.Equal(0f, g.Heat[1]);
        Assert.Equal(30, g.Racks[0].Rounds);
        Assert.NotSame(g.Ammo, c.Ammo);
        Assert.Same(c.Ammo, c.Spare); // one record referenced twice stays one record
        Assert.Same(c.SceneObject.Transform.GetChild(0).SceneObject, c.Ammo.Muzzle); // references inside it point at the copy
    }

    [Fact]
    public void Copy_SharesReadOnlyAssets_AndServices()
    {
        var (g, c) = MakeAndCopy();

        Assert.Same(g.Body, c.Body);
        Assert.Same(g.Ammo.Casing, c.Ammo.Casing);
        Assert.Same(g.Paint, c.Paint);
        Assert.Same(g.Controller, c.Controller);
        Assert.Same(Counter.Instance, c.Shared);
        Assert.Same(g.Callback, c.Callback);
    }
}
