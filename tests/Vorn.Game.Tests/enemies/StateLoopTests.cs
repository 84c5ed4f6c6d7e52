/*
 * Checks the enemy's state machine: Idle, Rampage, Patrol, Chase and Attack, with the view
 * supplying the target and the tracker walking the route. The callback given to Enemy sets options
 * before the enemy is enabled, which matters because the first tick runs at that moment. Most
 * tests then set Target and AttackState and call one state's method directly, so a single
 * transition is seen without timing; the others step frames and let the ticks run.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Enemies;
using static Vorn.Game.Enemies.BaseBehaviour;

namespace Vorn.Game.Tests.Enemies;

public sealed class StateLoopTests : EnemyFixture
{
    [Fact]
    public void StateLoop_IdleThenRampageThenPatrol_OneTickPerFrame()
    {
        var e = Enemy<BaseBehaviour>();
        Assert.Equal(1, e.TickCount); // the first tick runs at once, when enabled
        Assert.Equal(State.Rampage, e.AttackState);
        Assert.Equal(EnemyAnimator.IdleState, e.Anim!.GetCurrentStateInfo(0).Name);
        // The second tick runs Rampage, which logs and moves on to Patrol; the third, below, runs
        // Patrol and starts the walk animation.
        Frames(1);
        Assert.Equal(State.Patrol, e.AttackState);
        Assert.True(Log.Contains("Rampage"));
        Frames(1);
        Assert.Equal(3, e.TickCount);
        Assert.Equal(EnemyAnimator.WalkState, e.Anim.GetCurrentStateInfo(0).Name);
        Assert.Equal(State.Patrol, e.AttackState);
    }

    [Fact]
    public void SwitchedOffRampage_ReachesPatrolAfterOneTick()
    {
        // The tick made on enabling asks for Rampage. As that is switched off, the enemy lands in
        // Patrol straight away.
        var e = Enemy<BaseBehaviour>(x => x.StateConditions = new[] { new UsingState(State.Rampage, false), new UsingState(State.Chase, true) });
        Assert.Equal(State.Patrol, e.AttackState);
        // The result is true for the state that is switched off and false for the one that is
        // allowed, so it does not mean that the change succeeded.
        Assert.True(e.ChangeState(State.Rampage));
        Assert.False(e.ChangeState(State.Chase));
    }

    [Fact]
    public void SwitchedOffAttack_FollowsTargetWithoutEverAttacking()
    {
        var e = Enemy<BaseBehaviour>(x => x.StateConditions = new[] { new UsingState(State.Attack, false) });
        var t = Target(new Vector3(0, 0, -5));
        e.View!.Target = t.Transform;
        e.AttackState = State.Chase;
        e.Chase();
        Assert.False(e.View.Enabled);            // it switched the view off as if to attack …
        Assert.Equal(State.Patrol, e.AttackState); // … but Attack is off, so Patrol
        // Patrol still finds the target and returns to Chase, so with Attack off the enemy
        // alternates between the two and the route tracker stays off.
        e.Patrol();
        Assert.Equal(State.Chase, e.AttackState);  // the frozen view still holds the target
        Assert.False(e.Tracker!.Enabled);
    }

    [Fact]
    public void SwitchedOffChase_StaysOnPatrolButStopsTheRoute()
    {
        var e = Enemy<BaseBehaviour>(x => x.StateConditions = new[] { new UsingState(State.Chase, false) });
        e.View!.Target = Target(new Vector3(0, 0, -5)).Transform;
        e.Patrol();
        Assert.Equal(State.Patrol, e.AttackState);
        // The tracker stops as soon as Patrol sees a target, even though the change to Chase is
        // then refused.
        Assert.False(e.Tracker!.Enabled);
    }

    /// <summary>
    /// An attack starts below the range and ends above it. At exactly 20 the current state is kept,
    /// so an enemy standing on the boundary does not flip on each tick.
    /// </summary>
    [Theory]
    [InlineData(19.99f, State.Chase, State.Attack)]
    [InlineData(20f, State.Chase, State.Chase)]   // exactly the range does not start an attack …
    [InlineData(20f, State.Attack, State.Attack)] // … but keeps one going
    [InlineData(20.01f, State.Attack, State.Chase)]
    public void AttackRange_BoundaryBothWays(float distance, State from, State expected)
    {
        var e = Enemy<BaseBehaviour>(x => x.AttackRange = 20f);
        var t = Target(new Vector3(0, 0, -distance));
        e.View!.Target = t.Transform;
        e.AttackState = from;
        if (from == State.Chase)
        {
            e.Chase();
        }
        else
        {
            e.Attack();
        }

        Assert.Equal(expected, e.AttackState);
    }

    [Fact]
    public void AttackTicks_WaitBetweenOneAndAttackDelay_AndPickAttackOneOrTwo()
    {
        // The target must exist before the enemy, because the callback hands it over and the first
        // tick, run on enabling, is already an attack.
        var t = Target(new Vector3(0, 0, -3));
        var e = Enemy<BaseBehaviour>(x =>
        {
            x.AttackState = State.Attack;
            x.AttackDelay = 3f;
            x.GetComponent<FieldOfView>()!.Target = t.Transform;
        });
        var waits = new List<float>();
        var numbers = new HashSet<int>();
        int ticks = e.TickCount;
        // Samples one wait per tick. 3000 frames of 1/60 s are 50 s, and a wait can last up to 3
        // s, so the loop may end before 25 samples; the check below asks for only 20.
        for (int i = 0; i < 3000 && waits.Count < 25; i++)
        {
            Frames(1);
            if (e.TickCount != ticks)
            {
                ticks = e.TickCount;
                waits.Add(e.LastAttackWait);
                numbers.Add(e.AttackNumber);
                Assert.Equal(e.AttackNumber, e.Anim!.GetInteger(EnemyAnimator.AttackNumber));
            }
        }

        Assert.True(waits.Count >= 20);
        Assert.All(waits, w => Assert.InRange(w, 1f, 3f));
        Assert.True(waits.Max() - waits.Min() > 0.5f); // drawn afresh each tick
        Assert.Equal(State.Attack, e.AttackState);
        // Sets are compared without order: both attack numbers must have come up, and no other.
        Assert.Equal(new HashSet<int> { 1, 2 }, numbers);
        Assert.True(e.Agent!.IsStopped);
    }

    [Fact]
    public void AttackHandshake_FiresAttackOncePerStretch_AndResetsAfterTheClip()
    {
        var e = Enemy<BaseBehaviour>();
        var t = Target(new Vector3(0, 0, -3));
        e.View!.Target = t.Transform;
        // Sets AttackExit first, so that StartAttack can be seen to clear it.
        e.StopAttack();
        Assert.True(e.Anim!.GetBool(EnemyAnimator.AttackExit));
        e.AttackState = State.Attack;
        e.StartAttack();
        Assert.True(e.Anim.GetBool(EnemyAnimator.AttackEnter));
        Assert.False(e.Anim.GetBool(EnemyAnimator.AttackExit));
        Assert.True(e.IsInvoking("ResetAnimator"));
        // The reset is already scheduled for later; calling it directly saves waiting for the clip
        // to end.
        e.ResetAnimator();
        Assert.Equal(0, e.AttackNumber);
        Assert.False(e.Anim.GetBool(EnemyAnimator.AttackEnter));
    }

    [Fact]
    public void TargetDeactivatedDuringAttack_GoesBackToChase_ThenPatrolOnceTheViewDropsIt()
    {
        var e = Enemy<BaseBehaviour>();
        var t = Target(new Vector3(0, 0, -3));
        e.View!.Target = t.Transform;
        e.AttackState = State.Attack;
        // Leaves the view as an attack would, so the check below shows that going back to Chase
        // switches it on again. Without that the view would never search and the lost target would
        // stay.
        e.View.Enabled = false;
        t.SetActive(false);
        e.Attack();
        Assert.Equal(State.Chase, e.AttackState);
        Assert.True(e.View.Enabled);
        Seconds(1.1f); // the view's next search finds nothing
        Assert.Null(e.View.Target);
        e.Chase();
        Assert.Equal(State.Patrol, e.AttackState);
        Assert.True(e.Tracker!.Enabled);
    }

    [Fact]
    public void Enemy_PatrolsItsRoute_SeesTarget_ChasesAndAttacks()
    {
        // A short range makes the enemy walk up to the target, and a short delay between ticks
        // makes it react quickly.
        var e = Enemy<BaseBehaviour>(x =>
        {
            x.AttackRange = 2f;
            x.Speed = 4f;
            x.UpdateDelay = 0.2f;
        });
        Seconds(3f);
        Assert.Equal(State.Patrol, e.AttackState);
        Assert.True(Vector3.Distance(Vector3.Zero, e.Transform.Position) > 1f); // walked along the route
        // Placed 8 units ahead, wherever the route has led: in front of the enemy but well outside
        // the range of 2, so it must chase before it can attack.
        var t = Target(e.Transform.Position + (e.Transform.Forward * 8f));
        for (int i = 0; i < 900 && e.AttackState != State.Attack; i++)
        {
            Frames(1);
        }

        Assert.Equal(State.Attack, e.AttackState);
        Assert.Same(t.Transform, e.View!.Target);
        // The range is 2; the extra 0.5 allows for movement around the tick that starts the
        // attack.
        Assert.True(Vector3.Distance(e.Transform.Position, t.Transform.Position) < 2.5f);
    }
}
