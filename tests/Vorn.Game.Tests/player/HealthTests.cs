/*
 * Follows damage from the robot or the elephant into the health pool they share, and from there to
 * the bar, the robot's active state and the game status. Scene builds the pool, bar and robot;
 * tests then either call ReducePlayerHealth directly or send "ApplyDamage" to a receiver, which
 * cuts the amount to whole points and hands it on. PlayerHealthManager.Instance is static, so it
 * outlives a single object and one test clears it to get a hit without a pool.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class HealthTests : PlayerFixture
{
    private (PlayerHealthManager Pool, SceneObject Robot, Image Bar) Scene(float health = 100f)
    {
        var bar = new SceneObject(Loop, "HealthBar").AddComponent<Image>();
        var pool = new SceneObject(Loop, "Health").AddComponent<PlayerHealthManager>();
        pool.playerHealthAmount = health;
        pool.FG = bar;
        var robot = new SceneObject(Loop, "Robot") { Tag = "Player" };
        robot.AddComponent<RobotHealthManager>();
        // Health and bar are assigned before this first frame, so the components start with their
        // values in place.
        Frames(1);
        return (pool, robot, bar);
    }

    [Fact]
    public void ReducePlayerHealth_LosesOnce_WhenHealthReachesExactlyZero()
    {
        var (pool, robot, bar) = Scene();

        pool.ReducePlayerHealth(60);
        Assert.Equal(0.4f, bar.FillAmount, 3);
        Assert.True(robot.ActiveSelf);
        Assert.Null(GameManager.Instance.GameStatus);

        // Lands on the boundary, 100 - 60 - 40 = 0, so the loss must trigger at zero and not only
        // below it.
        pool.ReducePlayerHealth(40);
        Assert.Equal(0f, pool.playerHealthAmount);
        Assert.Equal(0f, bar.FillAmount);
        Assert.False(robot.ActiveSelf);
        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);

        // A later hit still lowers health, but the loss is reported only once.
        pool.ReducePlayerHealth(15);
        Assert.Equal(-15f, pool.playerHealthAmount);
        Assert.Equal(1, Log.Count("Game loose being called multiple times !"));
    }

    [Theory]
    [InlineData("float", 9.9f, 9)]
    [InlineData("float", 0.5f, 0)]
    [InlineData("int", 7f, 7)]
    [InlineData("pack", 12f, 12)]
    public void ApplyDamage_ForwardsWholePoints_ForEveryKindOfMessage(string kind, float amount, int expected)
    {
        var (pool, robot, _) = Scene();
        // Each case sends a different argument type under one message name, so the receiver has to
        // accept float, int and DamagePack alike.
        switch (kind)
        {
            case "float":
                robot.SendMessage("ApplyDamage", amount);
                break;
            case "int":
                robot.SendMessage("ApplyDamage", (int)amount);
                break;
            default:
                robot.SendMessage("ApplyDamage", new DamagePack((int)amount, null));
                break;
        }

        // Fractions are dropped, not rounded: 9.9 takes 9 points and leaves 91, while 0.5 takes
        // none and still writes its log line with amount 0.
        Assert.Equal(100f - expected, pool.playerHealthAmount);
        Assert.True(Log.Contains("ApplyDamage of RobotHealthManager called with Amount " + expected));
    }

    [Fact]
    public void ElephantApplyDamage_SharesThePool_AndLogsItsOwnLine()
    {
        var (pool, robot, bar) = Scene();
        robot.SendMessage("ApplyDamage", 25f);
        var elephant = new SceneObject(Loop, "Elephant") { Tag = "Player" };
        elephant.AddComponent<ElephantHealthManager>();
        robot.SetActive(false);
        Frames(1);

        // The bar still shows the robot's loss after the switch, so the elephant's arrival must
        // not refill the pool.
        Assert.Equal(0.75f, bar.FillAmount, 3);
        elephant.SendMessage("ApplyDamage", 25.7f);

        // 100 - 25 - 25 = 50, with the 0.7 of the second hit dropped.
        Assert.Equal(50f, pool.playerHealthAmount);
        Assert.True(Log.Contains("GiveDamage of ElephantHealthManager called with Amount 25"));
    }

    [Fact]
    public void ApplyDamage_WithoutPool_WarnsAndGoesOn()
    {
        var robot = new SceneObject(Loop, "Robot") { Tag = "Player" };
        robot.AddComponent<RobotHealthManager>();
        // Makes sure no pool set earlier is still reachable through the static field when the hit
        // arrives.
        PlayerHealthManager.Instance = null;
        Frames(1);

        robot.SendMessage("ApplyDamage", 10f);

        Assert.True(robot.ActiveSelf);
        Assert.True(Log.Contains("RobotHealthManager received damage, but no PlayerHealthManager exists in the scene; ignored.", LogLevel.Warning));
    }
}
