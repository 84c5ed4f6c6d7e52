using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// The chips down the top middle of the HUD (the level clock, an objective's deadline, the boss's
/// bar) stand one under another, never over each other nor over the aiming hint, and no lower than
/// they must: in level 9 the Warden's bar covered the aiming hint, in level 12 the war machine's
/// 90 s deadline sat under its bar, and stacked under them the hint covered the boss's chest.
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

        // The column stays in the top third, clear of a big enemy's chest in the middle of the view.
        var bar = shown.Find(s => s.Name == "BossBar").Rect;
        Assert.True(bar.Bottom <= Host.Height * 0.36f, $"the boss's bar reaches down to y {bar.Bottom} of {Host.Height}");
    }

    /// <summary>
    /// Level 13's clock with the rescue's 40 s deadline under it, and the aiming hint: none over
    /// another; in each chip its icon, caption and time stand on its middle line, apart (the
    /// deadline's time was drawn over its caption).
    /// </summary>
    [Fact]
    public void ClockAndDeadline_StandApart_TheirTextsOnTheirMiddleLine()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(13, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var deadline = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!.DeadlineChip;
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && !deadline.ActiveInHierarchy; i++)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        Assert.True(deadline.ActiveInHierarchy);
        PlayerHealthManager.Instance!.playerHealthAmount = 100_000f;
        Loop.GetSystem<InputKitSystem>().TapScriptedButton(InputKit.Zoom);
        Frames(30);
        Assert.True(aimNshoot.Aiming);

        var names = (string[])["Timer", "DeadlineTimer", "AimHint"];
        var rects = names.Select(n => SceneObject.Find(n)!.GetComponent<UIRect>()!.ScreenRect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(SceneObject.Find(names[i])!.ActiveInHierarchy, names[i] + " is not shown");
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlaps(rects[i], rects[j]), $"{names[i]} at {rects[i]} covers {names[j]} at {rects[j]}");
            }
        }

        foreach (var (chip, parts) in (ValueTuple<string, string[]>[])[("Timer", ["ClockIcon", "TimerText"]), ("DeadlineTimer", ["DeadlineIcon", "DeadlineCaption", "DeadlineText"])])
        {
            var box = SceneObject.Find(chip)!.GetComponent<UIRect>()!.ScreenRect;
            var inner = parts.Select(p => SceneObject.Find(p)!.GetComponent<UIRect>()!.ScreenRect).ToArray();
            for (int i = 0; i < inner.Length; i++)
            {
                Assert.True(MathF.Abs(inner[i].Center.Y - box.Center.Y) < 1.5f, $"{parts[i]} at {inner[i]} is off the middle of {chip} at {box}");
                Assert.True(inner[i].X >= box.X && inner[i].Right <= box.Right, $"{parts[i]} at {inner[i]} runs out of {chip} at {box}");
                for (int j = i + 1; j < inner.Length; j++)
                {
                    Assert.False(Overlaps(inner[i], inner[j]), $"{parts[i]} at {inner[i]} covers {parts[j]} at {inner[j]}");
                }
            }
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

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
