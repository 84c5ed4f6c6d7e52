using System.Collections;
using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// Level selection: one button per level, opened by the saved progress; a chosen level is stored in
/// the game state, the loading panel shows and the next scene loads in the background with the bar
/// following the load. The back button (and on Android the back key) returns to the previous scene.
/// </summary>
public sealed class Vorn_LevelSelection : Component
{
    public const float LoadingAdvertWait = 3f;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.PlayerSelection;
    public bool Locked;
    public int PlayableLevels = 6;

    /// <summary>Levels (by number − 1) whose content has errors: they stay locked whatever the progress.</summary>
    public bool[] BrokenLevels = [];
    public SceneObject? LoadingScreen;
    public SceneObject? LevelsPanel;
    public Image? FillBar;

    /// <summary>Object whose audio source plays the click (it receives "Play").</summary>
    public SceneObject? ButtonClick;
    public int SequenceID;
    public bool LoadingSequence;
    public int LoadingSequenceID;
    public List<Button> LevelButtons = new();
    public SceneLoadHandle? async;

    private readonly WaitForSeconds advertWait = new(LoadingAdvertWait);
    private bool loading;

    protected override void Start()
    {
        AnalyticsEvents.Instance.LogEventStart("Level Selection");
        SetFill(0f);
        StartupStep.ResumeTime();
        LoadingScreen?.SetActive(false);
        InitializeGame();
        CacheButtons();
        LevelsInit();
        Vorn_AdsManager.ShowInterstitial(SequenceID, "Level Selection");
    }

    protected override void Update()
    {
        if (Device.Platform == RuntimePlatform.Android && Input.GetKey(Key.Escape))
        {
            BackBtn();
        }

        if (async != null)
        {
            SetFill(async.Progress);
        }
    }

    /// <summary>Starts the chosen level; a second press while the first one loads is ignored.</summary>
    public void PlayLevel(int level)
    {
        if (loading)
        {
            return;
        }

        loading = true;
        AnalyticsEvents.Instance.LogEventEnd("Level Selection");
        var game = GameManager.Instance;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart());
    }

    public void BackBtn() => SceneManager.LoadScene(PreviousScene.ToString());

    public void ShowAds(int id, string SceneName) => Vorn_AdsManager.ShowInterstitial(id, SceneName);

    /// <summary>Collects the level buttons under the panel, orders them by the number in their names and wires them.</summary>
    public void CacheButtons()
    {
        if (LevelsPanel == null)
        {
            Log.Warning("LevelsPanel is not assigned in the inspector !");
            return;
        }

        var found = new List<Button>();
        LevelsPanel.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].Enabled)
            {
                LevelButtons.Add(found[i]);
            }
        }

        SortByName(LevelButtons);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            int level = i + 1;
            var onClick = LevelButtons[i].OnClick;
            onClick.AddListener(() => PlayLevel(level));
            onClick.AddListener(PlayClick);
        }
    }

    /// <summary>Opens the buttons of the reachable levels and hides their lock badges.</summary>
    public void LevelsInit()
    {
        int reached = SaveData.Instance.Level;
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var button = LevelButtons[i];
            if (i < BrokenLevels.Length && BrokenLevels[i])
            {
                button.Interactable = false;
                SetBadge(button, true);
                Log.Warning("Level " + (i + 1) + " is locked: its level file has errors (see the level check).");
                continue;
            }

            if (!Locked)
            {
                SetBadge(button, false);
                button.Interactable = i < PlayableLevels;
            }
            else
            {
                button.Interactable = false;
                if (i < reached && i < PlayableLevels)
                {
                    button.Interactable = true;
                    SetBadge(button, false);
                }
            }
        }
    }

    public IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            Vorn_AdsManager.ShowInterstitial(LoadingSequenceID, "Loading Screen");
            yield return advertWait;
        }

        async = SceneManager.LoadSceneAsync(NextScene.ToString());
        yield return async;
    }

    public void InitializeGame() => StartupStep.Run();

    /// <summary>Stable ascending order by the integer in each object's name; names that are not numbers go last.</summary>
    internal static void SortByName(List<Button> buttons)
    {
        var keyed = new List<(long Key, int Order, Button Button)>(buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            string name = buttons[i].SceneObject.Name;
            if (!long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long key))
            {
                Log.Warning("Level button '" + name + "' is not named with a level number; it is placed last.");
                key = long.MaxValue;
            }

            keyed.Add((key, i, buttons[i]));
        }

        keyed.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < keyed.Count; i++)
        {
            buttons[i] = keyed[i].Button;
        }
    }

    private static void SetBadge(Button button, bool shown)
    {
        var t = button.SceneObject.Transform;
        if (t.ChildCount > 0)
        {
            t.GetChild(0).SceneObject.SetActive(shown);
        }
    }

    private void PlayClick() => ButtonClick?.SendMessage("Play");

    private void SetFill(float value)
    {
        if (FillBar != null)
        {
            FillBar.FillAmount = value;
        }
    }
}
