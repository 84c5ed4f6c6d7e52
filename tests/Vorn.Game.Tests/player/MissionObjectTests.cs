/*
 * End-to-end checks of mission objects in the real "GamePlay" scene, plus direct checks of the
 * spawn manager in an empty one. A mission test calls Load first, because Level and Robot read the
 * controller that it stores; it then builds a rescue or a vehicle under the level object, feeds
 * scripted joystick input and lets simulated time pass. Results are read from the active flags of
 * the parts, from Game.Objectives compared with a value noted earlier, and from the captured log.
 * The two segment helpers serve the test of how the passenger is carried, which measures joints in
 * the robot's own space.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Models;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Player;

public sealed class MissionObjectTests : GameplayFixture
{
    /// <summary>
    /// Stays null until Load has run, so Level and Robot cannot be used before it.
    /// </summary>
    private Vorn_GameController controller = null!;

    /// <summary>
    /// currentLevel counts from 1 and the array from 0: level 1 is Levels[0].
    /// </summary>
    private SceneObject Level => controller.Levels[controller.currentLevel - 1].LevelObject!;

    private SceneObject Robot => controller.PlayerMain!;

    /// <summary>
    /// Goes in through the menus as a player would, so level and robot are chosen before the scene
    /// loads. The two frames after loading come before the controller is looked up by tag, and the
    /// two after OkPresssed let the game act on the dismissed briefing before a test places
    /// anything.
    /// </summary>
    private void Load(int level, int player = 0)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, player);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        controller.OkPresssed();
        Frames(2);
    }

    /// <summary>
    /// Only hands the script to the loop; nothing moves until the caller runs frames. Each script
    /// line is a time in seconds, a command and its arguments, so "2.5 axis ... 0" lets go of the
    /// stick two and a half seconds in. An axis keeps its value until a later line changes it,
    /// hence the closing 0.
    /// </summary>
    private void Play(string script)
    {
        Loop.AddInputFeeder(InputScript.Parse(script, "mission test"));
    }

    private static Vector3 Ahead(SceneObject o, float metres) => o.Transform.Position + (o.Transform.Forward * metres);

    [Fact]
    public void Rescue_FromTouchToDropOff_FadesTwice_CarriesThePassenger_AndCountsOnce()
    {
        Load(1);
        // Taken before any walking: the drop-off is laid out from this place, 7 m behind, while
        // the person stands 4 m ahead. The first walk therefore cannot touch the pad, and delivery
        // needs a turn.
        var start = Robot.Transform.Position;
        var parts = MissionObjects.Rescue(Level, "Survivor", Ahead(Robot, 4f) with { Y = 0f }, 180f, start + (Robot.Transform.Forward * -7f) with { Y = 0f }, 1);
        var pad = parts.DropOff.SceneObject;
        // Noted once the rescue exists, so the later comparisons see only what pick-up and
        // delivery change.
        int objectives = Game.Objectives;
        Frames(2);
        Assert.False(pad.ActiveSelf);
        Assert.True(parts.Arrow.ActiveSelf);

        // Walk into the person.
        Play("0 axis \"Joystick Move Y\" 1\n2.5 axis \"Joystick Move Y\" 0\n");
        var fade = SceneObject.FindFirstObjectOfType<UIFader>()!.uiElement!;
        float darkest = 0f;
        // The alpha is sampled after every frame because the dark moment is short and would be
        // missed by a single look. The loop ends on the frame in which the passenger appears, so
        // the peak above 0.95 must have come by then: the swap from person to passenger happens
        // behind a dark screen.
        for (int i = 0; i < 240 && !parts.Passenger.ActiveSelf; i++)
        {
            Frames(1);
            darkest = MathF.Max(darkest, fade.Alpha);
        }

        Assert.True(parts.Passenger.ActiveSelf, "picked up; robot at " + Robot.Transform.Position + " from " + start + " person at " + parts.Person.Transform.Position + " layer " + Robot.Layer + " colliders " + string.Join(",", Robot.GetComponentsInChildren<Collider>().Select(c => c.SceneObject.Name + ":" + c.GetType().Name + ":" + c.IsTrigger + ":" + c.SceneObject.Layer)));
        Assert.True(darkest > 0.95f, "the screen went dark for the pick-up");
        Assert.False(parts.Person.SceneObject.ActiveSelf);
        Assert.False(parts.Arrow.ActiveSelf);
        Assert.True(pad.ActiveSelf);
        Assert.False(parts.Person.GetComponent<MiniMapItem>()!.IsMarkerVisible);
        Seconds(1f);
        Assert.True(fade.Alpha < 0.05f, "the screen cleared");
        // The passenger rides at the robot's chest, in its arms.
        var carried = parts.Passenger.GetComponent<CarriedPassenger>()!;
        Assert.True(carried.InArms!.ActiveSelf);
        Assert.False(carried.OnBack!.ActiveSelf);
        Assert.InRange(Vector3.Distance(parts.Passenger.Transform.Position, Robot.Transform.Position), 0.5f, 2f);
        // Picking up alone does not count; the objective falls only on delivery.
        Assert.Equal(objectives, Game.Objectives);

        // Turn round and walk onto the pad.
        Play("0 axis \"Joystick Move Y\" -1\n8 axis \"Joystick Move Y\" 0\n");
        // The passenger disappearing marks the delivery, so the run stops there instead of after a
        // fixed time.
        RunTo(() => !parts.Passenger.ActiveSelf, 900);
        Assert.True(parts.DropOff.isCollisionDone);
        Assert.False(pad.ActiveSelf);
        Assert.Equal(objectives - 1, Game.Objectives);

        // Walking over the place again counts nothing more.
        Play("0 axis \"Joystick Move Y\" 1\n1 axis \"Joystick Move Y\" -1\n2 axis \"Joystick Move Y\" 0\n");
        // The script walks one second forward and one back, then stops at 2 s; the third second
        // leaves time for a late count to show.
        Seconds(3f);
        Assert.Equal(objectives - 1, Game.Objectives);
    }

    /// <summary>
    /// Runs frames until the condition holds and fails with the robot's position if it still does
    /// not after maxFrames. The condition is tested before each frame, so one that already holds
    /// costs none, and once more at the end, so it must have no side effects.
    /// </summary>
    private void RunTo(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Frames(1);
        }

        Assert.True(done(), "robot at " + Robot.Transform.Position);
    }

    /// <summary>
    /// Runs once for each of four selectable robots, since the pose has to fit every body.
    /// Distances are taken between joints in the robot's space, which makes the limits independent
    /// of where it stands and which way it faces.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rescue_CarriedPassenger_HangsOverTheRobotsLeftShoulder_HeldByItsLeftArm_AndStaysClearOfTheCrosshair(int player)
    {
        Load(1, player);
        // The drop-off lies 30 m behind, far out of reach of the 2.5 s walk forward, so the
        // passenger is still being carried when the pose is measured.
        var parts = MissionObjects.Rescue(Level, "Survivor", Ahead(Robot, 3f) with { Y = 0f }, 180f, (Robot.Transform.Position - (Robot.Transform.Forward * 30f)) with { Y = 0f }, 1);
        Play("0 axis \"Joystick Move Y\" 1\n2.5 axis \"Joystick Move Y\" 0\n");
        RunTo(() => parts.Passenger.ActiveSelf, 300);
        // Gives the fade and the carrying pose time to settle before any joint is read.
        Seconds(2f);
        var held = parts.Passenger.GetComponent<CarriedPassenger>()!.InArms!;
        Assert.True(held.ActiveInHierarchy);

        // In the robot's own space: forward is -Z, its left is -X.
        Vector3 Robotwise(Vector3 p) => Robot.Transform.InverseTransformPoint(p);
        // Reads a joint of the carried figure by name and maps it from world space into the
        // robot's. A joint name that does not exist fails here on the null.
        Vector3 Passenger(string joint) => Robotwise(held.Transform.Find(joint)!.Position);
        var shoulder = Robotwise(Robot.Transform.Find("UpperArm.L")!.Position);
        var hips = Passenger("Hips");
        var head = Passenger("Head");
        var feet = (Passenger("Foot.L") + Passenger("Foot.R")) * 0.5f;
        // Left is negative X, so the hips must lie left of the body's middle but at most 0.2 m
        // beyond the shoulder. With the shoulder at -0.3, anything between -0.5 and -0.05 passes.
        Assert.True(hips.X < -0.05f && hips.X > shoulder.X - 0.2f, "hips over the left shoulder, across: " + hips + " shoulder " + shoulder);
        Assert.InRange(hips.Y - shoulder.Y, 0.02f, 0.4f);
        Assert.InRange(hips.Z, -0.25f, 0.25f);
        // Positive Z is behind the robot, so the head must be at least 0.15 m back and 0.2 m below
        // the hips; the feet are held to the opposite sign of Z.
        Assert.True(head.Z > 0.15f && head.Y < hips.Y - 0.2f, "head hangs down the robot's back: " + head + " hips " + hips);
        Assert.True(feet.Z < -0.1f && feet.Y < hips.Y - 0.3f, "legs hang down its front: feet " + feet + " hips " + hips);

        // The robot's left arm is wrapped round the passenger's legs: the forearm runs across the
        // front of both thighs, close to each, and the hand closes on the inner one.
        var elbow = Robotwise(Robot.Transform.Find("LowerArm.L")!.Position);
        var hand = Robotwise(Robot.Transform.Find("Hand.L")!.Position);
        foreach (var side in new[] { ".L", ".R" })
        {
            var hip = Passenger("UpperLeg" + side);
            var knee = Passenger("LowerLeg" + side);
            // Distance alone would also accept an arm behind the legs, so the nearest points are
            // returned too and compared along Z, where the smaller value is further forward.
            float apart = SegmentToSegment(elbow, hand, hip, knee, out var onArm, out var onThigh);
            Assert.True(apart < 0.14f, "forearm " + elbow + "-" + hand + " is " + apart + " m from thigh " + side + " " + hip + "-" + knee);
            Assert.True(onArm.Z < onThigh.Z, "forearm in front of thigh " + side + ": " + onArm + " vs " + onThigh);
        }

        // Takes the closer of the two thighs, so the check does not depend on which of them lies
        // on the inside.
        float toInner = MathF.Min(ToSegment(hand, Passenger("UpperLeg.L"), Passenger("LowerLeg.L")), ToSegment(hand, Passenger("UpperLeg.R"), Passenger("LowerLeg.R")));
        Assert.True(toInner < 0.12f, "left hand " + hand + " is " + toInner + " m from the passenger's nearer thigh");
        Assert.True(elbow.X < hand.X - 0.1f, "the elbow is out to the left of the hand: " + elbow + " " + hand);

        // Aiming, the passenger stays out of the crosshair's way.
        Play("0 press Zoom\n");
        // The script presses Zoom without releasing it, so the robot is still aiming when the view
        // is measured.
        Seconds(1.5f);
        Assert.True(aimNshoot.Aiming);
        var view = SceneObject.FindWithTag(Camera.MainCameraTag)!.Transform;
        // Starts at the widest possible angle, so the first part measured can only lower it.
        float nearest = 180f;
        foreach (var part in held.GetComponentsInChildren<MeshRenderer>())
        {
            var to = Vector3.Normalize(part.Transform.Position - view.Position);
            // The angle between the view direction and the line to the part, in degrees. Rounding
            // can push the dot product of two unit vectors slightly past 1, for which Acos gives
            // NaN; the clamp prevents that. The limit of 8 degrees corresponds to a dot product of
            // about 0.990.
            nearest = MathF.Min(nearest, MathF.Acos(Math.Clamp(Vector3.Dot(to, view.Forward), -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.True(nearest > 8f, "a part of the passenger is " + nearest + " degrees from the crosshair");
    }

    /// <summary>The least distance between segments p0-p1 and q0-q1 (sampled finely), with the nearest points.</summary>
    private static float SegmentToSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        float best = float.MaxValue;
        onP = p0;
        onQ = q0;
        // Walks along P in 101 samples, both ends included, and projects each one exactly onto Q.
        // Only P is sampled, so on a forearm of 0.3 m the samples are 3 mm apart.
        for (int i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(p0, p1, i / 100f);
            var d = q1 - q0;
            // The clamp keeps the foot of the perpendicular between q0 and q1. The small floor
            // avoids dividing by zero when both ends of Q coincide; t is then 0 and q is q0.
            float t = Math.Clamp(Vector3.Dot(p - q0, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
            var q = q0 + (d * t);
            float dist = Vector3.Distance(p, q);
            // Strictly less, so of several equally near samples the one closest to p0 is kept.
            if (dist < best)
            {
                best = dist;
                onP = p;
                onQ = q;
            }
        }

        return best;
    }

    /// <summary>
    /// Projects the point onto the line and clamps to the ends. For a = (0,0,0), b = (2,0,0) and p
    /// = (3,1,0), t is 6/4, clamped to 1, and the result is the distance to b, about 1.41.
    /// </summary>
    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + (d * t));
    }

    [Fact]
    public void Rescue_IgnoresBodiesThatAreNotThePlayer()
    {
        Load(1);
        // Person and drop-off are 12 m to either side of a robot that gets no input, so the
        // stranger is the only body that could trigger the pick-up.
        var parts = MissionObjects.Rescue(Level, "Survivor", Robot.Transform.Position + new Vector3(12, 0, 0), 0f, Robot.Transform.Position + new Vector3(-12, 0, 0), 0);
        var stranger = new SceneObject(Loop, "Stranger") { Tag = "Enemy" };
        stranger.Transform.Position = parts.Person.Transform.Position + new Vector3(0, 1, 0);
        stranger.AddComponent<CapsuleCollider>();
        // Kinematic, so it neither falls nor gets pushed away and stays on the person for the full
        // two seconds.
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        Seconds(2f);

        Assert.True(parts.Person.SceneObject.ActiveSelf);
        Assert.False(parts.Passenger.ActiveSelf);
    }

    [Fact]
    public void Rescue_WithoutAFader_StillPicksUpAndDelivers_WithAWarning()
    {
        Load(1);
        // With its object inactive the fader is no longer found by the rescue, which the warning
        // asserted at the end confirms.
        SceneObject.FindFirstObjectOfType<UIFader>()!.SceneObject.SetActive(false);
        // Person and drop-off both sit at the robot's own position, so pick-up and delivery follow
        // without any walking.
        var parts = MissionObjects.Rescue(Level, "Survivor", Robot.Transform.Position, 0f, Robot.Transform.Position, 0);
        int objectives = Game.Objectives;
        // Long enough for the pick-up but short of the delivery, so the passenger can be seen
        // active in between.
        Seconds(1.5f);
        Assert.True(parts.Passenger.ActiveSelf);
        // The pad appears where the robot stands: delivered at once.
        Seconds(2f);
        Assert.False(parts.Passenger.ActiveSelf);
        Assert.Equal(objectives - 1, Game.Objectives);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("found no UIFader", StringComparison.Ordinal));
    }

    [Fact]
    public void Vehicle_ThrownByABlast_CountsOnce_AndNeverAgain()
    {
        Load(1);
        // Parked 2.6 m to the side, clear of the robot yet near enough for the shock wave of its
        // landing.
        var car = MissionObjects.Vehicle(Level, "Parked Car", VehicleKind.Car, (Robot.Transform.Position + new Vector3(2.6f, 0, 0)) with { Y = 0f }, 0f, 2);
        int objectives = Game.Objectives;
        Seconds(2f);
        var body = car.GetComponent<Rigidbody>()!;
        // The car must first rest on all its wheels; otherwise a bad landing after spawning could
        // pass for the throw.
        Assert.All(car.go, w => Assert.True(w.GetComponent<WheelCollider>()!.IsGrounded));
        // Six seconds after spawning in all, by which time the car has to be armed; the jump comes
        // only after that.
        Seconds(4f);
        Assert.True(car.SpecialAttackStarted);

        // The robot jumps beside the car: its landing shock wave throws the car over.
        Play("0 tap Jump\n");
        // Covers the throw and the report and leaves plenty of time for a second report, which the
        // log count and the objective count would both reveal.
        Seconds(20f);

        Assert.True(car.Reported);
        Assert.Equal(1, Log.Count(CheckGroundDistance.TaskLog));
        Assert.Equal(objectives - 1, Game.Objectives);
        Assert.False(car.GetComponent<MiniMapItem>()!.IsMarkerVisible);
        Assert.True(body.Velocity.Length() < 20f);
    }

    [Fact]
    public void Vehicle_ParkedOnItsWheels_NeverCounts_AndOneLiftedBriefly_StillCountsOnce()
    {
        Load(1);
        var still = MissionObjects.Vehicle(Level, "Still", VehicleKind.Truck, new Vector3(6, 0, 0), 90f, 0);
        var lifted = MissionObjects.Vehicle(Level, "Lifted", VehicleKind.Jeep, new Vector3(-6, 0, 0), 0f, 1);
        int objectives = Game.Objectives;
        // Lets both vehicles settle and arm themselves before one is lifted.
        Seconds(6f);
        // Off the ground for a moment (a short hop), back on its wheels well within 3 s.
        lifted.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitY * 5f, ForceMode.VelocityChange);
        // At 9.81 m/s² a launch at 5 m/s is back down after 2 · 5 / 9.81, about 1 s, so most of
        // this wait is spent on the wheels again. The count still has to come, and only once.
        Seconds(12f);

        Assert.False(still.Reported, "still at " + still.Transform.Position + " up " + still.Transform.Up + " wheels " + string.Join(",", still.go.Select(w => w.GetComponent<WheelCollider>()!.IsGrounded)));
        Assert.True(lifted.Reported);
        // Two vehicles but a drop of one: the parked truck added nothing.
        Assert.Equal(objectives - 1, Game.Objectives);
    }

    /// <summary>
    /// The level is used directly as an index into three places. Level 1 gives x = 10 and leaves
    /// the player inactive, level 2 gives x = 20 and leaves it active. Levels 3 and -1 lie outside
    /// the array, so the player stays at (5, 0, 5), active, with one warning.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    [InlineData(-1, false, true)]
    public void PlayerSpawnManager_PlacesByLevelNumber_AndKeepsThePlaceWithoutOne(int level, bool placed, bool active)
    {
        // An empty scene, so nothing but the objects made here can move the player or write a
        // warning.
        Loop.Registry.Register("Spawn", 61, () => { });
        Loop.LoadSceneNow("Spawn");
        var player = new SceneObject(Loop, "Form");
        player.Transform.Position = new Vector3(5, 0, 5);
        var points = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            points[i] = new SceneObject(Loop, "P" + i).Transform;
            // Places 10 m apart make the final position tell which index was used.
            points[i]!.Position = new Vector3(i * 10, 0, 0);
        }

        var manager = new SceneObject(Loop, "Spawns").AddComponent<PlayerSpawnManager>();
        manager.playerPositions = points;
        manager.SetPlayerInitailPosition(player, level);

        Assert.Equal(placed ? new Vector3(level * 10, 0, 0) : new Vector3(5, 0, 5), player.Transform.Position);
        Assert.Equal(active, player.ActiveSelf);
        Assert.Equal(placed ? 0 : 1, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("PlayerSpawnManager", StringComparison.Ordinal)));
        // Whatever the placing left behind, this call ends with the player active; it matters for
        // level 1.
        manager.ActiveCurrentPlayer();
        Assert.True(player.ActiveSelf);
    }
}
