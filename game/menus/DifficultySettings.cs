using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// The difficulty row of the options panel and its assists dialog. Stepping the difficulty
/// (Easy, Normal, Hard) sets that difficulty's own assists; each assist can then be switched on
/// its own, and the row says "custom" while they differ from the difficulty's. Every change is
/// written to the options file at once and holds from the next level built.
/// </summary>
public sealed class DifficultySettings : Component
{
    public Button? StepButton;
    public Text? Value;
    public Button? AssistsButton;
    public SceneObject? AssistsPanel;
    public Toggle? AimAssist;
    public Toggle? LongerTimeLimits;
    public Toggle? BriefingHoldsClock;
    public Button? Ammunition;
    public Text? AmmunitionValue;
    public Button? EnemyStrength;
    public Text? EnemyStrengthValue;
    public Button? EnemySpeed;
    public Text? EnemySpeedValue;
    public Button? ResetAssists;
    public Text? ResetCaption;

    private bool wired;

    protected override void OnEnable()
    {
        Show();
        if (wired)
        {
            return;
        }

        wired = true;
        StepButton?.OnClick.AddListener(NextDifficulty);
        AssistsButton?.OnClick.AddListener(OpenAssists);
        AimAssist?.OnValueChanged.AddListener(v => ChangeAssists(a => a.AimAssist = v));
        LongerTimeLimits?.OnValueChanged.AddListener(v => ChangeAssists(a => a.LongerTimeLimits = v));
        BriefingHoldsClock?.OnValueChanged.AddListener(v => ChangeAssists(a => a.BriefingHoldsClock = v));
        Ammunition?.OnClick.AddListener(() => ChangeAssists(a => a.Ammunition = Next(a.Ammunition)));
        EnemyStrength?.OnClick.AddListener(() => ChangeAssists(a => a.EnemyStrength = Next(a.EnemyStrength)));
        EnemySpeed?.OnClick.AddListener(() => ChangeAssists(a => a.EnemySpeed = Next(a.EnemySpeed)));
        ResetAssists?.OnClick.AddListener(ResetToDifficulty);
    }

    /// <summary>The difficulty and assists the panel shows: a difficulty named on the command line, otherwise the options'.</summary>
    public static ChallengeRules Shown() => ChallengeRules.InForce;

    /// <summary>Steps Easy → Normal → Hard → Easy and takes that difficulty's assists (bound to the row's button).</summary>
    public void NextDifficulty()
    {
        var next = Shown().Difficulty switch
        {
            Difficulty.Easy => Difficulty.Normal,
            Difficulty.Normal => Difficulty.Hard,
            _ => Difficulty.Easy,
        };
        Choose(next);
    }

    /// <summary>Makes <paramref name="difficulty"/> the player's, with its own assists.</summary>
    public void Choose(Difficulty difficulty)
    {
        ChallengeRules.DifficultyForThisRun = null; // the player's pick replaces a difficulty given for this run
        var s = GameSettings.Current.Copy();
        s.Difficulty = DifficultyNames.Name(difficulty);
        s.Assists = Assists.For(difficulty);
        GameSettings.Apply(s);
        Log.Message("Difficulty: " + DifficultyNames.Title(difficulty) + ".");
        Show();
    }

    public void OpenAssists() => AssistsPanel?.SetActive(true);

    public void CloseAssists() => AssistsPanel?.SetActive(false);

    /// <summary>Puts every assist back to the difficulty's own.</summary>
    public void ResetToDifficulty() => Choose(Shown().Difficulty);

    private void ChangeAssists(Action<Assists> edit)
    {
        var shown = Shown();
        ChallengeRules.DifficultyForThisRun = null;
        var s = GameSettings.Current.Copy();
        s.Difficulty = DifficultyNames.Name(shown.Difficulty);
        var a = shown.Assists.Copy();
        edit(a);
        s.Assists = a;
        GameSettings.Apply(s);
        Show();
    }

    private static Shift Next(Shift s) => s switch
    {
        Shift.Down => Shift.Normal,
        Shift.Normal => Shift.Up,
        _ => Shift.Down,
    };

    /// <summary>The row's caption: the difficulty, and "custom" when its assists were changed.</summary>
    public static string Caption(ChallengeRules rules) =>
        DifficultyNames.Title(rules.Difficulty) + (rules.Assists.SameAs(Assists.For(rules.Difficulty)) ? string.Empty : " (custom)");

    private void Show()
    {
        var rules = Shown();
        var a = rules.Assists;
        if (Value != null)
        {
            Value.Value = Caption(rules);
        }

        AimAssist?.SetIsOnWithoutNotify(a.AimAssist);
        LongerTimeLimits?.SetIsOnWithoutNotify(a.LongerTimeLimits);
        BriefingHoldsClock?.SetIsOnWithoutNotify(a.BriefingHoldsClock);
        SetText(AmmunitionValue, Title(Assists.Name(a.Ammunition, Assists.AmmunitionNames)));
        SetText(EnemyStrengthValue, Title(Assists.Name(a.EnemyStrength, Assists.StrengthNames)));
        SetText(EnemySpeedValue, Title(Assists.Name(a.EnemySpeed, Assists.SpeedNames)));
        SetText(ResetCaption, "Reset to " + DifficultyNames.Title(rules.Difficulty));
    }

    private static string Title(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];

    private static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.Value = value;
        }
    }
}
