using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Autopilot;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;
using Vorn.Game.View;

namespace Vorn.Game.Tests.E2E;

/// <summary>
/// The human pilot's limits, each against the expert on the same set-up in level 1: it reacts a
/// reaction time after the brute appears on the screen, it turns the aiming view no faster than
/// its capped rate and overshoots a long turn, and it knows nothing of a brute standing behind it
/// (off the screen), which the expert turns to fight at once.
/// </summary>
public sealed class HumanPilotTests : GameplayFixture
{
    [Theory]
    [InlineData(PilotKind.Human)]
    [InlineData(PilotKind.Expert)]
    public void Pilot_RaisesTheGun_AReactionTimeAfterTheBruteAppearsOnScreen(PilotKind kind)
    {
        var (c, brute) = LevelOneAtTheBrute();
        var rig = c.PlayerMain!;
        PlaceFacing(rig, brute.Transform.Position + new Vector3(12f, 0, 0), brute.Transform.Position);
        brute.SceneObject.SetActive(false);
        var bot = Fly(kind);
        Seconds(1f);
        Assert.False(bot.View.Hud.Aiming, "aimed at a brute that was not there");

        // The brute steps out: from the frame the screen shows it to the frame the gun comes up.
        brute.SceneObject.SetActive(true);
        Hold(brute);
        double? seen = null;
        double? aimed = null;
        for (int frame = 0; frame < 60 * 4 && aimed == null; frame++)
        {
            Frames(1);
            double now = Loop.Time.GameTime;
            if (seen == null && Brute(bot.View) is { OnScreen: true })
            {
                seen = now;
            }

            if (seen != null && bot.View.Hud.Aiming)
            {
                aimed = now;
            }
        }

        Assert.NotNull(seen);
        Assert.NotNull(aimed);
        double reaction = aimed!.Value - seen!.Value;
        if (kind == PilotKind.Human)
        {
            // About a quarter of a second (varied by seed and from one event to the next).
            Assert.InRange(reaction, 0.15, 1.5);
        }
        else
        {
            Assert.InRange(reaction, 0.0, 0.1);
        }
    }

    [Theory]
    [InlineData(PilotKind.Human)]
    [InlineData(PilotKind.Expert)]
    public void Pilot_TurnsTheAimingView_AtACappedRate_AndOvershootsALongTurn(PilotKind kind)
    {
        var (c, brute) = LevelOneAtTheBrute();
        brute.MaxHealth = brute.Health = 100_000f; // it stands through the whole test
        var rig = c.PlayerMain!;
        PlaceFacing(rig, brute.Transform.Position + new Vector3(12f, 0, 0), brute.Transform.Position);
        var bot = Fly(kind);

        // First the pilot lines up on the brute, 12 m ahead, and holds the crosshair there.
        int steady = 0;
        for (int frame = 0; frame < 60 * 8 && steady < 30; frame++)
        {
            Frames(1);
            steady = bot.View.Hud.Aiming && Brute(bot.View) is { } b && MathF.Abs(Error(bot.View, b)) < 2f ? steady + 1 : 0;
        }

        Assert.True(steady >= 30, "the pilot never lined up on the brute");

        // Then the robot is turned 35 degrees away: the brute is still on the screen, far off the crosshair.
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -35f * MathF.PI / 180f) * rig.Transform.Rotation;
        float peak = 0f;
        float overshoot = 0f;
        bool linedUp = false;
        float side = 0f;
        float? lastYaw = null;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            Frames(1);
            var view = bot.View;
            if (!view.Hud.Aiming || Brute(view) is not { } b)
            {
                lastYaw = null;
                continue;
            }

            float yaw = Yaw(view.Camera.Forward);
            if (lastYaw is float y0 && frame > 1)
            {
                peak = MathF.Max(peak, MathF.Abs(Wrap(yaw - y0)) / Host.FrameTime);
            }

            lastYaw = yaw;

            // Degrees from the view to the brute, signed: its sign flips when the view turns past it.
            float error = Error(view, b);
            if (side == 0f && MathF.Abs(error) > 10f)
            {
                side = MathF.Sign(error);
            }

            if (side != 0f && error * side < 0f)
            {
                overshoot = MathF.Max(overshoot, MathF.Abs(error));
            }

            linedUp |= side != 0f && MathF.Abs(error) < 2f;
        }

        Assert.True(side != 0f, "the turn did not take the crosshair off the brute");
        Assert.True(linedUp, "the view never came back onto the brute");
        if (kind == PilotKind.Human)
        {
            Assert.InRange(peak, 30f, 265f); // a hand on a mouse: 200 degrees a second, give or take
            Assert.True(overshoot >= 0.5f, "no overshoot (" + overshoot + " degrees past the brute)");
        }
        else
        {
            Assert.True(peak > 300f, "the expert turned at only " + peak + " degrees a second");
        }
    }

    [Theory]
    [InlineData(PilotKind.Human)]
    [InlineData(PilotKind.Expert)]
    public void Pilot_StepsBackFromABrute_AReactionTimeAfterItsBlowShowsComing(PilotKind kind)
    {
        var (c, brute) = LevelOneAtTheBrute();
        brute.MaxHealth = brute.Health = 100_000f;
        brute.Tell!.LungeDistance = 0f;
        var rig = c.PlayerMain!;
        PlaceFacing(rig, brute.Transform.Position + new Vector3(3f, 0, 0), brute.Transform.Position);
        var bot = Fly(kind);
        Seconds(2.5f);
        Assert.True(bot.View.Hud.ShotsFired > 0, "the pilot never fired at the brute");

        // The expert keeps out of reach of fists all the time; a person stands and shoots.
        float standing = Apart(brute, rig);
        if (kind == PilotKind.Expert)
        {
            Assert.True(standing > 3.8f, "the expert stood within " + standing + " m of the brute's fists");
            return;
        }

        // Before the blow shows coming it does not back away.
        var kit = Loop.GetSystem<InputKitSystem>();
        for (int frame = 0; frame < 60; frame++)
        {
            Frames(1);
            Assert.True(kit.GetAxis(InputKit.MoveY) > -0.5f, "the robot backed away from a brute that showed no blow coming");
        }

        // The brute draws a blow back: the glow shows, and a reaction time later the robot steps back.
        brute.Anim!.Play(EnemyAnimator.WindUp1State);
        double shown = -1;
        double backing = -1;
        for (int frame = 0; frame < 60 * 2 && backing < 0; frame++)
        {
            Frames(1);
            double now = Loop.Time.GameTime;
            if (shown < 0 && brute.Tell.Showing > 0)
            {
                shown = now;
            }

            if (shown >= 0 && kit.GetAxis(InputKit.MoveY) < -0.5f)
            {
                backing = now;
            }
        }

        Assert.True(shown >= 0, "the wind-up's tell never showed");
        Assert.True(backing >= 0, "the robot did not step back from the blow");
        Assert.InRange(backing - shown, 0.15, 1.0);
    }

    [Theory]
    [InlineData(PilotKind.Human)]
    [InlineData(PilotKind.Expert)]
    public void Pilot_ClicksAMomentAfterTheCrosshairRestsOnTheBrute(PilotKind kind)
    {
        var (c, brute) = LevelOneAtTheBrute();
        brute.MaxHealth = brute.Health = 100_000f;
        var rig = c.PlayerMain!;
        PlaceFacing(rig, brute.Transform.Position + new Vector3(12f, 0, 0), brute.Transform.Position);
        var bot = Fly(kind);

        // The first moment the crosshair has rested on the brute long enough to fire, and the first shot.
        float dwell = bot.Profile.FireDwellSeconds;
        double redSince = -1;
        double ready = -1;
        double shot = -1;
        for (int frame = 0; frame < 60 * 6 && shot < 0; frame++)
        {
            var view = bot.View;
            bool red = view.Hud.Aiming && view.Crosshair.Red && Brute(view) is { } b && view.Crosshair.OnId == b.Id;
            double now = Loop.Time.GameTime;
            redSince = red ? (redSince < 0 ? now : redSince) : -1;
            if (ready < 0 && redSince >= 0 && now - redSince >= dwell - 1e-6)
            {
                ready = now;
            }

            Frames(1);
            if (view.Hud.ShotsFired > 0)
            {
                shot = Loop.Time.GameTime;
            }
        }

        Assert.True(ready >= 0 && shot >= ready, "the pilot fired before the crosshair rested on the brute");
        if (kind == PilotKind.Human)
        {
            // The hand clicks on what the eye saw a moment ago: most of a tenth of a second later.
            float latency = bot.Profile.ClickLatency;
            Assert.True(shot - ready >= MathF.Max(0.07f, latency - (2.5f * Host.FrameTime)), "clicked " + (shot - ready) + " s after the crosshair had rested on the brute (latency " + latency + " s)");
        }
        else
        {
            Assert.True(shot - ready <= 2.5 * Host.FrameTime, "the expert waited " + (shot - ready) + " s to fire");
        }
    }

    private static float Apart(Component a, SceneObject b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    private static float Error(PlayerView view, Sighting brute) => Wrap(Yaw(brute.Centre - view.Camera.Position) - Yaw(view.Camera.Forward));

    [Theory]
    [InlineData(PilotKind.Human, false)]
    [InlineData(PilotKind.Expert, true)]
    public void Pilot_KnowsABruteBehindIt_OnlyWhenItKnowsMoreThanTheScreen(PilotKind kind, bool fights)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        StopTraining(c);
        GameManager.Instance.TaskComplete(); // the drills: the north road's beacon is next
        Frames(2);

        // The depot's brute stands six metres behind the robot, off the screen; the marker shows the beacon ahead.
        c.CurrentLevelData!.Objectives[3].Targets!.SetActive(true);
        Frames(2);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Hold(brute);
        var rig = c.PlayerMain!;
        var at = rig.Transform.Position;
        PlaceFacing(rig, at, new Vector3(0, 0, -38));
        var back = Flat(at - new Vector3(0, 0, -38));
        Put(brute, at + (Vector3.Normalize(back) * 6f));
        var bot = Fly(kind);

        bool aimed = false;
        bool onScreen = false;
        bool inView = false;
        for (int frame = 0; frame < 60 * 2; frame++)
        {
            Frames(1);
            aimed |= bot.View.Hud.Aiming;
            onScreen |= Brute(bot.View) is { OnScreen: true };
            inView |= Brute(bot.View) is { Visible: true };
        }

        if (!fights)
        {
            Assert.False(onScreen, "the brute came on the screen; the set-up does not test what it should");
        }

        Assert.True(inView, "a glance round would not have shown the brute");
        Assert.Equal(fights, aimed);
    }

    [Fact]
    public void HumanPilot_KeepsUpWithABruteWalkingRoundIt_AndLandsShots()
    {
        // Level 5's second brute walked its square route round a robot standing inside it: a hand
        // that only jumped to where the brute had been stayed 6 to 12 degrees behind it for good
        // and never fired. A person's eye follows it round.
        var (c, brute) = LevelOneAtTheBrute();
        brute.MaxHealth = brute.Health = 100_000f;
        var rig = c.PlayerMain!;
        var centre = brute.Transform.Position + new Vector3(6f, 0f, 0f);
        const float Radius = 2.8f;
        const float Speed = 2.2f; // metres a second: a brute's jog
        PlaceFacing(rig, centre, brute.Transform.Position);
        var bot = Fly(PilotKind.Human);
        float angle = MathF.PI; // the brute starts on the robot's -x side, where it stands now
        int landedAtStart = -1;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            angle -= Speed / Radius * Host.FrameTime;
            var at = centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
            Put(brute, at);
            brute.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            Frames(1);
            if (frame == 60 * 2)
            {
                landedAtStart = bot.View.Hud.ShotsLanded;
            }
        }

        int landed = bot.View.Hud.ShotsLanded - landedAtStart;
        Assert.True(landed >= 8, "the pilot landed " + landed + " shots in 10 s on a brute walking round it 3 m away");
    }

    [Fact]
    public void HumanPilot_WithNothingInSightAndNoPlaceMarked_GoesToLookElsewhere()
    {
        // Level 5's rooftop ambush: one gunner down, the other far off and out of sight from the
        // stall keeper's drop-off. A person who looks round and sees nothing
        // walks off to look; the pilot turned on the spot until it gave up at 900 s.
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(5, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        var roster = Loop.GetSystem<EnemyRoster>();
        int objectives = c.CurrentLevelData!.Objectives.Length;
        for (int i = 0; i < 3 && c.ObjectivesLeft > objectives - 3; i++)
        {
            GameManager.Instance.TaskComplete();
            Frames(1);
        }

        Assert.Equal(objectives - 3, c.ObjectivesLeft); // the ambush from the roofs
        Seconds(3f); // the wave comes in
        var stand = new Vector3(-2f, 0f, 18f);
        var near = roster.Active.First(e => Vector3.Distance(e.Transform.Position, new Vector3(15.05f, 12f, 15.05f)) < 3f);
        var far = roster.Active.First(e => Vector3.Distance(e.Transform.Position, new Vector3(-15.05f, 12f, -15.05f)) < 3f);
        Hold(far);
        Put(far, new Vector3(-15.05f, 12f, -70f)); // out of sight and out of the radar's reach

        // The near gunner is down; nothing else of the level to go to (the stall keeper, the car, the brutes put away).
        foreach (var child in c.CurrentLevelData!.LevelObject!.Transform.Children.ToArray())
        {
            if (!far.Transform.IsChildOf(child) && !near.Transform.IsChildOf(child))
            {
                child.SceneObject.SetActive(false);
            }
        }

        near.ApplyDamage(near.Health + 1f);
        PlaceFacing(c.PlayerMain!, stand, stand + new Vector3(0f, 0f, 10f));
        var bot = Fly(PilotKind.Human);
        float farthest = 0f;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            Frames(1);
            farthest = MathF.Max(farthest, Flat(c.PlayerMain!.Transform.Position - stand).Length());
        }

        Assert.True(farthest > 8f, "the pilot stayed within " + farthest + " m of where it stood, seeing nothing");
    }

    [Fact]
    public void HumanPilot_DownInTheStreamsBed_ClimbsOutOverTheQuay()
    {
        // Level 7: a hop over the footbridge's rail left the robot in the stream's bed, where the
        // map has no ground to route on; the pilot went on walking at its own feet until it gave
        // up at 900 s. A person heads for the place it wants and jumps out over the quay's wall.
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(7, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        int objectives = c.CurrentLevelData!.Objectives.Length;
        for (int i = 0; i < 4 && c.ObjectivesLeft > objectives - 4; i++)
        {
            GameManager.Instance.TaskComplete();
            Frames(1);
        }

        Assert.Equal(objectives - 4, c.ObjectivesLeft); // the lost child by the old oak, north of the stream
        foreach (var e in Loop.GetSystem<EnemyRoster>().Active.ToArray())
        {
            e.SceneObject.SetActive(false); // the brute and the gunner across the stream are down
        }

        var inTheBed = new Vector3(-99.7f, 0f, -93.1f);
        PlaceFacing(c.PlayerMain!, inTheBed, inTheBed + new Vector3(0f, 0f, 5f));
        var bot = Fly(PilotKind.Human);
        bool outOfTheBed = false;
        for (int frame = 0; frame < 60 * 20 && !outOfTheBed; frame++)
        {
            Frames(1);
            outOfTheBed = c.PlayerMain!.Transform.Position.Z > -91f;
        }

        Assert.True(outOfTheBed, "the pilot is still in the stream's bed at " + c.PlayerMain!.Transform.Position);
    }

    [Theory]
    [InlineData(PilotKind.Human)]
    [InlineData(PilotKind.Expert)]
    public void Pilot_AsTheElephant_PutsTheViewOnAGunnerClose_AndItsGunsLand(PilotKind kind)
    {
        // The elephant's guns fire where the view looks (within their arc). The pilot turned the
        // animal to face a gunner and held fire with the view as it was, pitched over or under it:
        // level 12's escort gunner took 170-190 rounds from 11 m and none landed.
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(12, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Seconds(0.5f);
        var gunner = Loop.GetSystem<EnemyRoster>().Active.First(e => Vector3.Distance(e.Transform.Position, new Vector3(64f, 0f, -62f)) < 3f);
        gunner.MaxHealth = gunner.Health = 100_000f;
        Hold(gunner);
        var elephant = c.PlayerMain!;
        Assert.StartsWith("Elephant", elephant.Name);
        PlaceFacing(elephant, gunner.Transform.Position + new Vector3(-11f, 0f, 0.5f), gunner.Transform.Position);
        var bot = Fly(kind);
        Seconds(2f);
        int before = bot.View.Hud.ShotsLanded;
        Seconds(6f);

        int landed = bot.View.Hud.ShotsLanded - before;
        Assert.True(landed >= 10, "the elephant's guns landed " + landed + " rounds in 6 s on a gunner 11 m ahead");
    }

    private Autopilot.Autopilot Fly(PilotKind kind)
    {
        var bot = new Autopilot.Autopilot(Loop, AutopilotMode.Level, kind, seed: 3) { QuitWhenDone = false };
        Loop.AddInputFeeder(bot);
        return bot;
    }

    /// <summary>Level 1 with the briefing closed, the drills stopped and the objectives before the brute's reported; the brute held still.</summary>
    private (Vorn_GameController Controller, BaseBehaviour Brute) LevelOneAtTheBrute()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        StopTraining(c);
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BaseBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1f);
        Hold(brute);
        return (c, brute);
    }

    private static void StopTraining(Vorn_GameController c) =>
        c.CurrentLevelData!.LevelObject!.GetComponentInChildren<GameTutorial>()?.SceneObject.SetActive(false);

    private static void Hold(BaseBehaviour brute)
    {
        brute.isStarted = false;
        if (brute.Agent != null)
        {
            brute.Agent.Enabled = false;
        }
    }

    private static void Put(BaseBehaviour brute, Vector3 at)
    {
        brute.Transform.Position = at;
        if (brute.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Puts the robot at a point facing another, with the follow camera behind it.</summary>
    private static void PlaceFacing(SceneObject rig, Vector3 at, Vector3 towards)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        at += new Vector3(0, 0.1f, 0);
        var to = towards - at;
        float yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;
    }

    private static Sighting? Brute(PlayerView view)
    {
        foreach (var s in view.Sightings)
        {
            if (s.Kind == SightingKind.Enemy)
            {
                return s;
            }
        }

        return null;
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(-d.X, -d.Z) * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        while (degrees > 180f)
        {
            degrees -= 360f;
        }

        while (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
