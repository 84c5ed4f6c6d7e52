/*
 * Runs the screen as one index into the player list, which the step and pick methods change and a
 * single refresh method then clamps and draws from. Starting play copies that index into the
 * shared game state and launches a coroutine, which may ask for an advert and wait before it
 * begins the scene load. The load handle is the link between that coroutine and the per-frame
 * update: while it is null the bar is left alone, and once set the bar follows its progress.
 */
using System.Collections;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// Player selection: one player at a time with its model, three attribute bars and, while it is
/// locked, an information text. Previous and next stop at the ends of the list (the button at an
/// end is hidden). Play stores the shown player and loads the next scene in the background.
/// </summary>
public sealed class Vorn_PlayerSelection : Component
{
    public const float LoadingAdvertWait = 3f;

    public Scenes PreviousScene = Scenes.LevelSelection;
    public Scenes NextScene = Scenes.GamePlay;
    public Selection_Elements Selection_UI = new();
    public PlayerAttributes[] Players = Array.Empty<PlayerAttributes>();
    public int SequenceID;
    public bool LoadingSequence;
    public int LoadingSequenceID;
    /// <summary>
    /// Null until LevelStart begins the load, so Update also uses it as the sign that there is
    /// progress to show.
    /// </summary>
    public SceneLoadHandle? async;
    public int current;

    private readonly WaitForSeconds advertWait = new(LoadingAdvertWait);
    private bool loading;

    protected override void Start()
    {
        AnalyticsEvents.Instance.LogEventStart("Player Selection");
        StartupStep.ResumeTime();
        SetFill(0f);
        Selection_UI.LoadingScreen?.SetActive(false);
        // Must come before GetPlayerInfo, which compares the saved level with each player's
        // requirement; the startup step loads that progress if needed.
        InitializeGame();
        GetPlayerInfo();
        Vorn_AdsManager.ShowInterstitial(SequenceID, "Player Selection");
    }

    protected override void Update()
    {
        if (async == null)
        {
            return;
        }

        float p = async.Progress;
        // Progress of 0.9 or more is drawn as a full bar: 0.45 fills 45 %, while 0.9 jumps to 100
        // %.
        SetFill(p >= 0.9f ? 1f : p);
    }

    public void Previous()
    {
        current--;
        GetPlayerInfo();
    }

    public void Next()
    {
        current++;
        GetPlayerInfo();
    }

    public void PlayerNumber(int playerIndex)
    {
        current = playerIndex;
        GetPlayerInfo();
    }

    /// <summary>Starts the game with the shown player; a second press while loading is ignored.</summary>
    public void PlayLevel()
    {
        if (loading)
        {
            return;
        }

        loading = true;
        AnalyticsEvents.Instance.LogEventEnd("Player Selection");
        var game = GameManager.Instance;
        game.SessionStatus = 1;
        game.CurrentPlayer = current;
        // With an empty list GetPlayerInfo returns before clamping, so the index may point at no
        // entry here.
        if (current >= 0 && current < Players.Length)
        {
            Players[current].PlayerObject?.SetActive(false);
        }

        Selection_UI.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart());
    }

    public void BackBtn() => SceneManager.LoadScene(PreviousScene.ToString());

    public void ShowAds(int id, string SceneName) => Vorn_AdsManager.ShowInterstitial(id, SceneName);

    /// <summary>Shows the current player's model, bars, lock state and info text.</summary>
    public void GetPlayerInfo()
    {
        if (Players.Length == 0)
        {
            Log.Warning("Players array is empty in the inspector !");
            return;
        }

        // Callers change the index unchecked and rely on this: with three players, Next at 2 gives
        // 3, which returns to 2. The empty check must stay above, as Math.Clamp throws when the
        // maximum is −1.
        current = Math.Clamp(current, 0, Players.Length - 1);
        for (int i = 0; i < Players.Length; i++)
        {
            Players[i].PlayerObject?.SetActive(i == current);
        }

        var p = Players[current];
        var ui = Selection_UI;
        SetBar(ui.Speed_Bar, p.Speed);
        SetBar(ui.Handling_Bar, p.Handling);
        SetBar(ui.Acceleration_Bar, p.Acceleration);

        bool playable;
        // Reaching the required level exactly is enough: a requirement of 4 locks at saved level 3
        // and opens at 4. Locked is rewritten on each refresh, so a value set beforehand does not
        // last.
        if (SaveData.Instance.Level < p.LevelRequired)
        {
            p.Locked = true;
            SetInfo(p.Info);
            playable = false;
        }
        else
        {
            p.Locked = false;
            SetInfo(string.Empty);
            playable = true;
        }

        if (current == 1 || current == Players.Length - 1)
        {
            playable = true;
        }

        if (ui.PlayBtn != null)
        {
            ui.PlayBtn.Interactable = playable;
        }

        ui.PrevBtn?.SetActive(current > 0);
        ui.NextBtn?.SetActive(current < Players.Length - 1);
    }

    public IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            Vorn_AdsManager.ShowInterstitial(LoadingSequenceID, "Loading Screen");
            // The load has not begun during this wait, so the bar stays at the zero set in Start.
            yield return advertWait;
        }

        async = SceneManager.LoadSceneAsync(NextScene.ToString());
        yield return async;
    }

    public void InitializeGame() => StartupStep.Run();

    private static void SetBar(Engine.UI.Image? bar, int value)
    {
        if (bar != null)
        {
            // Attributes count in hundredths of a bar: 75 fills 0.75, and 130 is held at 1. The
            // float divisor avoids integer division, which would turn 75 into 0.
            bar.FillAmount = Math.Clamp(value / 100f, 0f, 1f);
        }
    }

    private void SetInfo(string text)
    {
        if (Selection_UI.InfoText != null)
        {
            Selection_UI.InfoText.Value = text;
        }
    }

    private void SetFill(float value)
    {
        if (Selection_UI.FillBar != null)
        {
            Selection_UI.FillBar.FillAmount = value;
        }
    }
}
