using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>The Warden of level 9: its phases at its health thresholds, its escort, its armour that only a charge's daze opens, its charge, and its bar on the HUD.</summary>
public sealed class BossFightTests : GameplayFixture
{
    private (BossBrain Boss, SceneObject Rig, BossHealthBar Bar) TheWarden(float metres)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(9, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BossBrain>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var boss = SceneObject.FindFirstObjectOfType<BossBrain>()!;
        Assert.NotNull(boss);
        Seconds(1f);
        var rig = c.PlayerMain!;
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
        var at = boss.Transform.Position + (boss.Transform.Forward * metres) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
        Frames(2);
        return (boss, rig, SceneObject.FindFirstObjectOfType<BossHealthBar>()!);
    }

    private static void Hit(BossBrain boss, int times)
    {
        for (int i = 0; i < times; i++)
        {
            boss.SceneObject.SendMessage("ApplyDamage", 20f);
        }
    }

    [Fact]
    public void Warden_HasSeveralTimesABrutesHealth_AndItsBarNamesIt()
    {
        var (boss, _, bar) = TheWarden(12f);
        Frames(5);

        Assert.True(boss.Enemy!.MaxHealth >= 5 * 100f, "a boss with " + boss.Enemy.MaxHealth + " health");
        Assert.True(bar.Showing);
        Assert.Equal("THE WARDEN", bar.NameText!.Value);
        Assert.Equal("PHASE 1", bar.PhaseText!.Value);
        Assert.Equal(1f, bar.Fill!.FillAmount, 3);
        Assert.Equal(3, boss.Phases.Length);
    }

    /// <summary>
    /// The objective's flag over the Warden stands above its health bar, clear of its head: it was
    /// put at a brute's height, and the badge sat on the boss's face.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(18f)]
    public void ObjectiveFlag_OverTheWarden_StandsAboveItsBar(float metres)
    {
        var (boss, rig, _) = TheWarden(metres);
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<Vorn.Engine.Kits.CameraFollow>()!;
        var to = boss.Transform.Position - rig.Transform.Position;
        follow.Yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        follow.Pitch = 8f;
        Frames(10);

        var hud = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!;
        var marker = hud.ObjectiveMarker;
        Assert.Same(boss.Transform, marker.Target);
        Assert.True(marker.Visible && marker.OnScreen, "the flag is not over the boss on the screen: " + marker.ScreenPosition);
        var bar = boss.Enemy!.FG!.SceneObject.GetComponentInParent<Vorn.Engine.UI.UIRect>()!;
        for (var t = boss.Enemy.FG.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Vorn.Game.Content.Enemies.EnemyHealthBar>() != null)
            {
                bar = t.SceneObject.GetComponent<Vorn.Engine.UI.UIRect>()!;
            }
        }

        var drawn = marker.DrawnArea;
        Assert.True(drawn.Bottom <= bar.ScreenRect.Y + 1f, $"the flag (to y {drawn.Bottom:F0}) reaches down over the boss's bar (from y {bar.ScreenRect.Y:F0})");
    }

    /// <summary>
    /// Close to the Warden the flag over it reaches up into the HUD's top chips: there it fades, so
    /// the boss's bar and its words stay readable (level 15: the badge and "6 m" sat on the bar).
    /// </summary>
    [Fact]
    public void ObjectiveFlag_OverTheBossBar_Fades()
    {
        var (boss, rig, bar) = TheWarden(6f);
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<Vorn.Engine.Kits.CameraFollow>()!;
        var to = boss.Transform.Position - rig.Transform.Position;
        follow.Yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        follow.Pitch = 8f;
        Frames(10);

        var marker = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!.ObjectiveMarker;
        Assert.True(bar.Showing);
        Assert.True(marker.Visible && marker.OnScreen, "the flag is not over the boss on the screen: " + marker.ScreenPosition);
        var panel = bar.Panel!.GetComponent<Vorn.Engine.UI.UIRect>()!.ScreenRect;
        var drawn = marker.DrawnArea;
        Assert.True(drawn.X < panel.Right && panel.X < drawn.Right && drawn.Y < panel.Bottom && panel.Y < drawn.Bottom, $"the flag at {drawn} is clear of the bar at {panel}: nothing to show");
        Assert.True(marker.Opacity <= 0.35f, $"the flag over the boss's bar is drawn at opacity {marker.Opacity:F2}");

        // Farther off, clear of the bar, it is drawn in full.
        var body = rig.GetComponent<Rigidbody>()!;
        var away = boss.Transform.Position + (boss.Transform.Forward * 20f) + new Vector3(0, 0.1f, 0);
        body.Position = away;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = away;
        to = boss.Transform.Position - away;
        follow.Yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        follow.Pitch = -10f;
        Frames(10);
        Assert.True(marker.OnScreen);
        drawn = marker.DrawnArea;
        panel = bar.Panel!.GetComponent<Vorn.Engine.UI.UIRect>()!.ScreenRect;
        Assert.True(drawn.Y >= panel.Bottom, $"the flag at {drawn} still reaches the bar at {panel}");
        Assert.Equal(1f, marker.Opacity, 2);
    }

    [Fact]
    public void Warden_AtSixtyPercent_RoarsIntoItsSecondPhase_AndCallsItsEscort()
    {
        var (boss, _, bar) = TheWarden(12f);
        var e = boss.Enemy!;
        int toPhaseTwo = (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f);
        Hit(boss, toPhaseTwo - 1);
        Frames(2);
        Assert.Equal(0, boss.Phase);

        Hit(boss, 1);
        Frames(2);
        Assert.Equal(1, boss.Phase);
        Assert.Equal(BossMove.Roaring, boss.Doing);
        Assert.True(e.Held, "the boss fights on through its roar");
        Assert.Equal(1, boss.EscortsLeft);
        Assert.Equal("PHASE 2", bar.PhaseText!.Value);
        Assert.True(e.useSpecial, "phase 2 breathes fire");
        Assert.Contains(Log.Captured, l => l.Text == "Boss The Warden: phase 2 of 3.");

        Seconds(boss.PhaseRoarSeconds + 0.2f);
        Assert.NotEqual(BossMove.Roaring, boss.Doing);
        Assert.False(e.Held);
    }

    [Fact]
    public void Warden_Armoured_TurnsBulletsAside_UntilItsChargeLeavesItDazed_AndTheChargeStrikesARobotThatStays()
    {
        var (boss, _, bar) = TheWarden(14f);
        var e = boss.Enemy!;
        int toPhaseThree = (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[2].From)) / 20f);
        Hit(boss, toPhaseThree);
        Seconds(boss.PhaseRoarSeconds + 0.3f);
        Assert.Equal(2, boss.Phase);
        Assert.True(e.Armoured);
        float health = e.Health;
        Hit(boss, 3);
        Assert.Equal(health, e.Health);
        Assert.Equal(3, e.Deflections);
        Frames(2);
        Assert.StartsWith("ARMOURED", bar.StatusText!.Value, StringComparison.Ordinal);

        // The robot stands where it is: the boss charges, strikes it and is left dazed.
        var pool = PlayerHealthManager.Instance!;
        float before = pool.playerHealthAmount;
        for (int i = 0; i < 60 * 20 && boss.Doing != BossMove.Dazed; i++)
        {
            Frames(1);
        }

        Assert.Equal(BossMove.Dazed, boss.Doing);
        Assert.True(boss.Charges >= 1);
        Assert.Equal(1, boss.ChargesLanded);
        Assert.True(pool.playerHealthAmount <= before - (int)boss.ChargeDamage, "the charge did not strike the robot");
        Assert.False(e.Armoured);
        Frames(2);
        Assert.StartsWith("DAZED", bar.StatusText!.Value, StringComparison.Ordinal);
        Hit(boss, 2);
        Assert.Equal(health - 40f, e.Health);

        Seconds(boss.DazeSeconds + 0.3f);
        Assert.True(e.Armoured, "the armour closes again after the daze");
    }

    [Fact]
    public void Warden_ChargingAtARobotBeyondItsArena_StopsAtTheArenasEdge()
    {
        var (boss, rig, _) = TheWarden(10f);
        var e = boss.Enemy!;
        Hit(boss, (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f));
        Seconds(boss.PhaseRoarSeconds + 0.3f);
        Assert.True(boss.Phases[boss.Phase].Charge);

        // The robot waits off to the side, just outside the ring: a charge at it runs a slant line
        // out of the arena, whose end is drawn back into the ring.
        var out0 = Vector3.Normalize(new Vector3(1f, 0f, 0.6f));
        var at = boss.ArenaCentre + (out0 * (boss.ArenaRadius + 3f)) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;

        float farthest = 0f;
        for (int i = 0; i < 60 * 25 && boss.Charges == 0 || (boss.Doing == BossMove.Charging && i < 60 * 40); i++)
        {
            Frames(1);
            var off = boss.Transform.Position - boss.ArenaCentre;
            farthest = MathF.Max(farthest, new Vector2(off.X, off.Z).Length());
            body.Position = at;
            body.Velocity = Vector3.Zero;
        }

        Assert.True(boss.Charges >= 1, "the boss never charged");
        Assert.True(farthest <= boss.ArenaRadius + 0.6f, "the charge carried the boss " + farthest + " m from its arena's middle (ring " + boss.ArenaRadius + " m)");
    }

    [Theory]
    [InlineData(2500f, true)]   // a container let fall across its way: the charge stops at it, dazed
    [InlineData(40f, false)]    // a crate: it runs on through
    public void Warden_ChargingIntoAHeavyLooseBody_StopsThere_ALightOneItRunsThrough(float mass, bool stops)
    {
        var (boss, rig, _) = TheWarden(14f);
        var e = boss.Enemy!;
        Hit(boss, (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f));
        Seconds(boss.PhaseRoarSeconds + 0.3f);

        // Half way along the line to the robot, across it.
        var me = boss.Transform.Position;
        var to = rig.Transform.Position;
        var mid = Vector3.Lerp(me, to, 0.5f) with { Y = 1.3f };
        var block = new SceneObject(Loop, "Dropped container") { Layer = Vorn.Game.Content.Player.GameLayers.Blast };
        block.Transform.SetPositionAndRotation(mid, Transform.LookRotation(Vector3.Cross(Vector3.Normalize(to - me), Vector3.UnitY), Vector3.UnitY));
        block.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.6f, 6f);
        block.AddComponent<Rigidbody>().Mass = mass;
        var body = rig.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 * 25 && boss.Doing != BossMove.Dazed; i++)
        {
            body.Position = to;
            body.Velocity = Vector3.Zero;
            Frames(1);
        }

        Assert.Equal(BossMove.Dazed, boss.Doing);
        float run = Vector3.Distance(me with { Y = 0f }, boss.Transform.Position with { Y = 0f });
        float toBlock = Vector3.Distance(me with { Y = 0f }, mid with { Y = 0f });
        if (stops)
        {
            Assert.True(run < toBlock, "the charge ran " + run + " m, through the container " + toBlock + " m away");
            Assert.Equal(0, boss.ChargesLanded);
        }
        else
        {
            Assert.True(run > toBlock, "the charge stopped at a crate after " + run + " m");
        }
    }

    [Fact]
    public void Warden_Falling_TakesItsEscortWithIt_AndItsObjectiveIsCompleted()
    {
        var (boss, _, bar) = TheWarden(12f);
        var e = boss.Enemy!;
        int objectives = GameManager.Instance.Objectives;
        Hit(boss, (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f));
        Seconds(boss.PhaseRoarSeconds + 0.3f);
        Assert.Equal(1, boss.EscortsLeft);

        // Every phase roars in turn; hits through the armour land while it vents or is dazed.
        for (int i = 0; i < 60 * 120 && !e.IsDead; i++)
        {
            if (!e.Armoured)
            {
                Hit(boss, 1);
            }

            Frames(1);
        }

        Assert.True(e.IsDead);
        Frames(2);
        Assert.Equal(0, boss.EscortsLeft);
        Seconds(e.DelayTime + 3f);
        Assert.Equal(objectives - 1, GameManager.Instance.Objectives);
        Assert.False(bar.Showing);
    }

    /// <summary>Puts the robot <paramref name="beyond"/> metres outside the boss's ring, north of the ring's middle.</summary>
    private static Vector3 OutsideTheRing(BossBrain boss, SceneObject rig, float beyond)
    {
        // North of the Warden's ring the yard is open (west of it a gantry's legs stand in the way).
        var dir = new Vector3(0f, 0f, 1f);
        var at = boss.ArenaCentre + (dir * (boss.ArenaRadius + beyond)) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
        return at;
    }

    private static float FromTheMiddle(BossBrain boss, Vector3 p)
    {
        var off = p - boss.ArenaCentre;
        return new Vector2(off.X, off.Z).Length();
    }

    /// <summary>
    /// A robot waiting just outside the ring in the boss's sight is not safe: the boss steps out
    /// after it and fights it there, and once it has gone back the ring holds it again.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(8f)]
    public void Warden_StepsOutAfterARobotWaitingJustOutsideItsRing_AndGoesBack(float beyond)
    {
        var (boss, rig, _) = TheWarden(6f);
        var at = OutsideTheRing(boss, rig, beyond);
        Frames(2);
        Hit(boss, 1); // a shot from out there: it looks round and finds the robot
        var pool = PlayerHealthManager.Instance!;
        float before = pool.playerHealthAmount;
        float farthest = 0f;
        var body = rig.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 * 30; i++)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
            Frames(1);
            farthest = MathF.Max(farthest, FromTheMiddle(boss, boss.Transform.Position));
        }

        Assert.Equal(0, boss.Phase);
        Assert.True(farthest > boss.ArenaRadius + 0.3f, "the boss kept to its ring (" + farthest + " m from its middle at most, ring " + boss.ArenaRadius + " m; sallies " + boss.Sallies + ", sees " + (boss.Enemy!.View?.Target != null) + ", state " + boss.Enemy.AttackState + ")");
        Assert.True(pool.playerHealthAmount < before, "a robot " + beyond + " m outside the ring took no damage in 30 s (the boss out to " + farthest + " m, " + boss.Sallies + " sallies)");

        // The robot goes far off: the boss walks back into its ring.
        var away = boss.ArenaCentre + (Vector3.Normalize((at - boss.ArenaCentre) with { Y = 0f }) * (boss.ArenaRadius + 60f)) + new Vector3(0, 0.1f, 0);
        for (int i = 0; i < 60 * 25; i++)
        {
            body.Position = away;
            body.Velocity = Vector3.Zero;
            Frames(1);
        }

        Assert.True(FromTheMiddle(boss, boss.Transform.Position) <= boss.ArenaRadius + 0.6f, "the boss stayed out at " + FromTheMiddle(boss, boss.Transform.Position) + " m from its ring's middle");
    }

    /// <summary>The escort a phase calls goes for a robot outside the ring as any brute would; it does not keep to the boss.</summary>
    [Fact]
    public void Warden_sEscort_ChasesARobotOutsideTheRing()
    {
        var (boss, rig, _) = TheWarden(12f);
        var e = boss.Enemy!;
        Hit(boss, (int)MathF.Ceiling((e.MaxHealth * (1f - boss.Phases[1].From)) / 20f));
        Frames(2);
        Assert.Equal(1, boss.EscortsLeft);
        var escort = boss.Escorts[0];

        // Behind the escort as it comes on, 6 m outside the ring: out of its sight when it is called.
        var back = Vector3.Normalize((escort.Transform.Position - boss.ArenaCentre) with { Y = 0f });
        var at = boss.ArenaCentre + (back * (boss.ArenaRadius + 6f)) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        float nearest = float.MaxValue;
        for (int i = 0; i < 60 * 25; i++)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
            Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(escort.Transform.Position with { Y = 0f }, at with { Y = 0f }));
        }

        Assert.True(nearest < escort.AttackRange + 1.5f, "the escort came no nearer than " + nearest + " m to a robot 6 m outside the ring");
    }
}
