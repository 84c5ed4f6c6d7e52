using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// A bot that plays the gameplay scene through the player's own controls. It reads the game only
/// through the <see cref="PlayerView"/> (what a player can see: the HUD, the objective marker,
/// the things in sight, the crosshair, the mini-map and the district's ground), and acts only by
/// writing the named controls a player drives and clicking the buttons a player clicks. A
/// <see cref="Planner"/> picks what to do each frame, a skill per kind of objective does it
/// (walking, gunfights, the elephant's fights and strikes, rescues, containers, vehicles, the
/// training drills, the briefing), and a <see cref="Driver"/> presses the controls. The pilot's
/// <see cref="PilotProfile"/> sets its limits: the expert's are none, the human's a person's.
/// Each level ends with one result line:
/// <c>autopilot: level N won in T s; health lost H; hits taken K; shots S, hits X</c>
/// (or <c>lost (reason R) after T s</c> with the same figures).
/// </summary>
public sealed class Autopilot : IInputFeeder
{
    private readonly AutopilotMode mode;
    private readonly PlayerView view;
    private readonly PilotContext pilot;
    private readonly Planner planner;
    private readonly List<string> results = new();

    private int levelVersion;
    private bool inLevel;
    private double levelStart = -1;
    private double lastFrame = -1;
    private double lastReveal = -10;
    private bool reported;
    private bool gaveUp;
    private bool won;
    private double endSeenAt = -1;
    private int bossId = -1;
    private double bossShownAt = -1;
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();
    private bool wasCaptured, wasWanted;
    private int captureSettle;
    private int savedLevel = 1, savedCoins, savedBullets, savedLevelChoice;

    // The watchdog's marks: refusals already seen, since when no level plays, since when game time stands.
    private int refusalsSeen = -1;
    private double waitingSince = -1;
    private double stillSince = -1, stillAt = -1;
    private int stoppedAt;

    public Autopilot(GameLoop loop, AutopilotMode mode = AutopilotMode.Level, PilotKind kind = PilotKind.Expert, int seed = 1)
    {
        this.mode = mode;
        Kind = kind;
        view = new PlayerView(loop);
        pilot = new PilotContext(view, PilotProfile.For(kind, seed), seed);
        planner = new Planner(pilot);
    }

    /// <summary>The bot that runs in this process, if any.</summary>
    public static Autopilot? Current
    {
        get => Vorn.Game.Session.GameSession.Current.Part<PilotState>().Current;
        private set => Vorn.Game.Session.GameSession.Current.Part<PilotState>().Current = value;
    }

    private sealed class PilotState
    {
        internal Autopilot? Current;
    }

    /// <summary>Which pilot plays.</summary>
    public PilotKind Kind { get; }

    /// <summary>The limits the pilot plays with.</summary>
    public PilotProfile Profile => pilot.Profile;

    /// <summary>What the bot reads the game through.</summary>
    public PlayerView View => view;

    /// <summary>Game seconds after which a level the bot has not finished counts as lost.</summary>
    public float GiveUpSeconds { get; set; } = 900f;

    /// <summary>
    /// Real seconds (the frame clock, time scale aside) the bot waits for its level to come up before
    /// the run ends as one whose level cannot be reached.
    /// </summary>
    public float ReachSeconds { get; set; } = 120f;

    /// <summary>Real seconds a level may stand still (game time not moving, no outcome) before the run ends as stalled.</summary>
    public float StallSeconds { get; set; } = 120f;

    /// <summary>Whether the run quits when it is over (off for the attract mode, which hands back to the menu).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>0 when every level played was won, 1 after a loss; null while playing.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The result lines so far, one per level.</summary>
    public IReadOnlyList<string> Results => results;

    /// <summary>Whether the bot stopped (the run is over or a person took the controls).</summary>
    public bool Stopped { get; private set; }

    /// <summary>The level being played (0 before the gameplay scene runs).</summary>
    public int Level => view.Level;

    /// <summary>Raised with each result line.</summary>
    public event Action<string>? Reported;

    /// <summary>Starts a bot on the loop (it becomes <see cref="Current"/>).</summary>
    public static Autopilot Start(GameLoop loop, AutopilotMode mode = AutopilotMode.Level, PilotKind kind = PilotKind.Expert)
    {
        Current?.Stop(loop);
        var bot = new Autopilot(loop, mode, kind, GameRandom.Seed);

        // From here on a level the game refuses is one this bot waited for.
        bot.refusalsSeen = Vorn.Game.Session.GameSession.Of(loop).Part<GameManager>().Refusals;
        bot.waitingSince = loop.Time.UnscaledTime;
        Current = bot;
        loop.AddInputFeeder(bot);
        return bot;
    }

    /// <summary>Lets go of every control and leaves the loop.</summary>
    public void Stop(GameLoop loop)
    {
        if (Stopped)
        {
            return;
        }

        Stopped = true;
        pilot.Driver.Neutral();
        pilot.Driver.Write(loop.GetSystem<InputKitSystem>(), loop.Input);
        loop.RemoveInputFeeder(this);
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Ends the run when the frame limit cut the level short.</summary>
    public void ReportUnfinished()
    {
        if (!reported && inLevel && ExitCode == null)
        {
            Report(false, "unfinished");
        }

        ExitCode ??= 1;
    }

    public void Apply(GameLoop loop, InputState input)
    {
        if (Stopped)
        {
            return;
        }

        // A demo ends as soon as a person touches anything.
        if (mode == AutopilotMode.Attract)
        {
            bool settling = input.MouseCaptured != wasCaptured || input.WantMouseCaptured != wasWanted;
            wasCaptured = input.MouseCaptured;
            wasWanted = input.WantMouseCaptured;
            captureSettle = settling ? 3 : Math.Max(0, captureSettle - 1);
            if (AnyDeviceInput(input, captureSettle > 0))
            {
                Log.Message("Attract mode: input received; back to the menu.");
                LeaveDemo(loop);
                return;
            }
        }

        var driver = pilot.Driver;
        driver.Neutral();
        var ui = loop.GetSystem<UISystem>();
        var kit = loop.GetSystem<InputKitSystem>();
        Driver.ClickIfReady(ui, "Close Advert");
        view.Refresh();
        if (view.LevelVersion != levelVersion)
        {
            levelVersion = view.LevelVersion;
            BeginLevel(loop);
        }

        if (Watch(loop))
        {
            return;
        }

        if (!view.Playing)
        {
            driver.Write(kit, input);
            return;
        }

        double now = loop.Time.GameTime;
        pilot.Delta = lastFrame >= 0 && now > lastFrame ? now - lastFrame : 1.0 / 60.0;
        lastFrame = now;
        pilot.Now = now;
        if (reported)
        {
            AfterOutcome(loop, ui);
        }
        else if (Outcome(now))
        {
            AfterOutcome(loop, ui);
        }
        else
        {
            Play(ui, now);
        }

        driver.Write(kit, input);
    }

    // ===================================================== the watchdog

    /// <summary>
    /// Ends a run that cannot go on, with its result line: the game refused the level the bot waits
    /// for (not configured, or its file has errors), no level came up within <see cref="ReachSeconds"/>,
    /// or the level stands still (game time frozen, no outcome) for <see cref="StallSeconds"/>.
    /// True when the run was ended.
    /// </summary>
    private bool Watch(GameLoop loop)
    {
        double real = loop.Time.UnscaledTime;
        if (refusalsSeen < 0)
        {
            refusalsSeen = view.Refusals;
            waitingSince = real;
        }

        if (view.Refusals != refusalsSeen)
        {
            refusalsSeen = view.Refusals;
            if (!view.Playing)
            {
                End(loop, "autopilot: level " + view.RefusedLevel + " cannot be played (" + view.RefusedBecause + ")", view.RefusedLevel);
                return true;
            }
        }

        if (view.Playing)
        {
            waitingSince = real;
            double game = loop.Time.GameTime;
            if (reported || game != stillAt)
            {
                stillAt = game;
                stillSince = real;
            }
            else if (real - stillSince > StallSeconds && mode != AutopilotMode.Attract)
            {
                End(loop, "autopilot: level " + view.Level + " lost (reason stalled) after " + (real - stillSince).ToString("0.0", CultureInfo.InvariantCulture) + " s with the game's clock standing still", view.Level);
                return true;
            }

            return false;
        }

        if (mode != AutopilotMode.Attract && real - waitingSince > ReachSeconds)
        {
            int level = GameManager.Instance.CurrentLevel;
            End(loop, "autopilot: level " + level + " could not be reached in " + ReachSeconds.ToString("0", CultureInfo.InvariantCulture) + " s (the screen is " + (view.Screen.Length == 0 ? "loading" : view.Screen) + ")", level);
            return true;
        }

        return false;
    }

    /// <summary>Reports a run that cannot go on and ends it as lost.</summary>
    private void End(GameLoop loop, string line, int level)
    {
        reported = true;
        results.Add(line);
        Console.WriteLine(line);
        Log.Message(line);
        Reported?.Invoke(line);
        stoppedAt = level;
        Finish(loop, false);
    }

    // ===================================================== level start and end

    private void BeginLevel(GameLoop loop)
    {
        inLevel = true;
        levelStart = loop.Time.GameTime;
        lastFrame = -1;
        lastReveal = -10;
        reported = false;
        gaveUp = false;
        won = false;
        endSeenAt = -1;
        bossId = -1;
        bossShownAt = -1;
        pilot.Now = levelStart;
        pilot.BeginLevel();
        planner.Reset();
    }

    private bool Outcome(double now)
    {
        var hud = view.Hud;
        if (hud.Outcome == LevelOutcome.Lost)
        {
            Report(false, hud.LossReason.ToString(CultureInfo.InvariantCulture));
            return true;
        }

        if (hud.Outcome == LevelOutcome.Won)
        {
            Report(true, null);
            return true;
        }

        if (now - levelStart > GiveUpSeconds)
        {
            Report(false, "gave up");
            gaveUp = true;
            return true;
        }

        return false;
    }

    private void Report(bool win, string? reason)
    {
        reported = true;
        won = win;
        double t = pilot.Now - levelStart;
        string line = ResultLine(view.Level, win, reason, t, view.Hud);
        results.Add(line);
        Console.WriteLine(line);
        Log.Message(line);
        Reported?.Invoke(line);
    }

    /// <summary>The result line of a level, with the figures the HUD has shown.</summary>
    public static string ResultLine(int level, bool win, string? reason, double seconds, HudReading hud)
    {
        string time = seconds.ToString("0.0", CultureInfo.InvariantCulture);
        string head = win
            ? "autopilot: level " + level + " won in " + time + " s"
            : "autopilot: level " + level + " lost (reason " + reason + ") after " + time + " s";
        return head + "; health lost " + ((int)MathF.Round(hud.HealthLost)).ToString(CultureInfo.InvariantCulture)
            + "; hits taken " + hud.BlowsTaken.ToString(CultureInfo.InvariantCulture)
            + "; shots " + hud.ShotsFired.ToString(CultureInfo.InvariantCulture)
            + ", hits " + hud.ShotsLanded.ToString(CultureInfo.InvariantCulture);
    }

    private void AfterOutcome(GameLoop loop, UISystem ui)
    {
        // A level given up shows no panel: the run is over at once.
        if (gaveUp)
        {
            Finish(loop, false);
            return;
        }

        if (!view.Hud.EndPanel)
        {
            return;
        }

        double now = loop.Time.UnscaledTime;
        if (endSeenAt < 0)
        {
            endSeenAt = now;
        }

        // In the window the panel stays up a moment, so whoever watches sees how it went.
        double hold = loop.Host.IsHeadless ? 0.1 : 2.5;
        if (now - endSeenAt < hold)
        {
            return;
        }

        bool final = view.Hud.FinalPanel;
        if (mode == AutopilotMode.Campaign && won && !final && Driver.ClickIfReady(ui, "NextButton"))
        {
            inLevel = false;
            waitingSince = loop.Time.UnscaledTime;
            return;
        }

        Finish(loop, won && (mode != AutopilotMode.Campaign || final));
    }

    /// <summary>Sets up a demo of a level: progress is left alone while it runs.</summary>
    public void BeginDemo(int level)
    {
        var game = GameManager.Instance;
        savedLevel = SaveData.Instance.Level;
        savedCoins = SaveData.Instance.Coins;
        savedBullets = SettingsStore.GetInt(aimNshoot.BulletsKey, 0);
        savedLevelChoice = game.CurrentLevel;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        game.DemoPlay = true;
    }

    /// <summary>Whether a person used a device this frame (keys, mouse, touch, pad).</summary>
    public static bool AnyDeviceInput(InputState input, bool ignoreMouseMotion = false)
    {
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            if (input.GetKeyDown((Key)k))
            {
                return true;
            }
        }

        for (int b = 0; b < 3; b++)
        {
            if (input.GetMouseButtonDown(b))
            {
                return true;
            }
        }

        if (!ignoreMouseMotion && input.MouseDelta.LengthSquared() > 4f)
        {
            return true;
        }

        if (input.Touches.Count > 0 || input.MouseWheel != 0f)
        {
            return true;
        }

        if (input.GamepadConnected)
        {
            foreach (var b in PadButtons)
            {
                if (input.GetPadButtonDown(b))
                {
                    return true;
                }
            }

            foreach (var a in PadAxes)
            {
                float v = input.GetAxis(a);
                bool trigger = a is PadAxis.LeftTrigger or PadAxis.RightTrigger;
                if (trigger ? v > 0.5f : MathF.Abs(v) > 0.4f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void LeaveDemo(GameLoop loop)
    {
        var game = GameManager.Instance;
        game.DemoPlay = false;
        game.CurrentLevel = savedLevelChoice;
        SaveData.Instance.Level = savedLevel;
        SaveData.Instance.Coins = savedCoins;
        SettingsStore.SetInt(aimNshoot.BulletsKey, savedBullets);
        ExitCode = 0;
        Stop(loop);
        loop.Time.TimeScale = 1f;
        SceneManager.LoadScene(Scenes.MainMenu.ToString());
    }

    private void Finish(GameLoop loop, bool success)
    {
        if (mode == AutopilotMode.Attract)
        {
            LeaveDemo(loop);
            return;
        }

        if (mode == AutopilotMode.Campaign)
        {
            string line = success ? "autopilot: campaign won (" + results.Count + " levels)" : "autopilot: campaign stopped at level " + (stoppedAt > 0 ? stoppedAt : Level);
            Console.WriteLine(line);
            Log.Message(line);
        }

        ExitCode = success ? 0 : 1;
        Stop(loop);
        if (QuitWhenDone)
        {
            Device.Quit();
        }
    }

    /// <summary>
    /// Times a boss fight, from the boss first shown on the screen to its fall, and reports it:
    /// <c>autopilot: level N boss fight T s</c>.
    /// </summary>
    private void TimeTheBoss(double now)
    {
        var seen = view.Sightings;
        if (bossId < 0)
        {
            for (int i = 0; i < seen.Count; i++)
            {
                if (seen[i].Boss && seen[i].OnScreen)
                {
                    bossId = seen[i].Id;
                    bossShownAt = now;
                    return;
                }
            }

            return;
        }

        if (bossShownAt < 0 || view.Find(bossId) != null)
        {
            return;
        }

        string line = "autopilot: level " + view.Level + " boss fight " + (now - bossShownAt).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        bossShownAt = -1;
        Console.WriteLine(line);
        Log.Message(line);
    }

    // ===================================================== playing

    private void Play(UISystem ui, double now)
    {
        if (pilot.Map == null && view.Map != null && view.Self.Present && !view.Self.Morphing)
        {
            pilot.Map = PilotMap.Build(view.Map, view.Self.Elephant ? Navigator.ElephantClearance : 0f, pilot.Profile.KnowsOnlySeenGround);
        }

        pilot.Knowledge.Update(view, now);
        TimeTheBoss(now);
        var map = pilot.Map;
        if (map != null)
        {
            var things = pilot.Knowledge.Things;
            for (int i = 0; i < things.Count; i++)
            {
                if (things[i].Kind == SightingKind.Hazard && things[i].Noticed)
                {
                    map.AddHazard(things[i].Id, things[i].Footprint);
                }
            }

            if (map.Learning && now - lastReveal >= 0.25 && view.Camera.Present)
            {
                lastReveal = now;
                float halfWide = MathF.Atan(MathF.Tan(view.Camera.FieldOfView * MathF.PI / 360f) * view.Camera.Width / view.Camera.Height) * (180f / MathF.PI);
                map.Reveal(view.Self.Position, view.Camera.Forward, halfWide, 8f);
                if (view.RadarShowsPlan)
                {
                    map.RevealDisc(view.Self.Position, view.RadarRange);
                }
            }
        }

        planner.Play(ui);
        pilot.ClickDue();
    }
}
