using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Enemies;

/// <summary>The depot brute of level 4 against the player's elephant, in the shipped gameplay scene.</summary>
public sealed class ElephantStandOffTests : GameplayFixture
{
    /// <summary>
    /// The elephant stands still in the brute's path, turned so the brute walks up to its head, its
    /// flank, its rump or a shoulder: the brute stops outside the animal's body, close enough that
    /// its swings land on the shared health pool.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void DepotBrute_StopsOutsideTheElephantsBody_AndItsSwingsLand(float approachBearing)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(4, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();

        // The last guard's group comes in once the containers and the gunner are done; bring it in now.
        var group = c.CurrentLevelData!.Objectives[3].Targets!;
        group.SetActive(true);
        var brute = group.GetComponentInChildren<BaseBehaviour>()!;
        Seconds(1.5f); // on its route and facing the way it walks

        var elephant = c.PlayerMain!;
        Assert.Equal("Player", elephant.Tag);
        Assert.NotNull(elephant.GetComponent<ElephantAIController>());
        var at = brute.Transform.Position + (brute.Transform.Forward * 9f);
        var toBrute = brute.Transform.Position - at;
        float yaw = (MathF.Atan2(-toBrute.X, -toBrute.Z) * (180f / MathF.PI)) + approachBearing;
        elephant.Transform.Position = at;
        elephant.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var body = elephant.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Rotation = elephant.Transform.Rotation;

        var box = elephant.GetComponent<BoxCollider>()!;
        float bruteRadius = brute.GetComponent<CapsuleCollider>()!.Radius;
        var pool = PlayerHealthManager.Instance!;
        float before = pool.playerHealthAmount;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 12; i++)
        {
            Frames(1);
            closest = MathF.Min(closest, GapToBox(brute.Transform.Position, elephant.Transform, box));
        }

        float end = GapToBox(brute.Transform.Position, elephant.Transform, box);
        Console.WriteLine($"approach {approachBearing}: closest {closest:0.000} m, end {end:0.000} m from the body's box (brute radius {bruteRadius:0.000}), pool {before} -> {pool.playerHealthAmount}");
        Assert.Same(elephant.Transform, brute.View!.Target);
        Assert.True(brute.View.LookAt != null && brute.View.LookAt.SceneObject.Tag == "LookAt", "the brute has no aiming point on the elephant");
        Assert.True(closest >= bruteRadius - 0.3f, $"the brute's centre came within {closest} m of the elephant's body");
        if (approachBearing % 90f == 0f)
        {
            // Square on to a side, the brute's own body stays off the elephant's.
            Assert.True(closest >= bruteRadius - 0.02f, $"the brute's centre came within {closest} m of the elephant's side");
        }

        Assert.True(end < brute.AttackRange, $"the brute stopped {end} m from the elephant, out of reach");
        Assert.True(pool.playerHealthAmount < before, "the brute's swings never landed on the elephant");
        Assert.Contains(Log.Captured, e => e.Text.StartsWith("GiveDamage of ElephantHealthManager called with Amount ", StringComparison.Ordinal));
        Assert.True(Flat(elephant.Transform.Position - at) < 0.01f, "the brute pushed the elephant");
    }

    /// <summary>Flat distance from a point to the footprint of the box collider (negative inside it).</summary>
    private static float GapToBox(Vector3 point, Transform owner, BoxCollider box)
    {
        var local = Vector3.Transform(point - owner.Position, Quaternion.Conjugate(owner.Rotation)) - box.Center;
        float hx = box.Size.X / 2f;
        float hz = box.Size.Z / 2f;
        float dx = MathF.Abs(local.X) - hx;
        float dz = MathF.Abs(local.Z) - hz;
        if (dx < 0f && dz < 0f)
        {
            return MathF.Max(dx, dz);
        }

        return new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
