using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;

namespace Vorn.Game;

/// <summary>Connects the game to a frame loop: registers its scenes and applies the start options.</summary>
public static class GameEntry
{
    /// <summary>The scene the application opens on when none is named.</summary>
    public const string DefaultFirstScene = "Consent";

    /// <summary>The start options of the game session of the loop running on this thread.</summary>
    public static GameStartOptions Options
    {
        get => Session.GameSession.Current.Part<StartState>().Options;
        private set => Session.GameSession.Current.Part<StartState>().Options = value;
    }

    /// <summary>The bot started by the command line, if any.</summary>
    public static Autopilot.Autopilot? Pilot
    {
        get => Session.GameSession.Current.Part<StartState>().Pilot;
        private set => Session.GameSession.Current.Part<StartState>().Pilot = value;
    }

    /// <summary>How the session was started.</summary>
    private sealed class StartState
    {
        internal GameStartOptions Options = new();
        internal Autopilot.Autopilot? Pilot;
        internal bool Prepared;
    }

    /// <summary>
    /// What <see cref="Start"/> does first that needs no host (the game session, its scenes and
    /// controls, the fight's message receivers), done ahead on any thread while the window opens;
    /// Start then leaves it out.
    /// </summary>
    public static void PrepareAhead(GameLoop loop, StartAhead? ahead)
    {
        using var scope = loop.Enter();
        Prepare(loop, ahead);
        FightMessages.Prepare();
        Session.GameSession.Current.Part<StartState>().Prepared = true;
    }

    /// <summary>
    /// Makes the loop the game's: its game session, every scene the game defines and the game's
    /// control table in its input kit.
    /// </summary>
    public static void Prepare(GameLoop loop) => Prepare(loop, null);

    private static void Prepare(GameLoop loop, StartAhead? ahead)
    {
        using var scope = loop.Enter();
        Session.GameSession.Of(loop);
        RegisterScenes(loop.Registry, ahead?.TakeScenes());
        Vorn.Game.Session.GameControls.Install(loop);
    }

    /// <summary>Registers every scene the game defines.</summary>
    public static void RegisterScenes(SceneRegistry registry) => RegisterScenes(registry, null);

    private static void RegisterScenes(SceneRegistry registry, IReadOnlyList<SceneDefinition>? found)
    {
        SceneDefinitionAttribute.Register(registry, found ?? SceneDefinitionAttribute.Find(typeof(GameEntry).Assembly));
        Engine.Resources.PackagedResources.Register(typeof(GameEntry).Assembly);
    }

    /// <summary>Prepares the loop and returns the name of the first scene to load (null: nothing to load).</summary>
    public static string? Start(GameLoop loop, GameStartOptions options)
    {
        using var scope = loop.Enter();
        var state = Session.GameSession.Current.Part<StartState>();
        if (!state.Prepared)
        {
            Prepare(loop, options.Ahead);
            // Receivers of the fight's messages and calls are found as their component types are first seen.
            FightMessages.Prepare();
            state.Prepared = true;
        }

        Options = options;
        if (options.Ahead is { } ahead)
        {
            Menus.Vorn_CrossPromotion.Preloaded = ahead.TakePromotion;
        }
        ChallengeRules.DifficultyForThisRun = options.Difficulty;
        if (!options.Headless && !Content.Sounds.GameSounds.Silent)
        {
            Content.Sounds.GameSounds.StartPreloading();
        }
        if (options.Seed is int seed)
        {
            GameRandom.Reseed(seed);
        }

        if (options.Level is int level)
        {
            GameManager.Instance.CurrentLevel = level;
        }
        else if (options.Autopilot != null)
        {
            GameManager.Instance.CurrentLevel = 1;
        }

        if (options.Player is int player)
        {
            // As if picked in player selection: the level spawns this rig, not its own default.
            GameManager.Instance.CurrentPlayer = player;
            GameManager.Instance.SessionStatus = 1;
        }

        // The UI and the named controls settle before the first frame's calls.
        loop.GetSystem<Engine.UI.UISystem>();
        loop.GetSystem<InputKitSystem>();
        // The player's options (look, volumes, graphics, window mode) hold from the first scene on.
        Vorn.Game.Session.GameSettings.QualityForThisRun = options.Quality;
        Vorn.Game.Session.GameSettings.Current.ApplyToEngine();
        // The advertising service lives on a kept object; a run with --no-ads has none.
        Vorn.Game.Session.Vorn_AdsManager.Backend = options.NoAds ? null : new Content.Widgets.LocalAdvertBackend(AdvertisingService.Create(loop));
        Vorn.Game.Session.Vorn_AdsManager.SwitchedOff = options.NoAds;

        // A write of progress or settings that fails (a full disk) is told on screen, over every scene.
        Menus.SaveNotice.Create(loop);

        if (options.InputFile != null && InputScript.Load(options.InputFile) is { } script)
        {
            loop.AddInputFeeder(script);
        }

        Pilot = null;
        if (options.Autopilot is { } mode)
        {
            Pilot = Autopilot.Autopilot.Start(loop, mode, options.Pilot);
            Log.ConsoleLevel = LogLevel.Warning; // the result lines stand out
        }

        string? wanted = options.Scene ?? (options.Autopilot != null ? Content.Gameplay.GameplayScene.SceneName : null);
        string first = wanted ?? (loop.Registry.Contains(DefaultFirstScene) ? DefaultFirstScene : "SplashScreen");
        if (!loop.Registry.Contains(first))
        {
            Log.Error("Scene '" + JsonText.Excerpt(first) + "' does not exist. Known scenes: " + string.Join(", ", loop.Registry.Names));
            return null;
        }

        return first;
    }
}
