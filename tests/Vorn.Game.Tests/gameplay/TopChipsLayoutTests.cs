using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// The chips down the top middle of the HUD (the level clock, an objective's deadline, the boss's
/// bar, the aiming hint) stand one under another, never over each other: in level 9 the Warden's
/// bar covered the aiming hint, and in level 12 the war machine's 90 s deadline sat under its bar.
/// </summary>
public sealed class TopChipsLayoutTests : GameplayFixture
{
    [Theory]
    [InlineData(9, true)]
    [InlineData(12, false)]
    [InlineData(15, true)]
    public void ChipsAlongTheTopMiddle_DoNotCoverOneAnother_InABossFight(int level, bool aim)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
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
        Frames(2);
        var rig = c.PlayerMain!;
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
        var at = boss.Transform.Position + (boss.Transform.Forward * 10f) + new Vector3(0, 0.1f, 0);
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
        if (aim)
        {
            Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        }

        Frames(30);
        Assert.Equal(aim, aimNshoot.Aiming);

        var shown = new List<(string Name, RectF Rect)>();
        foreach (string name in (string[])["Objective", "Timer", "DeadlineTimer", "BossBar", "AimHint"])
        {
            var part = SceneObject.Find(name);
            if (part != null && part.ActiveInHierarchy && !Faded(part))
            {
                shown.Add((name, part.GetComponent<UIRect>()!.ScreenRect));
            }
        }

        Assert.Contains(shown, s => s.Name == "BossBar");
        Assert.Equal(aim, shown.Exists(s => s.Name == "AimHint"));
        if (level == 12)
        {
            Assert.Contains(shown, s => s.Name == "DeadlineTimer");
        }

        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i].Rect;
                var b = shown[j].Rect;
                bool overlaps = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                Assert.False(overlaps, $"{shown[i].Name} at {a} covers {shown[j].Name} at {b}");
            }
        }

        // The hint stands under the bar, not pushed above it.
        if (aim)
        {
            var hint = SceneObject.Find("AimHint")!.GetComponent<UIRect>()!;
            Assert.True(hint.ScreenRect.Y > shown.Find(s => s.Name == "BossBar").Rect.Bottom);
        }
    }

    private static bool Faded(SceneObject part)
    {
        for (var t = part.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && g.Alpha < 0.01f)
            {
                return true;
            }
        }

        return false;
    }
}
