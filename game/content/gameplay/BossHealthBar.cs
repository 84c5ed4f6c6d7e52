using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using static Vorn.Game.Content.Widgets.HudKit;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The boss's bar at the top of the HUD: its name, its health with a mark at each phase's
/// threshold, the phase it is in, and a line saying what it is doing (armoured, charging, dazed,
/// its escorts). It shows once the boss is out and the player is near its arena or it is coming
/// for them, and goes a moment after the boss falls. Texts change only when what they say does.
/// </summary>
public sealed class BossHealthBar : Component
{
    public const int MaxTicks = 6;

    /// <summary>The name of the object that carries the bar (always on; the panel below it shows and hides).</summary>
    public const string HolderName = "BossBarHolder";

    public SceneObject? Panel;
    public Text? NameText;
    public Text? PhaseText;
    public Text? StatusText;
    public Image? Fill;
    public Image?[] Ticks = new Image?[MaxTicks];

    /// <summary>Metres beyond the arena's edge from which the bar shows.</summary>
    public float ShowWithin = 14f;

    private static readonly string[] PhaseTexts = Enumerable.Range(1, 9).Select(i => "PHASE " + i).ToArray();
    private static readonly string[] EscortTexts = Enumerable.Range(0, 9).Select(i => i == 1 ? "1 escort fights at its side" : i + " escorts fight at its side").ToArray();

    private BossBrain? boss;
    private Vorn_GameController? controller;
    private float searchAt;
    private float hideAt = -1f;
    private int shownPhase = -1;
    private int shownStatus = -1;
    private BossBrain? ticksFor;

    /// <summary>The boss the bar follows (null while there is none).</summary>
    public BossBrain? Boss => boss;

    /// <summary>Whether the bar is on screen.</summary>
    public bool Showing => Panel != null && Panel.ActiveSelf;

    /// <summary>Builds the bar under <paramref name="parent"/> (hidden).</summary>
    public static BossHealthBar Build(SceneObject parent)
    {
        // The component sits on a holder that stays on; the panel it shows and hides is below it.
        var holder = Filling(parent, HolderName);
        var panel = Placed(holder, "BossBar", TopCenter, new Vector2(0, 160), new Vector2(600, 86), active: false);
        panel.Rect().Pivot = TopCenter;
        panel.AddComponent<Vorn.Engine.Kits.ScreenKeepOut>(); // edge markers stay clear of it
        Box(panel, Chip, 14f, 2f, Color.FromBytes(240, 90, 60, 200));
        var bar = holder.AddComponent<BossHealthBar>();
        bar.Panel = panel;
        bar.NameText = Label(panel, "BossName", "BOSS", TopLeft, new Vector2(18, 6), new Vector2(380, 28), 21, Color.FromBytes(255, 120, 90), TextAnchor.MiddleLeft, bold: true);
        bar.PhaseText = Label(panel, "BossPhase", "PHASE 1", TopRight, new Vector2(-18, 6), new Vector2(180, 28), 17, Accent, TextAnchor.MiddleRight, bold: true);
        bar.PhaseText.SceneObject.Rect().Pivot = TopRight;
        var back = Placed(panel, "BossHealthBack", TopLeft, new Vector2(18, 36), new Vector2(564, 18));
        Box(back, Color.FromBytes(40, 30, 34), 7f);
        var fill = Filling(back, "BossHealthFill");
        bar.Fill = Box(fill, Color.FromBytes(225, 60, 48), 7f);
        bar.Fill.FillMethod = FillMethod.Horizontal;
        bar.Fill.FillAmount = 1f;
        for (int i = 0; i < MaxTicks; i++)
        {
            var tick = Placed(back, "PhaseMark " + i, TopLeft, Vector2.Zero, new Vector2(3, 18), active: false);
            bar.Ticks[i] = Box(tick, Color.FromBytes(255, 230, 180, 230));
        }

        bar.StatusText = Label(panel, "BossStatus", string.Empty, TopLeft, new Vector2(18, 56), new Vector2(564, 26), 16, Ink, TextAnchor.MiddleLeft);
        return bar;
    }

    protected override void LateUpdate()
    {
        float now = Time.CurrentTime;
        if ((boss == null || boss.IsDestroyed) && now >= searchAt)
        {
            searchAt = now + 0.5f;
            boss = SceneObject.FindFirstObjectOfType<BossBrain>();
        }

        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        bool show = boss != null && !boss.IsDestroyed && boss.SceneObject.ActiveInHierarchy && Near(boss);
        if (boss != null && boss.Fallen)
        {
            if (hideAt < 0f)
            {
                hideAt = now + 2.5f;
            }

            show = now < hideAt;
        }

        if (Panel != null && Panel.ActiveSelf != show)
        {
            Panel.SetActive(show);
        }

        if (!show || boss == null)
        {
            return;
        }

        if (ticksFor != boss)
        {
            ticksFor = boss;


            Set(NameText, boss.DisplayName.ToUpperInvariant());
            PlaceTicks(boss);
            shownPhase = -1;
            shownStatus = -1;
        }

        if (Fill != null)
        {
            Fill.FillAmount = boss.HealthShare;
        }

        if (boss.Phase != shownPhase)
        {
            shownPhase = boss.Phase;
            Set(PhaseText, PhaseTexts[Math.Clamp(boss.Phase, 0, PhaseTexts.Length - 1)]);
        }

        int escorts = boss.EscortsLeft;
        int status = boss.Fallen ? 100 : ((int)boss.Doing * 10) + Math.Min(escorts, 8);
        if (status != shownStatus)
        {
            shownStatus = status;
            Set(StatusText, boss.Fallen ? "DOWN" : Status(boss.Doing, escorts));
            if (StatusText != null)
            {
                StatusText.Color = boss.Doing == BossMove.Dazed ? Accent : boss.Doing is BossMove.Charging or BossMove.Roaring ? Color.FromBytes(255, 120, 90) : Ink;
            }
        }
    }

    private static string Status(BossMove doing, int escorts) => doing switch
    {
        BossMove.Armoured => "ARMOURED - bullets glance off; dodge its charge and fire while it is dazed",
        BossMove.Charging => "CHARGING - get out of its way!",
        BossMove.Dazed => "DAZED - its armour is open: fire!",
        BossMove.Roaring => "IT CHANGES ITS WAY OF FIGHTING",
        _ => escorts > 0 ? EscortTexts[Math.Min(escorts, 8)] : string.Empty,
    };

    private bool Near(BossBrain b)
    {
        var e = b.Enemy;
        if (e != null && (e.AttackState == State.Chase || e.AttackState == State.Attack))
        {
            return true;
        }

        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        var player = controller?.PlayerMain;
        if (player == null || !player.ActiveInHierarchy)
        {
            return false;
        }

        var d = player.Transform.Position - b.ArenaCentre;
        return new Vector2(d.X, d.Z).Length() <= b.ArenaRadius + ShowWithin;
    }

    /// <summary>A mark on the bar where each later phase begins.</summary>
    private void PlaceTicks(BossBrain b)
    {
        const float width = 564f;
        for (int i = 0; i < Ticks.Length; i++)
        {
            var tick = Ticks[i];
            if (tick == null)
            {
                continue;
            }

            int phase = i + 1;
            bool on = phase < b.Phases.Length;
            tick.SceneObject.SetActive(on);
            if (on)
            {
                tick.SceneObject.Rect().AnchoredPosition = new Vector2((b.Phases[phase].From * width) - 1.5f, 0f);
            }
        }
    }

    private static void Set(Text? t, string value)
    {
        if (t != null && t.Value != value)
        {
            t.Value = value;
        }
    }
}
