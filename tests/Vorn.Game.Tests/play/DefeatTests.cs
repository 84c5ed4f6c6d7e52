using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// What a player is told about the blows that hurt them: the red edges flash strongest on the side
/// a blow came from, and the loss panel names what brought them down and in which form.
/// </summary>
public sealed class DefeatTests : GameplayFixture
{
    /// <summary>Level 4 (the elephant) with the containers reported done, so the gate's gunner is out; the player weak.</summary>
    private (Vorn_GameController Controller, ShootingBehaviour Gunner) LevelFourAtTheGunner(bool robot)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(4, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        for (int i = 0; i < 4 && SceneObject.FindFirstObjectOfType<ShootingBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        if (robot)
        {
            SceneObject.FindFirstObjectOfType<TransformManager>()!.DoTransform();
            Seconds(7f);
        }

        var gunner = SceneObject.FindFirstObjectOfType<ShootingBehaviour>()!;
        Seconds(1f);
        return (c, gunner);
    }

    [Theory]
    [InlineData(false, "A gunner's fire brought your elephant down.")]
    [InlineData(true, "A gunner's fire brought your robot down.")]
    public void BroughtDownByAGunner_TheLossPanelSaysSo_AndNamesTheFormThatFell(bool robot, string words)
    {
        var (c, gunner) = LevelFourAtTheGunner(robot);
        var player = SceneObject.FindWithTag("Player")!;
        Assert.Equal(robot, player.GetComponent<RobotHealthManager>() != null);

        // The player stands in the open before the gunner, nearly spent.
        var at = gunner.Transform.Position + (gunner.Transform.Forward * 9f) + new Vector3(0, 0.1f, 0);
        player.Transform.Position = at;
        player.GetComponent<Rigidbody>()!.Position = at;
        PlayerHealthManager.Instance!.playerHealthAmount = 6f;
        for (int i = 0; i < 60 * 40 && !c.Game_Elements.LevelFailed!.ActiveSelf; i++)
        {
            Frames(1);
        }

        Assert.True(c.Game_Elements.LevelFailed!.ActiveSelf, "the gunner never brought the player down");
        Assert.Equal("a gunner's fire", PlayerHealthManager.Instance!.DefeatedBy);
        Assert.StartsWith(words, c.Game_Elements.GameOverText!.Value);
    }

    [Theory]
    [InlineData(0f, -10f, 0)]   // ahead: the top edge
    [InlineData(0f, 10f, 1)]    // behind: the bottom edge
    [InlineData(-10f, 0f, 2)]   // to the left
    [InlineData(10f, 0f, 3)]    // to the right
    public void ABlow_FlashesTheEdgeOnTheSideItCameFrom(float x, float z, int side)
    {
        var (c, _) = LevelFourAtTheGunner(robot: false);
        var feedback = SceneObject.FindFirstObjectOfType<HitFeedback>()!;
        var cam = SceneObject.FindWithTag("MainCamera")!.Transform;

        // A blow from a point placed round the camera, along its own level axes.
        var ahead = cam.Forward with { Y = 0f };
        ahead = Vector3.Normalize(ahead);
        var right = new Vector3(-ahead.Z, 0f, ahead.X);
        var from = cam.Position + (right * x) - (ahead * z);
        PlayerHealthManager.Blame("a brute's blows", from);
        PlayerHealthManager.Instance!.ReducePlayerHealth(5);
        Frames(1);

        for (int i = 0; i < 4; i++)
        {
            if (i == side)
            {
                Assert.True(feedback.SideWeight(i) > 0.95f, $"edge {i} weighs {feedback.SideWeight(i)}");
            }
            else
            {
                Assert.True(feedback.SideWeight(i) < 0.5f, $"edge {i} weighs {feedback.SideWeight(i)} for a blow at edge {side}");
            }
        }

        // A blow that says nothing of where it came from flashes every edge alike.
        PlayerHealthManager.Instance!.ReducePlayerHealth(5);
        Frames(1);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1f, feedback.SideWeight(i));
        }

        Assert.False(c.Game_Elements.LevelFailed!.ActiveSelf);
    }
}
