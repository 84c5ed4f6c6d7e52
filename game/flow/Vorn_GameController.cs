using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Flow;

/// <summary>
/// Runs the gameplay scene: keeps the chosen level and destroys the others, places the rigs,
/// advances the objective markers, counts down a timed level, decides win and loss, plays the
/// end-of-level sequence and serves the pause and end-of-level buttons.
/// </summary>
public sealed class Vorn_GameController : Component, ILevelController
{
    /// <summary>The tag the game-state record finds the controller by.</summary>
    public const string ControllerTag = ILevelController.ControllerTag;

    public const string SoundParentName = "SFXController";

    public const string FxSourceName = "FX_AudioSource";

    /// <summary>Seconds between the panel of a finished level and the freeze.</summary>
    public const float PanelHoldSeconds = 2f;

    /// <summary>Remaining seconds from which the timer turns red and the count-down plays.</summary>
    public const int CountDownSeconds = 15;

    // ----- set with the scene -----
    public Scenes PreviousScene;
    /// <summary>
    /// Loaded by NextLevel under the label's own text, so the label must match the scene's name.
    /// </summary>
    public Scenes NextScene;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    /// <summary>
    /// Number of the last level: winning it opens FinalComplete instead of LevelComplete, and
    /// NextLevel then does nothing.
    /// </summary>
    public int PlayableLevels = 15;
    public Level_Data[] Levels = [];
    /// <summary>
    /// When false, a loss leaves the reason icon and text as the scene set them.
    /// </summary>
    public bool ReasonBased;
    /// <summary>
    /// Indexed by the reason number passed to GameLoose, after ShownReason may have swapped reason
    /// 0 for another entry.
    /// </summary>
    public GameOver[] States = [];

    /// <summary>
    /// The entry of <see cref="States"/> shown when a loss with reason 0 came from the clock rather
    /// than from the robot going down (both report reason 0); negative shows reason 0 as it is.
    /// </summary>
    public int TimeOutReason = -1;

    /// <summary>The entry of <see cref="States"/> shown when the robot went down to a hazard (fire, a live field); negative shows reason 0.</summary>
    public int HazardReason = -1;
    public SceneObject? RobotUI;
    public SceneObject? ElephantUI;
    /// <summary>
    /// Seconds of game time between the win and its panel; GameLooseDelay is the same for a loss.
    /// </summary>
    public float GameWinDelay;
    public float GameLooseDelay;
    public SceneObject? DescriptionPanel;
    public Text? description;
    public int SequenceID;

    // ----- run-time state -----
    public SceneObject? PlayerMain;
    public SceneObject? AudioSource_Parent;
    public SceneObject? FX_AudioSource;
    public int minutes;
    public int seconds;
    public string time = string.Empty;
    public int currentLevel;
    public int currentPlayer;
    public int FinishCount;
    public bool isTimerEnabled;
    public bool TimerPaused { get; set; }
    public int StartLevel = 1;
    public int ObjectivesLeft;
    /// <summary>
    /// Seconds left. It starts at the level's limit even without a timer, and the reward percentage
    /// is worked out from it.
    /// </summary>
    public float LevelTime;
    /// <summary>
    /// The last reward amount read from a matching row, whatever its type; LevelRewardCoins holds
    /// the coin total.
    /// </summary>
    public int reward;
    public float TimePerct;

    /// <summary>The difficulty and assists this level is played with (taken when the scene starts).</summary>
    public ChallengeRules Rules { get; private set; } = new(Difficulty.Normal, new Assists());

    /// <summary>Measures the level's figures at its end (set with the scene: shots, hits, damage and enemies live in the rooms below).</summary>
    public Func<Vorn_GameController, bool, LevelResult>? MeasureLevel;

    /// <summary>The loss panel's words for a player brought down by an enemy, from the pool (set with the scene); null keeps the reason's own.</summary>
    public Func<IPlayerPool, string?>? DefeatText;

    /// <summary>Counts the shots fired and landed so far in the level (set with the scene, as <see cref="MeasureLevel"/>).</summary>
    public Func<Vorn_GameController, (int Shots, int Hits)>? CountShots;

    /// <summary>Shots fired and landed during the training drills: practice, left out of the level's accuracy.</summary>
    public (int Shots, int Hits) PracticeShots { get; private set; }

    /// <summary>The training drills are over: the shots so far were practice.</summary>
    public void PracticeDone() => PracticeShots = CountShots?.Invoke(this) ?? default;

    /// <summary>Game time when the level came up (its figures count from here).</summary>
    public double StartedAt { get; private set; }

    /// <summary>The figures of the level's end (null until it ended), and what a win bettered in its records.</summary>
    public LevelResult? Result { get; private set; }

    public RecordNews News { get; private set; }

    /// <summary>The level's best figures before this win took its own in (null when never won).</summary>
    public LevelRecord? PreviousBest { get; private set; }

    /// <summary>The level's time limit in seconds under <see cref="Rules"/> (longer with that assist).</summary>
    public int TimeLimit { get; private set; }

    private static readonly Color TimerWarningColor = new(0.95f, 0.22f, 0.2f, 1f);

    /// <summary>
    /// One wait object serves both outcomes; OnLevelStatus sets its length just before yielding it.
    /// That works because OnLevelCheck starts only one end sequence.
    /// </summary>
    private readonly WaitForSeconds endWait = new(0f);
    private readonly WaitForSeconds panelHold = new(PanelHoldSeconds);
    private AudioSource? fxSource;

    /// <summary>
    /// Whether the level was won or lost. The outcome is decided once: later level checks (a task
    /// reported during the win delay, a loss after a win) change nothing and start no second sequence.
    /// </summary>
    public bool OutcomeDecided { get; private set; }

    /// <summary>The record of the level being played, or null when the chosen number has none.</summary>
    public Level_Data? CurrentLevelData =>
        currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : null;

    // ===================================================== creation

    protected override void Awake()
    {
        Time.TargetFrameRate = 300;
        Time.VSync = false;
        var game = GameManager.Instance;
        game.GameStatus = null;
        Audio.UnpauseAll();

        if (game.CurrentLevel == 0 && Levels.Length > 0)
        {
            Log.Warning("No level was chosen before the gameplay scene started; playing level 1.");
            game.CurrentLevel = 1;
        }

        currentLevel = game.CurrentLevel;
        StartLevel = game.CurrentLevel;
        currentPlayer = game.CurrentPlayer;

        if (CurrentLevelData == null)
        {
            Log.Error("Level " + currentLevel + " is not configured in the gameplay scene (levels 1 to " + Levels.Length + " exist); returning to " + PreviousScene + ".");
            game.RefusedLevel = currentLevel;
            game.RefusedBecause = "it is not configured: levels 1 to " + Levels.Length + " exist";
            game.Refusals++;
            SceneManager.LoadScene(PreviousScene.ToString());
            return;
        }

        var level = CurrentLevelData;
        if (level.Broken)
        {
            Log.Error("Level " + currentLevel + " cannot be played: its level file has errors (see the level check); returning to " + PreviousScene + ".");
            game.RefusedLevel = currentLevel;
            game.RefusedBecause = "its level file has errors; the level check lists them";
            game.Refusals++;
            SceneManager.LoadScene(PreviousScene.ToString());
            return;
        }

        game.RefusedLevel = 0;
        game.RefusedBecause = null;

        Rules = ChallengeRules.InForce;
        StartedAt = Loop.Time.GameTime;
        isTimerEnabled = level.isTimeBased;
        Game_Elements.Timer?.SetActive(isTimerEnabled);

        if (!game.Initialized)
        {
            InitializeGame();
        }

        coinsAtStart = SaveData.Instance.Coins;
        InitializeLevel();
        InitializeAudio(null, FxSourceName);
        FX_AudioSource = SceneObject.Find(FxSourceName);
        fxSource = FX_AudioSource?.GetComponent<AudioSource>();
        SpawnPlayers();
        ActivateLevel();
        if (level.Objectives.Length > 0)
        {
            ActivateFinishPoint();
        }

        if (isTimerEnabled)
        {
            InvokeRepeating(nameof(GameTimer), 0f, 1f);
        }

        DescriptionPanel?.SetActive(true);
        SetText(description, level.description);
        Vorn_AdsManager.ShowBanner(2, "Game PLay");
        AnalyticsEvents.Instance.LogEventStart("Level " + currentLevel + " Start");
    }

    /// <summary>The start-up step shared by every scene controller.</summary>
    public void InitializeGame() => StartupStep.Run();

    /// <summary>Creates the sound object <paramref name="name"/> under "SFXController".</summary>
    public void InitializeAudio(SceneObject? unused, string name)
    {
        _ = unused;
        AudioSource_Parent = SceneObject.Find(SoundParentName);
        var sound = new SceneObject(Loop, name);
        if (AudioSource_Parent != null)
        {
            sound.Transform.SetPositionAndRotation(AudioSource_Parent.Transform.Position, AudioSource_Parent.Transform.Rotation);
            sound.Transform.SetParent(AudioSource_Parent.Transform, true);
        }
        else
        {
            Log.Warning("No object named \"" + SoundParentName + "\" in the scene; " + name + " stays at the scene root.");
        }

        var source = sound.AddComponent<AudioSource>();
        source.Priority = 128;
    }

    public void InitializeLevel()
    {
        // Undoes the freeze left by a finished or paused run, which a reloaded scene would
        // otherwise start with.
        Time.TimeScale = 1f;
        var ui = Game_Elements;
        ui.LevelComplete?.SetActive(false);
        ui.FinalComplete?.SetActive(false);
        ui.LevelFailed?.SetActive(false);
        ui.GameExit?.SetActive(false);
        ui.LoadingScreen?.SetActive(false);
        ui.PauseMenu?.SetActive(false);
        ui.HelpScreen?.SetActive(false);

        if (Players.Length == 0)
        {
            Log.Error("No Players have been assigned in the inspector !");
        }
        else
        {
            // Rigs start hidden with their controls off, so that SpawnPlayers alone decides which
            // one appears.
            foreach (var rig in Players)
            {
                rig.PlayerObject?.SetActive(false);
                SetControls(rig.PlayerControls, false);
            }
        }

        var level = CurrentLevelData!;
        if (level.Objectives.Length == 0)
        {
            Log.Error("No Objectives have been defined in the inspector !");
        }
        else
        {
            // Markers and targets are hidden together, so a later objective cannot be completed
            // before ActivateFinishPoint reaches it.
            for (int i = 0; i < level.Objectives.Length; i++)
            {
                var objective = level.Objectives[i];
                objective.FinishPoint?.SetActive(false);
                objective.Targets?.SetActive(false);
                if (string.IsNullOrEmpty(objective.Instruction))
                {
                    Log.Warning("Please write insctruction for Level->" + GameManager.Instance.CurrentLevel + " Objective->" + (i + 1) + " in the inspector !");
                }
            }
        }

        // An item without an object or a point is skipped with a warning from SetPlayerPosition;
        // the rest are still placed.
        foreach (var item in level.Items)
        {
            SetPlayerPosition(item.Item, item.SpawnPoint);
        }

        // This only reports the gap early; GiveRewards checks again at the win and pays nothing.
        if (level.GiveReward && level.RewardLevels.Length == 0)
        {
            Log.Error("No Rewards have been defined in the inspector !");
        }
    }

    public void SpawnPlayers()
    {
        var level = CurrentLevelData!;
        var primary = level.PrimaryPlayer;
        int n = Players.Length;
        if (n == 0)
        {
            return;
        }

        // The player chosen in the menus must be a valid index even when the level's own primary
        // player is used; otherwise no rig is placed at all.
        if (currentPlayer >= n || currentPlayer < 0)
        {
            Log.Error("Player->" + currentPlayer + " has not been assigned in the inspector !");
            return;
        }

        if (primary.PlayerIndex < 0 || primary.PlayerIndex >= n)
        {
            Log.Error("Player at Index->" + primary.PlayerIndex + " has not been assigned in the inspector !");
        }
        else
        {
            // With SessionStatus 1 the player's choice replaces the level's primary rig, but it
            // still starts at the primary spawn point.
            int chosen = GameManager.Instance.SessionStatus == 1 ? currentPlayer : primary.PlayerIndex;
            SetPlayerPosition(Players[chosen].PlayerObject, primary.SpawnPoint);
            SwitchPlayer(chosen, true);
        }

        if (!level.EnableSecondarySpawns)
        {
            return;
        }

        if (level.SecondaryPlayers.Length == 0)
        {
            Log.Warning("You have not specified any secondary players for Level->" + currentLevel);
            return;
        }

        // Secondary rigs are only moved to their points. They stay hidden until SwitchPlayer picks
        // them, and a faulty entry is logged without stopping the others.
        foreach (var spawn in level.SecondaryPlayers)
        {
            if (spawn.PlayerIndex == primary.PlayerIndex)
            {
                Log.Error("Secondary player at Index->" + spawn.PlayerIndex + " already specified as primary !");
            }
            else if (spawn.PlayerIndex < 0 || spawn.PlayerIndex >= n)
            {
                Log.Error("Player at Index->" + spawn.PlayerIndex + " has not been assigned in the inspector !");
            }
            else
            {
                SetPlayerPosition(Players[spawn.PlayerIndex].PlayerObject, spawn.SpawnPoint);
            }
        }
    }

    public void ActivateLevel()
    {
        for (int k = 0; k < Levels.Length; k++)
        {
            var record = Levels[k];
            if (k == currentLevel - 1)
            {
                record.LevelObject?.SetActive(true);
            }
            else
            {
                if (record.PrimaryPlayer.SpawnPoint != null)
                {
                    SceneObject.Destroy(record.PrimaryPlayer.SpawnPoint.SceneObject);
                }

                SceneObject.Destroy(record.LevelObject);
            }
        }

        var level = CurrentLevelData!;
        GameManager.Instance.Objectives = level.Objectives.Length;
        ObjectivesLeft = level.Objectives.Length;
        TimeLimit = Rules.LimitFor(level.TimeLimit);
        LevelTime = TimeLimit;
        TimerText.Prepare(TimeLimit);
    }

    /// <summary>Gives the object the point's position, then its rotation.</summary>
    public void SetPlayerPosition(SceneObject? target, Transform? point)
    {
        if (target == null || point == null)
        {
            Log.Warning("SetPlayerPosition needs an object and a point; " + (target == null ? "the object" : "the point") + " is missing.");
            return;
        }

        target.Transform.Position = point.Position;
        target.Transform.Rotation = point.Rotation;
    }

    // ===================================================== players

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex > Players.Length - 1 || PlayerIndex < 0)
        {
            Log.Error("Player at index-> " + PlayerIndex + " does not exist !");
            return;
        }

        // The old rig is hidden only when isActive is true; the new one is shown in either case.
        // On the first call PlayerMain is still null and there is nothing to hide.
        if (PlayerMain != null && isActive)
        {
            PlayerMain.SetActive(false);
        }

        // Has to be set before SwitchControls, which compares each rig's index with it.
        currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(currentPlayer);
    }

    public void SwitchControls()
    {
        // Controls are exclusive, rigs are not: the other rigs lose their controls here, but their
        // objects stay as they were. Hiding the old rig is SwitchPlayer's part.
        for (int i = 0; i < Players.Length; i++)
        {
            var rig = Players[i];
            if (i == currentPlayer)
            {
                rig.PlayerObject?.SetActive(true);
                SetControls(rig.PlayerControls, true);
            }
            else
            {
                SetControls(rig.PlayerControls, false);
            }
        }
    }

    public void ActivatePlayer(int PlayerIndex)
    {
        // Remembers the controlled rig, so that the next switch and DeactivatePlayer know which
        // object to hide.
        PlayerMain = Players[PlayerIndex].PlayerObject;
        PlayerMain?.SetActive(true);
    }

    /// <summary>Bindable from the scene: hides the controlled rig.</summary>
    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        _ = PlayerIndex;
        if (isActive)
        {
            PlayerMain?.SetActive(false);
        }
    }

    // ===================================================== objectives

    public void ActivateFinishPoint()
    {
        var objectives = CurrentLevelData?.Objectives;
        if (objectives == null || objectives.Length == 0)
        {
            return;
        }

        // With 3 objectives, Awake's call finds f = 0 and shows objective 0. The first completion
        // finds f = 1, hides marker 0 and shows objective 1. The second finds f = 2 and shows
        // objective 2. The last finds f = 3 and only hides marker 2.
        int m = objectives.Length;
        int f = FinishCount;
        if (f == 0)
        {
            objectives[0].FinishPoint?.SetActive(true);
            objectives[0].Targets?.SetActive(true);
            ShowInstruction();
        }
        else if (f >= m)
        {
            objectives[m - 1].FinishPoint?.SetActive(false);
        }
        else
        {
            // Only the previous marker is hidden; its targets stay on.
            objectives[f - 1].FinishPoint?.SetActive(false);
            objectives[f].FinishPoint?.SetActive(true);
            objectives[f].Targets?.SetActive(true);
            ShowInstruction();
        }
    }

    public void ShowInstruction()
    {
        var objectives = CurrentLevelData!.Objectives;
        // FinishCount must still be below the number of objectives here, which ActivateFinishPoint
        // ensures. It is raised after the text is read, so the call advances the sequence as well
        // as showing it.
        SetText(Game_Elements.InstructionText, objectives[FinishCount].Instruction);
        FinishCount++;
    }

    /// <summary>Bound to the button of the description panel.</summary>
    public void OkPresssed()
    {
        Time.TimeScale = 1f;
        DescriptionPanel?.SetActive(false);
    }

    // ===================================================== timer

    /// <summary>One tick of the level timer, once a second of game time.</summary>
    public void GameTimer()
    {
        if (TimerPaused)
        {
            return;
        }

        var game = GameManager.Instance;
        bool running = game.GameStatus != GameManager.LooseStatus && game.Objectives >= 1;

        // With that assist the clock waits for the briefing's OK.
        bool held = Rules.BriefingHoldsClock && DescriptionPanel != null && DescriptionPanel.ActiveSelf;
        if (LevelTime >= 0 && running && !held)
        {
            LevelTime -= 1f;
        }

        int t = (int)LevelTime;
        minutes = t / 60;
        seconds = t - (minutes * 60);
        time = TimerText.Get(t, minutes, seconds);
        SetText(Game_Elements.Timer_txt, time);

        if (LevelTime > 0 && LevelTime <= CountDownSeconds)
        {
            if (Game_Elements.Timer_txt != null)
            {
                Game_Elements.Timer_txt.Color = TimerWarningColor;
            }

            SFX_Elements.CountDown?.SetActive(true);
            if (game.Objectives <= 0)
            {
                SFX_Elements.CountDown?.SetActive(false);
            }
        }
        else if (LevelTime == 0 && running)
        {
            SFX_Elements.CountDown?.SetActive(false);
            game.GameLoose(0);
        }
    }

    // ===================================================== outcome

    /// <summary>The level check after every completed objective or loss.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var game = GameManager.Instance;
        ObjectivesLeft = game.Objectives;
        var level = CurrentLevelData;
        if (level == null)
        {
            return;
        }

        if (OutcomeDecided)
        {
            Log.Message("Level check after the level was decided (reason " + reasonIndex + "); ignored.");
            return;
        }

        bool lost = game.GameStatus == GameManager.LooseStatus;
        if (game.Objectives >= 1 && !lost)
        {
            if (level.Objectives.Length == 0)
            {
                Log.Warning("No Objectives have been defined in the inspector !");
            }
            else
            {
                ActivateFinishPoint();
            }

            return;
        }

        if (game.Objectives <= 0)
        {
            if (level.Objectives.Length == 0)
            {
                Log.Warning("No Objectives have been defined in the inspector !");
            }
            else
            {
                ActivateFinishPoint();
            }

            if (level.GiveReward)
            {
                GiveRewards();
            }

            OutcomeDecided = true;
            DisableAudio();
            PlayOnce(SFX_Elements.LevelCompleteSFX);
            StartCoroutine(OnLevelStatus());
            return;
        }

        OutcomeDecided = true;
        DisableAudio();
        if (ReasonBased)
        {
            int shown = ShownReason(reasonIndex);
            SetGameOverReason(shown);

            // Brought down by an enemy: the panel names it, and the form that fell.
            var pool = GameSession.Of(Loop).PlayerPool;
            if (shown == 0 && pool != null && pool.Health <= 0f && DefeatText?.Invoke(pool) is { } text)
            {
                SetText(Game_Elements.GameOverText, text);
            }
        }

        PlayOnce(SFX_Elements.LevelFailedSFX);
        StartCoroutine(OnLevelStatus());
    }

    /// <summary>
    /// The reason to show for a loss: reason 0 stands for both the robot going down and the clock
    /// running out, so the clock's own entry is shown when time ran out with the robot standing, and
    /// the hazards' entry when a hazard's blow brought the robot down.
    /// </summary>
    private int ShownReason(int reasonIndex)
    {
        if (reasonIndex != 0)
        {
            return reasonIndex;
        }

        var pool = GameSession.Of(Loop).PlayerPool;
        bool down = pool != null && pool.Health <= 0f;
        if (down && pool!.DefeatedByHazard && HazardReason >= 0 && HazardReason < States.Length)
        {
            return HazardReason;
        }

        bool timeUp = isTimerEnabled && LevelTime <= 0f && !down;
        return timeUp && TimeOutReason >= 0 && TimeOutReason < States.Length ? TimeOutReason : reasonIndex;
    }

    public void SetGameOverReason(int reasonIndex)
    {
        // An index outside States is logged, and the reason icon and text stay unchanged.
        if (States.Length > 0 && reasonIndex >= 0 && reasonIndex < States.Length)
        {
            var ui = Game_Elements;
            ui.ReasonObject?.SetActive(true);
            if (ui.GameOverLogo != null)
            {
                ui.GameOverLogo.Sprite = States[reasonIndex].Icon;
            }

            SetText(ui.GameOverText, States[reasonIndex].Reason);
        }
        else
        {
            Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
        }
    }

    public void DisableAudio()
    {
        foreach (var loop in SFX_Elements.BGMusicLoops)
        {
            loop?.SetActive(false);
        }
    }

    /// <summary>The end-of-level sequence; its waits run in game time.</summary>
    public IEnumerator OnLevelStatus()
    {
        CancelInvoke();
        GameManager.Instance.PauseTimer();
        SFX_Elements.CountDown?.SetActive(false);
        bool lost = GameManager.Instance.GameStatus == GameManager.LooseStatus;
        Result = MeasureLevel?.Invoke(this, !lost) ?? new LevelResult { Won = !lost, Seconds = (float)(Loop.Time.GameTime - StartedAt) };
        if (lost)
        {
            Log.Message("Level " + currentLevel + " lost after " + Result.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s with " + Result.BulletsLeft + " bullets left.");
            RobotUI?.SetActive(false);
            ElephantUI?.SetActive(false);
            endWait.Seconds = GameLooseDelay;
            yield return endWait;
            Game_Elements.LevelFailed?.SetActive(true);
            AnalyticsEvents.Instance.LogEventEnd("Level " + currentLevel + " failed");
        }
        else
        {
            UpdateLevel();
            RecordTheWin(Result);
            endWait.Seconds = GameWinDelay;
            yield return endWait;
            RobotUI?.SetActive(false);
            ElephantUI?.SetActive(false);
            if (currentLevel == PlayableLevels)
            {
                Game_Elements.FinalComplete?.SetActive(true);
                AnalyticsEvents.Instance.LogEventEnd("Game " + currentLevel + " Complete");
            }
            else
            {
                Game_Elements.LevelComplete?.SetActive(true);
                AnalyticsEvents.Instance.LogEventEnd("Level " + currentLevel + " win");
            }
        }

        yield return panelHold;

        // A click on the panel (Next, Retry, Menu) that is under way when the hold ends is let
        // finish: the advert would otherwise come up between the press and the release, swallow
        // the click, and leave the panel behind it to be pressed again. A level the player has
        // left by then shows no advert.
        var ui = Loop.GetSystem<UISystem>();
        while (!leaving && (ui.IsPressedWithin(Game_Elements.LevelComplete) || ui.IsPressedWithin(Game_Elements.FinalComplete) || ui.IsPressedWithin(Game_Elements.LevelFailed)))
        {
            yield return null;
        }

        if (leaving)
        {
            yield break;
        }

        Audio.PauseAll();
        SceneObject.FindWithTag("Player")?.SetActive(false);
        Time.TimeScale = 0f;
        ShowAds(SequenceID);
    }

    /// <summary>Takes a win's figures into the level records (kept in their own file; a demo keeps none).</summary>
    private void RecordTheWin(LevelResult result)
    {
        if (GameManager.Instance.DemoPlay)
        {
            return;
        }

        var before = Vorn_RecordsFile.Current.Of(currentLevel);
        PreviousBest = before == null ? null : new LevelRecord
        {
            Stars = before.Stars,
            BestTime = before.BestTime,
            BestAccuracy = before.BestAccuracy,
            LeastDamage = before.LeastDamage,
            MostDefeated = before.MostDefeated,
            Wins = before.Wins,
        };
        News = Vorn_RecordsFile.Record(currentLevel, result);
        string accuracy = result.Accuracy is float a ? ((int)MathF.Round(a * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %" : "-";
        Log.Message("Level " + currentLevel + " figures: " + result.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s, accuracy " + accuracy
            + ", damage " + result.Damage + ", defeated " + result.Defeated + ", " + result.Stars + (result.Stars == 1 ? " star." : " stars."));
    }

    /// <summary>Raises the highest open level when the won level was it, and writes the save file.</summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        // With level 3 the highest open one, winning level 3 opens level 4. Winning level 2 again
        // leaves the number alone, so a replay cannot skip ahead.
        if (currentLevel == save.Level)
        {
            save.Level++;
            Vorn_SaveLoad.SaveProgress();
        }
        else if (save.Coins != coinsAtStart)
        {
            // A replayed level opens nothing, but the coins earned in it are kept all the same.
            Vorn_SaveLoad.SaveProgress();
        }
    }

    /// <summary>
    /// Coin balance when the level began, taken in Awake after the progress was loaded. UpdateLevel
    /// compares against it to see whether a replay earned anything, and CoinsEarned subtracts it.
    /// </summary>
    private int coinsAtStart;

    /// <summary>Set once a panel's button has asked for another scene (next level, retry, menu).</summary>
    private bool leaving;

    /// <summary>Coins the level's reward table paid at the win (shown on the complete panel).</summary>
    public int LevelRewardCoins { get; private set; }

    /// <summary>Coins earned in this run so far: rewards of the level and of its enemies.</summary>
    public int CoinsEarned => SaveData.Instance.Coins - coinsAtStart;

    public void GiveRewards()
    {
        var level = CurrentLevelData!;
        if (level.RewardLevels.Length == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }

        // Each row is tested separately, so overlapping rows each pay: at 50 percent, rows 0 to 50
        // and 50 to 100 both match.
        for (int i = 0; i < level.RewardLevels.Length; i++)
        {
            CalculateRewardAmount(i);
        }
    }

    /// <summary>Evaluates one reward row against the remaining-time percentage; it only logs.</summary>
    public void CalculateRewardAmount(int index)
    {
        var level = CurrentLevelData!;
        var row = level.RewardLevels[index];
        int limit = TimeLimit;

        // A 0:00 limit has no percentage; it counts as the full time left.
        TimePerct = limit > 0 ? LevelTime / limit * 100f : 100f;
        int p = (int)TimePerct;
        if (row.MinTime <= p && p <= row.MaxTime)
        {
            for (int j = 0; j < row.RewardInfo.Length; j++)
            {
                var info = row.RewardInfo[j];
                reward = info.RewardAmount;
                Log.Message("Reward # " + j + "-> " + reward + " " + (info.RewardType == RewardTypes.Coins ? "Coins" : "Other"));

                // The coins the player was promised are theirs: they reach the saved progress.
                if (info.RewardType == RewardTypes.Coins)
                {
                    SaveData.Instance.AddCoins(reward);
                    LevelRewardCoins = SaveData.Sum(LevelRewardCoins, reward);
                }
            }
        }
    }

    // ===================================================== buttons

    public void ShowAds(int id) => Vorn_AdsManager.ShowInterstitial(id, "Game Play - Level : " + currentLevel);

    public void PauseGame()
    {
        ShowAds(SequenceID);
        // Stops time and audio together; ResumeGame undoes both, and closing only the menu would
        // leave the game frozen.
        Time.TimeScale = 0f;
        Audio.PauseAll();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        Audio.UnpauseAll();
    }

    public void RetryLevel()
    {
        leaving = true;
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    public void NextLevel()
    {
        if (currentLevel == PlayableLevels)
        {
            return;
        }

        leaving = true;
        GameManager.Instance.CurrentLevel++;
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.LoadScene(NextScene.ToString());
    }

    public void MainMenu()
    {
        leaving = true;
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.LoadScene(PreviousScene.ToString());
    }

    /// <summary>Kept for the scene bindings; audio listeners need no forced close here.</summary>
    public void CloseAudioListnerForceFully()
    {
    }

    // ===================================================== helpers

    private void PlayOnce(AudioClip? clip)
    {
        // A missing clip or sound source means silence, and the end of the level goes on without
        // it.
        if (clip != null && fxSource != null)
        {
            fxSource.PlayOneShot(clip);
        }
    }

    private static void SetControls(CanvasGroup? group, bool on)
    {
        if (group == null)
        {
            return;
        }

        // The group's object stays active and is only made invisible; input is switched off with
        // it, so hidden controls neither react nor block what lies behind them.
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    private static void SetText(Text? label, string value)
    {
        // Labels are optional in the scene, so a missing one is skipped silently.
        if (label != null)
        {
            label.Value = value;
        }
    }
}
