/*
 * Checks ray casts, sphere casts and sphere overlaps against small scenes of static boxes, trigger
 * zones and bodies. Each test builds its scene, steps the loop at least one frame and only then
 * queries, comparing names, distances and points with values worked out from the box sizes.
 * Corridor supplies the shared row of three targets, which differ in layer and trigger state so
 * that a mask or trigger switch picks out a known one.
 */
using System.Numerics;
using Vorn.Engine.Physics;
using Q = Vorn.Engine.Physics.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    // Along −Z from the origin: a solid wall on layer 1 at z −3, a trigger on layer 2 at z −6, a wall on layer 3 at z −9.
    private void Corridor()
    {
        StaticBox(new Vector3(0, 0, -3), new Vector3(4, 4, 1), layer: 1, name: "Wall1");
        StaticBox(new Vector3(0, 0, -6), new Vector3(4, 4, 1), layer: 2, trigger: true, name: "Zone2");
        StaticBox(new Vector3(0, 0, -9), new Vector3(4, 4, 1), layer: 3, name: "Wall3");
        Frames(1);
    }

    /// <summary>
    /// Distances are to the near faces: the boxes are 1 m thick, so the wall centred at z -3 is met
    /// at 2.5. Masking out layer 1 and ignoring triggers passes over both Wall1 and Zone2 and
    /// leaves Wall3 at 8.5. In the null row the mask selects just the trigger's layer while
    /// triggers are ignored, so nothing remains.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.AllLayers, QueryTriggers.Ignore, "Wall1", 2.5f)]
    [InlineData(~(1 << 1), QueryTriggers.Ignore, "Wall3", 8.5f)]
    [InlineData(~(1 << 1), QueryTriggers.Collide, "Zone2", 5.5f)]
    [InlineData(1 << 2, QueryTriggers.Ignore, null, 0f)]
    [InlineData(1 << 3, QueryTriggers.Collide, "Wall3", 8.5f)]
    public void RayAndSphereCasts_RespectMaskAndTriggerSwitch(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        Corridor();
        bool swept = Q.SphereCast(new Vector3(0.13f, 0.07f, 0), 0.25f, -Vector3.UnitZ, out var sweep, 50f, mask, triggers);
        Assert.Equal(expected != null, swept);
        if (expected != null)
        {
            Assert.Equal(expected, sweep.SceneObject.Name);
            // A sweep's distance is how far the sphere's centre travels, so it stops one radius
            // short of the face: 2.5 - 0.25 = 2.25 for Wall1.
            Assert.Equal(distance - 0.25f, sweep.Distance, 2);
        }

        bool found = Q.Raycast(new Vector3(0.13f, 0.07f, 0), -Vector3.UnitZ, out var hit, 50f, mask, triggers);

        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector3(0.13f, 0.07f, -distance), hit.Point);
            Assert.True(hit.Normal.Z > 0.99f);
            // StaticBox adds no Rigidbody, so a hit on it has a collider but no body.
            Assert.Null(hit.Rigidbody);
        }
    }

    [Fact]
    public void RaycastAll_ReturnsEveryHitNearestFirst_AndStopsAtMaxDistance()
    {
        Corridor();
        var buffer = new RaycastHit[8];
        int n = Q.RaycastAll(new Vector3(0.1f, 0.1f, 0), -Vector3.UnitZ, buffer, 50f, LayerMask.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "Wall1", "Zone2", "Wall3" }, buffer.Take(n).Select(h => h.SceneObject.Name));

        // Zone2 at 5.5 is within the 7 m reach, so its absence shows that triggers are skipped
        // when the switch is left out. Wall3 at 8.5 is beyond the reach.
        n = Q.RaycastAll(new Vector3(0.1f, 0.1f, 0), -Vector3.UnitZ, buffer, 7f);
        Assert.Equal(new[] { "Wall1" }, buffer.Take(n).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void SphereCast_HitsTheFirstColliderInTheSweep_AndMapsToTheBody()
    {
        Ground();
        var crate = Box(new Vector3(0.4f, 0.5f, -5f), name: "Crate");
        Frames(2);

        // The sphere's underside is at 0.5 - 0.5 = 0, so it grazes the ground along the whole
        // sweep, and the crate must still be the hit. The crate's near face is at -5 + 0.5 = -4.5,
        // which the sphere's front reaches after 4 m.
        Assert.True(Q.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, -Vector3.UnitZ, out var hit, 20f, LayerMask.AllLayers));
        Assert.Same(crate, hit.Rigidbody);
        Assert.Equal("Crate", hit.Transform.SceneObject.Name);
        Assert.Equal(4f, hit.Distance, 1);
        Assert.Equal(-4.5f, hit.Point.Z, 1);
        Assert.InRange(hit.Point.X, 0f, 0.2f);
        Assert.True(hit.Normal.Z > 0.9f);

        // Straight down from above the ground: the ground probe of a character.
        Assert.True(Q.SphereCast(new Vector3(3, 1.2f, 0), 0.2f, -Vector3.UnitY, out hit, 2f));
        Assert.Equal("Ground", hit.SceneObject.Name);
        // The centre starts at 1.2 and stops one radius above the slab, 1.2 - 0.2 = 1 m of travel.
        // The last cast allows just 0.5 m and so must miss.
        Assert.Equal(1f, hit.Distance, 2);
        Assert.Equal(new Vector3(3, 0, 0), hit.Point, new Vector3Comparer(0.02f));
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(Q.SphereCast(new Vector3(3, 1.2f, 0), 0.2f, -Vector3.UnitY, out _, 0.5f));
    }

    [Fact]
    public void OverlapSphere_ReportsEachColliderOnce_ByMaskAndTriggerSwitch()
    {
        StaticBox(new Vector3(1, 0, 0), Vector3.One, layer: 1, name: "Near");
        StaticBox(new Vector3(0, 0, 1.2f), Vector3.One, layer: 2, trigger: true, name: "Zone");
        StaticBox(new Vector3(6, 0, 0), Vector3.One, layer: 1, name: "Far");
        // Its nearest corner is at (1.3, 1.3), about 1.84 m from the origin: outside the 1.5 m
        // sphere although both coordinates are below 1.5.
        StaticBox(new Vector3(1.4f, 1.4f, 0), new Vector3(0.2f), layer: 1, name: "Corner"); // inside the box around the sphere only
        var parent = new SceneObject(Loop, "Truck");
        var rb = parent.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        parent.Transform.Position = new Vector3(-1.2f, 0, 0);
        for (int i = 0; i < 2; i++)
        {
            var part = new SceneObject(Loop, "Part" + i);
            part.Transform.SetParent(parent.Transform, false);
            part.Transform.LocalPosition = new Vector3(0, i * 0.6f, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }

        Frames(1);
        var buffer = new Collider[8];
        // Reads just the first count entries, since the buffer is reused and may hold results of
        // an earlier query. Sorting makes the comparison independent of the order in which
        // colliders are reported.
        string[] Names(int count) => buffer.Take(count).Select(c => c.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();

        Assert.Equal(new[] { "Near", "Part0", "Part1" }, Names(Q.OverlapSphere(Vector3.Zero, 1.5f, buffer)));
        Assert.Equal(new[] { "Near", "Part0", "Part1", "Zone" }, Names(Q.OverlapSphere(Vector3.Zero, 1.5f, buffer, LayerMask.AllLayers, QueryTriggers.Collide)));
        Assert.Equal(new[] { "Zone" }, Names(Q.OverlapSphere(Vector3.Zero, 1.5f, buffer, 1 << 2, QueryTriggers.Collide)));
        int n = Q.OverlapSphere(Vector3.Zero, 1.5f, buffer);
        Assert.All(buffer.Take(n).Where(c => c.Name.StartsWith("Part", StringComparison.Ordinal)), c => Assert.Same(rb, c.AttachedRigidbody));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, -1f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void Queries_WithBadInput_WarnAndFindNothing(float dx, float dy, float dz)
    {
        Corridor();
        // An infinite dy is a marker here and is not passed on as a direction: that row tests a
        // NaN origin with a valid direction. The other two rows test a zero and a NaN direction
        // from a valid origin.
        var origin = float.IsInfinity(dy) ? new Vector3(float.NaN, 0, 0) : Vector3.Zero;
        var dir = float.IsInfinity(dy) ? -Vector3.UnitZ : new Vector3(dx, dy, dz);

        Assert.False(Q.Raycast(origin, dir, out _, 50f));
        Assert.False(Q.SphereCast(origin, 0.3f, dir, out _, 50f));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two points within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees for any pair.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
