using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Autopilot;

/// <summary>
/// A bot that plays the gameplay scene through the player's own controls. It looks at the level
/// (the current objective, its marker, the enemies, the hazards and the navigation grid) to plan,
/// and acts only by writing the named controls a player drives — the move and look axes, jump,
/// sprint, zoom and fire, the crouch key — and by clicking the same buttons a player clicks.
/// It walks routes that keep clear of hazards, takes the objectives in order, and fights what it
/// meets by turning the aiming view until the target sits under the crosshair.
/// </summary>
public sealed class Autopilot : IInputFeeder
{
    /// <summary>Beyond this the robot walks closer before it raises the gun.</summary>
    public const float FightRange = 20f;

    /// <summary>An enemy this close is fought whatever the objective says.</summary>
    public const float ThreatRange = 9f;

    /// <summary>The elephant's guns reach about this far.</summary>
    public const float ElephantFightRange = 30f;

    /// <summary>Extra room the elephant's broad body needs beside walls, beyond what the grid keeps.</summary>
    public const float ElephantClearance = 1f;

    private const float ShotInterval = 0.22f;
    private const float ZoomInterval = 0.35f;
    private const float ReplanInterval = 1f;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("VORN_AUTOPILOT_TRACE") == "1";

    private readonly AutopilotMode mode;
    private double lastTrace;
    private const float MinEngageRange = 3f;
    private Transform? lastTarget;
    private float lastTargetScore;
    private int missedShots;
    private float engageRange = FightRange;
    private double blockedSince, repositionUntil, closingSince;
    private float closingFrom = float.PositiveInfinity;
    private int closeFails;
    private double retreatUntil, aimWalkUntil = -10;
    private Vector3 retreatDir;
    private readonly List<BaseBehaviour> enemies = new();
    private readonly List<ContainerDestroy> containers = new();
    private readonly List<RescueAI> people = new();
    private readonly List<ResuePointCollision> pads = new();
    private readonly List<CheckGroundDistance> vehicles = new();
    private readonly List<TrafficCar> traffic = new();
    private double lastTrafficScan = -10;
    private readonly List<HazardZone> hazardScratch = new();
    private readonly List<PlayerTrigger> triggerScratch = new();
    private readonly List<Bounds> hazards = new();
    private readonly List<Vector3> corners = new();
    private readonly List<string> results = new();

    private Vorn_GameController? controller;
    private AutopilotMap? map;
    private double levelStart = -1;
    private double lastShot, lastZoom, lastPlan, lastScan, lastStuckCheck, lastJump, briefingSeen = -1;
    private int corner;
    private Vector3 planGoal;
    private Vector3 stuckFrom;

    /// <summary>Seconds without getting nearer its goal after which the elephant gives way to the robot.</summary>
    private const double WedgedSeconds = 12.0;
    private Vector3 progressGoal = new(float.MaxValue);
    private float progressDistance;
    private double progressAt;
    private int stuckCount;
    private double detourUntil;
    private Vector3 detourDir;
    private bool reported;
    private bool gaveUp;
    private bool won;
    private double endSeenAt = -1;
    private int drillStep = -1;
    private double drillAt;

    // What the controls get this frame.
    private float moveX, moveY, lookX, lookY;
    private bool sprint, jumpTap, zoomTap, fireTap, crouchTap, fireHeld, strikeTap, switchTap;
    private bool elephant;
    private TransformManager? forms;
    private double lastStrike, backUntil, lastSwitch = -10;
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();
    private bool wasCaptured, wasWanted;
    private int captureSettle;
    private int savedLevel = 1, savedCoins, savedBullets, savedLevelChoice;

    public Autopilot(AutopilotMode mode = AutopilotMode.Level)
    {
        this.mode = mode;
    }

    /// <summary>The bot that runs in this process, if any.</summary>
    public static Autopilot? Current { get; private set; }

    /// <summary>Game seconds after which a level the bot has not finished counts as lost.</summary>
    public float GiveUpSeconds { get; set; } = 900f;

    /// <summary>Whether the run quits when it is over (off for the attract mode, which hands back to the menu).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>0 when every level played was won, 1 after a loss; null while playing.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The result lines so far, one per level.</summary>
    public IReadOnlyList<string> Results => results;

    /// <summary>Whether the bot stopped (the run is over or a person took the controls).</summary>
    public bool Stopped { get; private set; }

    /// <summary>The level being played (0 before the gameplay scene runs).</summary>
    public int Level => controller?.currentLevel ?? 0;

    /// <summary>Raised with each result line.</summary>
    public event Action<string>? Reported;

    /// <summary>Starts a bot on the loop (it becomes <see cref="Current"/>).</summary>
    public static Autopilot Start(GameLoop loop, AutopilotMode mode = AutopilotMode.Level)
    {
        Current?.Stop(loop);
        var bot = new Autopilot(mode);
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
        Neutral();
        Write(loop.GetSystem<InputKitSystem>(), loop.Input);
        loop.RemoveInputFeeder(this);
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Ends the run when the frame limit cut the level short.</summary>
    public void ReportUnfinished()
    {
        if (!reported && controller != null && ExitCode == null)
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

        Neutral();
        var ui = loop.GetSystem<UISystem>();
        ClickIfReady(ui, "Close Advert");
        if (loop.IsLoading || loop.Scenes.Active.Name != GameplayScene.SceneName)
        {
            Write(loop.GetSystem<InputKitSystem>(), input);
            return;
        }

        var found = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        if (found == null)
        {
            return;
        }

        if (found != controller)
        {
            BeginLevel(found, loop);
        }

        var level = controller!.CurrentLevelData;
        if (level == null || controller.FinishCount < 1)
        {
            Write(loop.GetSystem<InputKitSystem>(), input);
            return;
        }

        double now = loop.Time.GameTime;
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
            Play(loop, ui, level, now);
        }

        Write(loop.GetSystem<InputKitSystem>(), input);
    }

    // ===================================================== level start and end

    private void BeginLevel(Vorn_GameController found, GameLoop loop)
    {
        controller = found;
        map = null;
        lastTrafficScan = -10;
        forms = null;
        elephant = false;
        levelStart = loop.Time.GameTime;
        reported = false;
        gaveUp = false;
        won = false;
        endSeenAt = -1;
        briefingSeen = -1;
        corners.Clear();
        corner = 0;
        lastShot = lastZoom = lastPlan = lastScan = lastJump = -10;
        lastStuckCheck = levelStart;
        progressGoal = new Vector3(float.MaxValue);
        progressAt = levelStart;
        stuckCount = 0;
        detourUntil = -1;
        drillStep = -1;
        engageRange = FightRange;
        lastTarget = null;
        blockedSince = repositionUntil = -10;
        enemies.Clear();
        hazards.Clear();
    }

    private bool Outcome(double now)
    {
        var game = GameManager.Instance;
        var level = controller!.CurrentLevelData!;
        float t = (float)(now - levelStart);
        if (game.GameStatus == GameManager.LooseStatus)
        {
            Report(false, LossReason());
            return true;
        }

        if (game.Objectives <= 0 && level.Objectives.Length > 0)
        {
            Report(true, null);
            return true;
        }

        if (t > GiveUpSeconds)
        {
            Report(false, "gave up");
            gaveUp = true;
            return true;
        }

        return false;
    }

    /// <summary>The index of the game-over reason on the failed panel.</summary>
    private string LossReason()
    {
        var text = controller!.Game_Elements.GameOverText?.Value;
        var states = controller.States;
        for (int i = 0; i < states.Length; i++)
        {
            if (string.Equals(states[i].Reason, text, StringComparison.Ordinal))
            {
                return i.ToString(CultureInfo.InvariantCulture);
            }
        }

        return "0";
    }

    private void Report(bool win, string? reason)
    {
        reported = true;
        won = win;
        double t = GameLoop.Running.Time.GameTime - levelStart;
        string seconds = t.ToString("0.0", CultureInfo.InvariantCulture);
        string line = win
            ? "autopilot: level " + controller!.currentLevel + " won in " + seconds + " s"
            : "autopilot: level " + controller!.currentLevel + " lost (reason " + reason + ") after " + seconds + " s";
        results.Add(line);
        Console.WriteLine(line);
        Log.Message(line);
        Reported?.Invoke(line);
    }

    private void AfterOutcome(GameLoop loop, UISystem ui)
    {
        // A level given up shows no panel: the run is over at once.
        if (gaveUp)
        {
            Finish(loop, false);
            return;
        }

        var d = controller!.Game_Elements;
        bool panel = d.LevelComplete is { ActiveInHierarchy: true } || d.FinalComplete is { ActiveInHierarchy: true } || d.LevelFailed is { ActiveInHierarchy: true };
        if (!panel)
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

        bool final = d.FinalComplete is { ActiveInHierarchy: true };
        if (mode == AutopilotMode.Campaign && won && !final && ClickIfReady(ui, "NextButton"))
        {
            controller = null;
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
            string line = success ? "autopilot: campaign won (" + results.Count + " levels)" : "autopilot: campaign stopped at level " + Level;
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

    // ===================================================== playing

    private void Play(GameLoop loop, UISystem ui, Level_Data level, double now)
    {
        // Read the briefing for a moment, then close it as a player would.
        if (controller!.DescriptionPanel is { ActiveInHierarchy: true })
        {
            if (briefingSeen < 0)
            {
                briefingSeen = now;
            }

            if (now - briefingSeen > 0.6)
            {
                ClickIfReady(ui, "OkButton");
            }

            return;
        }

        forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
        if (forms != null && forms.IsSwitching)
        {
            return; // the morph plays; nothing answers the controls meanwhile
        }

        elephant = forms != null && forms.state == currentTransformationState.Elephant;
        var player = elephant ? forms!.CurrentForm : controller.PlayerMain;
        if (player == null || !player.ActiveInHierarchy)
        {
            return;
        }

        map ??= BuildMap(level, elephant ? ElephantClearance : 0f);
        if (now - lastScan > 0.5)
        {
            lastScan = now;
            enemies.Clear();
            containers.Clear();
            people.Clear();
            pads.Clear();
            vehicles.Clear();
            var root = level.LevelObject;
            if (root != null)
            {
                root.GetComponentsInChildren(enemies);
                root.GetComponentsInChildren(containers, true);
                root.GetComponentsInChildren(people, true);
                root.GetComponentsInChildren(pads, true);
                root.GetComponentsInChildren(vehicles, true);
            }
        }

        var pos = player.Transform.Position;
        int index = controller.FinishCount - 1;
        var objective = index >= 0 && index < level.Objectives.Length ? level.Objectives[index] : null;
        var marker = objective?.FinishPoint;
        var reach = marker?.GetComponent<PlayerTrigger>();
        var tutorial = level.LevelObject?.GetComponentInChildren<GameTutorial>();

        // A car coming down the lane: step out of its way first.
        if (!elephant && Dodge(pos, now))
        {
            return;
        }

        var threat = Nearest(pos, pos, ThreatRange);
        if (threat != null)
        {
            Fight(threat, player, now);
            return;
        }

        if (reach != null && reach.Enabled && marker!.ActiveInHierarchy)
        {
            LowerGun(now);
            GoTo(marker.Transform.Position, MathF.Max(0.5f, reach.Radius * 0.5f), player, now);
            return;
        }

        if (tutorial != null && tutorial.x >= 1 && tutorial.x <= tutorial.Instruction.Length)
        {
            Drill(level, tutorial, now);
            return;
        }

        // A passenger on board goes to its drop-off; a waiting person is picked up by walking into them.
        var pad = FirstActive(pads, static p => !p.isCollisionDone);
        if (pad != null)
        {
            LowerGun(now);
            GoTo(pad.Transform.Position, 0.2f, player, now);
            return;
        }

        var from = marker != null && marker.ActiveInHierarchy ? marker.Transform.Position : pos;
        var person = NearestActive(people, from, static _ => true);
        var target = Nearest(from, pos, float.PositiveInfinity);
        var box = NearestActive(containers, from, static c => !c.taskCompleted);
        var car = NearestActive(vehicles, from, static v => !v.Reported);
        float dPerson = person != null ? Flat(person.Transform.Position - from).Length() : float.PositiveInfinity;
        float dEnemy = target != null ? Flat(target.Transform.Position - from).Length() : float.PositiveInfinity;
        float dBox = box != null ? Flat(box.Transform.Position - from).Length() : float.PositiveInfinity;
        float dCar = car != null ? Flat(car.Transform.Position - from).Length() : float.PositiveInfinity;
        float best = MathF.Min(MathF.Min(dPerson, dEnemy), MathF.Min(dBox, dCar));
        if (person != null && dPerson <= best)
        {
            LowerGun(now);
            GoTo(person.Transform.Position, 0.2f, player, now);
            return;
        }

        if (target != null && dEnemy <= best)
        {
            Fight(target, player, now);
            return;
        }

        if (box != null && dBox <= best)
        {
            BreakContainer(box, player, now);
            return;
        }

        if (car != null)
        {
            TipVehicle(car, player, now);
            return;
        }

        // Nothing to do right now (a message gap, a report on its way): stand by with the gun down.
        LowerGun(now);
        if (marker != null && marker.ActiveInHierarchy)
        {
            GoTo(marker.Transform.Position, 2f, player, now);
        }
    }

    /// <summary>A container: shot to pieces where gunfire counts, otherwise broken by the elephant's blast.</summary>
    private void BreakContainer(ContainerDestroy box, SceneObject player, double now)
    {
        var centre = BoundsCentre(box.SceneObject);
        if (elephant)
        {
            if (box.takesGunfire)
            {
                ElephantFight(box.Transform, centre, player, now);
            }

            Strike(box.Transform.Position, player, now);
            return;
        }

        if (box.takesGunfire)
        {
            Attack(box.Transform, centre, box.Hits, false, player, now);
            return;
        }

        // Only a blast breaks this one: the elephant's job.
        if (!ToElephant(now))
        {
            LowerGun(now);
            GoTo(box.Transform.Position, 2f, player, now);
        }
    }

    /// <summary>A vehicle to throw over: the elephant walks up and strikes; the robot changes into it first.</summary>
    private void TipVehicle(CheckGroundDistance car, SceneObject player, double now)
    {
        if (elephant)
        {
            Strike(car.Transform.Position, player, now);
            return;
        }

        if (!ToElephant(now))
        {
            // No elephant on this level: the robot's landing shock wave is all it has.
            LowerGun(now);
            GoTo(car.Transform.Position, 2.5f, player, now);
            if (Flat(car.Transform.Position - player.Transform.Position).Length() < 3.5f && now - lastJump > 1.2)
            {
                jumpTap = true;
                lastJump = now;
            }
        }
    }

    /// <summary>The elephant walks within reach of a point and strikes (the blast goes round it).</summary>
    private void Strike(Vector3 at, SceneObject body, double now)
    {
        float dist = Flat(at - body.Transform.Position).Length();
        if (dist > 5f)
        {
            GoTo(at, 4f, body, now);
            return;
        }

        if (now - lastStrike > 1.6)
        {
            strikeTap = true;
            lastStrike = now;
        }
    }

    /// <summary>Asks for the elephant where the level offers the switch; false when it cannot be had.</summary>
    private bool ToElephant(double now)
    {
        if (forms == null || !forms.SwitchAllowed || elephant)
        {
            return false;
        }

        LowerGun(now);
        if (!aimNshoot.Aiming && now - lastSwitch > 7.0)
        {
            switchTap = true;
            lastSwitch = now;
        }

        return true;
    }

    private static Vector3 BoundsCentre(SceneObject o)
    {
        var c = o.GetComponent<Collider>() ?? o.GetComponentInChildren<Collider>();
        return c != null ? c.Bounds.Center : o.Transform.Position + new Vector3(0, 1f, 0);
    }

    private static T? FirstActive<T>(List<T> list, Func<T, bool> open)
        where T : Component
    {
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (!x.IsDestroyed && x.SceneObject.ActiveInHierarchy && open(x))
            {
                return x;
            }
        }

        return null;
    }

    private static T? NearestActive<T>(List<T> list, Vector3 from, Func<T, bool> open)
        where T : Component
    {
        T? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (x.IsDestroyed || !x.SceneObject.ActiveInHierarchy || !open(x))
            {
                continue;
            }

            float d = Flat(x.Transform.Position - from).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = x;
            }
        }

        return best;
    }

    private AutopilotMap? BuildMap(Level_Data level, float clearance)
    {
        hazards.Clear();
        var root = level.LevelObject;
        if (root != null)
        {
            hazardScratch.Clear();
            root.GetComponentsInChildren(hazardScratch);
            for (int i = 0; i < hazardScratch.Count; i++)
            {
                hazards.Add(ZoneBounds(hazardScratch[i]));
            }

            // Zones that are not an objective's marker end the level (furnaces): keep well away.
            triggerScratch.Clear();
            root.GetComponentsInChildren(triggerScratch);
            for (int i = 0; i < triggerScratch.Count; i++)
            {
                if (!IsMarker(level, triggerScratch[i].SceneObject))
                {
                    hazards.Add(ZoneBounds(triggerScratch[i]));
                }
            }
        }

        return AutopilotMap.TryBuild(hazards, clearance);
    }

    private static bool IsMarker(Level_Data level, SceneObject o)
    {
        foreach (var obj in level.Objectives)
        {
            if (obj.FinishPoint == o)
            {
                return true;
            }
        }

        return false;
    }

    private static Bounds ZoneBounds(PlayerZone z)
    {
        var c = z.Transform.Position;
        var half = z.HalfSize.X > 0 && z.HalfSize.Y > 0 ? new Vector3(z.HalfSize.X, 0, z.HalfSize.Y) : new Vector3(z.Radius, 0, z.Radius);
        return new Bounds(c - half, c + half + new Vector3(0, z.Height, 0));
    }

    /// <summary>The living enemy nearest to <paramref name="from"/> within a range of the player.</summary>
    private BaseBehaviour? Nearest(Vector3 from, Vector3 player, float range)
    {
        BaseBehaviour? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDestroyed || e.IsDead || e.Health <= 0f || !e.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = e.Transform.Position;
            if (Flat(p - player).Length() > range)
            {
                continue;
            }

            float d = Flat(p - from).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }

        return best;
    }

    // ===================================================== training

    private void Drill(Level_Data level, GameTutorial tutorial, double now)
    {
        var drills = tutorial.SceneObject.GetComponent<TutorialDrills>();
        if (!tutorial.nextMsg || drills == null)
        {
            return; // the gap between two messages
        }

        int step = tutorial.x - 1;
        if (step != drillStep)
        {
            drillStep = step;
            drillAt = now;
        }

        // A player reads the message first.
        if (now - drillAt < 0.8)
        {
            return;
        }

        string answer = step < drills.Answers.Length ? drills.Answers[step] : "none";
        switch (answer)
        {
            case "move":
                moveY = 1f;
                break;
            case "sprint":
                moveY = 1f;
                sprint = true;
                break;
            case "jump":
                if (now - lastJump > 0.5)
                {
                    jumpTap = true;
                    lastJump = now;
                }

                break;
            case "crouch":
                crouchTap = true;
                break;
            case "aim":
                RaiseGun(now);
                break;
            case "fire":
                if (RaiseGun(now) && now - lastShot > 0.5)
                {
                    fireTap = true;
                    lastShot = now;
                }

                break;
            case "elephant":
            case "robot":
                // Into the asked form: the gun down first, then the switch (once; the morph takes a while).
                if (elephant != (answer == "elephant"))
                {
                    LowerGun(now);
                    if (!aimNshoot.Aiming && now - lastSwitch > 7.0)
                    {
                        switchTap = true;
                        lastSwitch = now;
                    }
                }

                break;
            case "attack":
                if (elephant && now - lastStrike > 1.6)
                {
                    strikeTap = true;
                    lastStrike = now;
                }
                else if (!elephant && now - lastSwitch > 7.0)
                {
                    LowerGun(now);
                    switchTap = !aimNshoot.Aiming;
                    lastSwitch = switchTap ? now : lastSwitch;
                }

                break;
            default:
                break;
        }
    }

    // ===================================================== fighting

    private void Fight(BaseBehaviour enemy, SceneObject player, double now) =>
        Attack(enemy.Transform, Centre(enemy), -enemy.Health, !enemy.shoot, player, now);

    /// <summary>
    /// Fights a target: walks up until it is in sight, then (robot) raises the gun and turns the view
    /// until the target is under the crosshair and fires, or (elephant) faces it with the guns.
    /// <paramref name="score"/> grows with each hit that lands (the target's lost health, a container's hits).
    /// </summary>
    private void Attack(Transform target, Vector3 centre, float score, bool melee, SceneObject player, double now)
    {
        if (elephant)
        {
            ElephantFight(target, centre, player, now);
            return;
        }

        var pos = player.Transform.Position;
        float dist = Flat(centre - pos).Length();
        bool sight = InSight(pos + new Vector3(0, 1.5f, 0), centre, target);

        if (now < retreatUntil)
        {
            LowerGun(now);
            if (!aimNshoot.Aiming)
            {
                Steer(retreatDir, 1f);
                sprint = true;
            }

            return;
        }

        // Fists within reach: never walk into them; keep the gun up and back away.
        bool close = melee && dist < 5f;
        if (close)
        {
            repositionUntil = -10;
        }

        if (!close && (dist > FightRange || !sight || now < repositionUntil))
        {
            LowerGun(now);
            GoTo(target.Position, 1.5f, player, now);
            return;
        }

        if (!RaiseGun(now))
        {
            return;
        }

        var aim = aimNshoot.Instance;
        var ray = aim?._shoot.RaycastPoint;
        if (aim == null || ray == null)
        {
            return;
        }

        // Turn the view until the target sits under the crosshair: the centre of the view last shown,
        // which is the ray the gun fires along (the ray point itself rides the body the animation poses).
        var view = GameLoop.Running.FindSystem<AimView>();
        bool seen = view is { HasView: true };
        var origin = seen ? view!.Position : ray.Position;
        var forward = seen ? view!.Forward : ray.Forward;
        var want = Vector3.Normalize(centre - origin);
        float yawError = SignedYaw(forward, want);
        float pitchError = Pitch(want) - Pitch(forward);
        float scale = InputKit.LookScale;
        if (!float.IsFinite(scale) || scale < 0.01f)
        {
            scale = 1f;
        }

        float side = aim._sidewayLook.rotationSpeed;
        float up = aim._updownLook.rotationSpeed;
        if (MathF.Abs(side) > 1e-4f)
        {
            lookX = Math.Clamp(yawError * 0.3f / side / scale, -2.5f, 2.5f);
        }

        if (MathF.Abs(up) > 1e-4f)
        {
            float invert = InputKit.InvertLook ? -1f : 1f;
            lookY = Math.Clamp(pitchError * 0.3f / up / scale * invert, -2.5f, 2.5f);
        }

        // Shots that do not land make a player walk in closer; fists make one back off.
        if (target != lastTarget || score > lastTargetScore)
        {
            lastTarget = target;
            lastTargetScore = score;
            missedShots = 0;
        }

        if (dist < 4f && melee)
        {
            moveY = -1f;
        }
        else if (dist > engageRange && MathF.Abs(yawError) < 20f)
        {
            moveY = 1f;

            // Closing in gets nowhere (something in the way): shoot from here after all.
            if (dist < closingFrom - 0.5f)
            {
                closingFrom = dist;
                closingSince = now;
            }
            else if (now - closingSince > 1.5)
            {
                // First walk in with the gun down; if even that gets nowhere, shoot from here.
                if (++closeFails > 2)
                {
                    engageRange = dist + 0.5f;
                    closeFails = 0;
                }
                else
                {
                    repositionUntil = now + 1.5;
                }

                closingFrom = dist;
                closingSince = now;
            }
        }
        else
        {
            closingFrom = dist;
            closingSince = now;
        }

        bool onTarget = OnTarget(origin, forward, aim._shoot.RaycastDistance, aim._shoot.Mask, target);
        if (Trace && now - lastTrace > 0.25)
        {
            lastTrace = now;
            Log.Message("autopilot trace: fight " + target.SceneObject.Name + " d=" + dist.ToString("0.0", CultureInfo.InvariantCulture) + " yawErr=" + yawError.ToString("0.0", CultureInfo.InvariantCulture) +
                " pitchErr=" + pitchError.ToString("0.0", CultureInfo.InvariantCulture) + " on=" + onTarget + " score=" + score + " aimPt=" + aim.AimPoint + " bullets=" + aimNshoot.CurrentBullets + " off=" + (MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(aim.AimPoint - origin)), -1f, 1f)) * 57.3f).ToString("0.0", CultureInfo.InvariantCulture)
                + " fwd=" + forward + " origin=" + origin
                + " hit=" + (Physics.Raycast(origin, forward, out var th, 100f, aim._shoot.Mask) ? th.SceneObject.Name + "/" + th.SceneObject.Transform.Parent?.SceneObject.Name : "none"));
        }

        // Lined up, yet something else sits under the crosshair (a car, a corner): find another angle.
        bool lined = MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f;
        if (!lined || onTarget)
        {
            blockedSince = now;
        }
        else if (now - blockedSince > 0.8 && !close)
        {
            repositionUntil = now + 1.6;
            blockedSince = now;
        }
        else if (close && now - blockedSince > 3.0)
        {
            // Pinned (a car, a wall): put the gun down and get out of the corner - on open, safe ground.
            retreatDir = SafeWay(pos, Flat(pos - centre));
            retreatUntil = retreatDir == Vector3.Zero ? -10 : now + 1.2;
            blockedSince = now;
        }
        else if (close && now - blockedSince > 0.8)
        {
            // Up close with something in the line of fire: sidestep until it clears.
            moveX = ((int)((now - blockedSince) / 1.5) % 2 == 0) ? 1f : -1f;
            moveY = 0f;
        }

        // Shots are spent only from the range where they have been landing.
        if (now - lastShot >= ShotInterval && onTarget && dist <= engageRange + 1f)
        {
            fireTap = true;
            lastShot = now;
            if (++missedShots > 2)
            {
                missedShots = 0;
                engageRange = MathF.Max(MinEngageRange, MathF.Min(engageRange, dist) * 0.6f);
            }
        }
    }

    private static Vector3 Centre(BaseBehaviour enemy)
    {
        var capsule = enemy.GetComponent<CapsuleCollider>();
        var p = enemy.Transform.Position;
        return capsule != null ? p + new Vector3(0, capsule.Center.Y * 1.05f, 0) : p + new Vector3(0, 1.1f, 0);
    }

    private static bool InSight(Vector3 eye, Vector3 target, Transform root)
    {
        var d = target - eye;
        float len = d.Length();
        if (len < 0.1f)
        {
            return true;
        }

        if (!Physics.Raycast(eye, d / len, out var hit, len, GameLayers.AimMask))
        {
            return true;
        }

        return Belongs(hit.SceneObject, root);
    }

    private static bool OnTarget(Vector3 origin, Vector3 forward, float distance, int mask, Transform root) =>
        Physics.Raycast(origin, forward, out var hit, distance, mask) && Belongs(hit.SceneObject, root);

    private static bool Belongs(SceneObject? o, Transform root)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The elephant turns to face the enemy and holds its guns on it; close up it strikes.</summary>
    private void ElephantFight(Transform target, Vector3 centre, SceneObject body, double now)
    {
        var pos = body.Transform.Position;
        float dist = Flat(centre - pos).Length();
        bool sight = InSight(pos + new Vector3(0, 2.5f, 0), centre, target);
        if (dist > ElephantFightRange || !sight || now < repositionUntil)
        {
            GoTo(target.Position, 3f, body, now);
            return;
        }

        float yawError = SignedYaw(body.Transform.Forward, centre - pos);
        moveX = Math.Clamp(-yawError / 12f, -1f, 1f);
        if (MathF.Abs(yawError) < 6f)
        {
            fireHeld = true;
            if (dist > 14f)
            {
                moveY = 0.6f;
            }
        }

        if (dist < 6f && now - lastStrike > 1.4)
        {
            strikeTap = true;
            lastStrike = now;
        }
    }

    /// <summary>Brings the gun up; true once the aiming view is on.</summary>
    private bool RaiseGun(double now)
    {
        if (aimNshoot.Aiming)
        {
            return true;
        }

        if (aimNshoot.Instance != null && now - lastZoom > ZoomInterval)
        {
            zoomTap = true;
            lastZoom = now;
        }

        return false;
    }

    private void LowerGun(double now)
    {
        if (now < aimWalkUntil)
        {
            return;
        }

        if (!elephant && aimNshoot.Aiming && now - lastZoom > ZoomInterval)
        {
            zoomTap = true;
            lastZoom = now;
        }
    }

    // ===================================================== walking

    private void GoTo(Vector3 goal, float arrive, SceneObject player, double now)
    {
        if (!elephant && now < aimWalkUntil)
        {
            // Wedged where walking does not get out: the aiming stance steps differently; try it.
            if (RaiseGun(now) && aimNshoot.Instance?._shoot.RaycastPoint is { } ray)
            {
                var to = corners.Count > 0 ? corners[Math.Min(corner, corners.Count - 1)] : goal;
                float yawError = SignedYaw(ray.Forward, to - player.Transform.Position);
                float side = aimNshoot.Instance._sidewayLook.rotationSpeed;
                if (MathF.Abs(side) > 1e-4f)
                {
                    lookX = Math.Clamp(yawError * 0.3f / side, -2.5f, 2.5f);
                }

                moveY = MathF.Abs(yawError) < 30f ? 1f : 0f;
            }

            return;
        }

        if (!elephant && aimNshoot.Aiming)
        {
            return; // the gun comes down first (walking while aiming only strafes)
        }

        var pos = player.Transform.Position;
        if (Flat(goal - pos).Length() <= arrive)
        {
            return;
        }

        if (map == null)
        {
            Steer(goal - pos, 1f);
            return;
        }

        if (corners.Count == 0 || corner >= corners.Count || now - lastPlan > ReplanInterval || Flat(goal - planGoal).Length() > 1.5f)
        {
            lastPlan = now;
            planGoal = goal;
            corner = 0;
            if (!map.FindPath(pos, goal, corners) || corners.Count == 0)
            {
                corners.Clear();
                corners.Add(goal);
            }
        }

        while (corner < corners.Count - 1 && Flat(corners[corner] - pos).Length() < 0.8f)
        {
            corner++;
        }

        var next = corners[Math.Min(corner, corners.Count - 1)];
        var dir = next - pos;
        if (Flat(dir).Length() < 0.3f)
        {
            dir = goal - pos;
        }

        // Wedged where the big form does not fit (between a tree and a wall, say), the elephant can
        // strike and back off for ever: when it has come no nearer its goal for a while, the robot
        // walks on where the level lets it switch (a task that needs the elephant asks for it again).
        float toGoal = Flat(goal - pos).Length();
        if (Flat(goal - progressGoal).Length() > 1f || toGoal < progressDistance - 1f)
        {
            progressGoal = goal;
            progressDistance = toGoal;
            progressAt = now;
        }
        else if (elephant && now - progressAt > WedgedSeconds && forms != null && forms.SwitchAllowed && now - lastSwitch > 7.0)
        {
            switchTap = true;
            lastSwitch = now;
            progressAt = now;
        }

        // Stuck against something: hop, then sidestep for a moment and plan again.
        if (now - lastStuckCheck > 1.2)
        {
            if (Flat(pos - stuckFrom).Length() < 0.5f)
            {
                stuckCount++;
                jumpTap = true;
                if (elephant)
                {
                    // A parked car or a crate in the way: the blast clears it, then back off and try again.
                    strikeTap = true;
                    backUntil = now + 0.7;
                }

                if (stuckCount >= 5 && stuckCount % 3 == 2 && !elephant)
                {
                    aimWalkUntil = now + 2.0;
                }
                else if (stuckCount >= 2)
                {
                    float a = stuckCount * 1.7f;
                    detourDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    detourUntil = now + 0.8;
                    lastPlan = -10;
                }
            }
            else
            {
                stuckCount = 0;
            }

            stuckFrom = pos;
            lastStuckCheck = now;
        }

        if (now < detourUntil)
        {
            dir = detourDir;
        }

        if (Trace && now - lastTrace > 1.0)
        {
            lastTrace = now;
            var look = Flat(dir).LengthSquared() > 1e-6f ? Vector3.Normalize(Flat(dir)) : Vector3.UnitZ;
            string blocker = Physics.Raycast(pos + new Vector3(0, 0.5f, 0), look, out var bh, 3f) ? bh.SceneObject.Name + "@" + bh.Distance.ToString("0.0", CultureInfo.InvariantCulture) : "clear";
            Log.Message("autopilot trace: walk pos=" + pos + " goal=" + goal + " next=" + next + " corner=" + corner + "/" + corners.Count + " stuck=" + stuckCount + " ahead=" + blocker
                + " below=" + (Physics.Raycast(pos + new Vector3(0, 1f, 0), -Vector3.UnitY, out var gh, 3f) ? gh.SceneObject.Name + "@" + gh.Point.Y.ToString("0.00", CultureInfo.InvariantCulture) + "/layer" + gh.SceneObject.Layer : "none")
                + " grounded=" + (player.GetComponent<TPCharacter>()?.m_IsGrounded) + " crouch=" + (player.GetComponent<TPCharacter>()?.m_Crouching) + " aiming=" + aimNshoot.Aiming + " move=" + moveX.ToString("0.0", CultureInfo.InvariantCulture) + "," + moveY.ToString("0.0", CultureInfo.InvariantCulture));
        }

        if (elephant)
        {
            Tank(player.Transform.Forward, dir);
            if (now < backUntil)
            {
                moveY = -1f;
            }

            return;
        }

        sprint = Flat(goal - pos).Length() > 3f;
        Steer(dir, 1f);
    }

    /// <summary>Tank steering: turn on the spot towards the way, walk once roughly facing it.</summary>
    private void Tank(Vector3 facing, Vector3 direction)
    {
        float error = SignedYaw(facing, direction);
        moveX = Math.Clamp(-error / 12f, -1f, 1f);
        float a = MathF.Abs(error);
        moveY = a < 25f ? 1f : a < 60f ? 0.35f : 0f;
    }

    /// <summary>Steps aside from a live traffic car heading this way; true while it does.</summary>
    private bool Dodge(Vector3 pos, double now)
    {
        if (now - lastTrafficScan > 2.0)
        {
            lastTrafficScan = now;
            traffic.Clear();
            SceneObject.Find("Traffic")?.GetComponentsInChildren(traffic);
        }

        for (int i = 0; i < traffic.Count; i++)
        {
            var car = traffic[i];
            // A car waiting in its lane (often for the robot itself) is no danger.
            if (car.IsDestroyed || !car.IsLive || car.BlockedFor > 0.3f)
            {
                continue;
            }

            var heading = Flat(car.Transform.Forward);
            var rel = Flat(pos - car.Transform.Position);
            float ahead = Vector3.Dot(rel, heading);
            if (ahead < -1f || ahead > 12f || heading.LengthSquared() < 1e-4f)
            {
                continue;
            }

            var side = new Vector3(-heading.Z, 0, heading.X);
            float lateral = Vector3.Dot(rel, side);
            if (MathF.Abs(lateral) > 2.6f)
            {
                continue;
            }

            var way = SafeWay(pos, side * (lateral >= 0 ? 1f : -1f));
            if (way == Vector3.Zero)
            {
                return false;
            }

            if (aimNshoot.Aiming)
            {
                // Strafe out of the lane without lowering the gun.
                var right = Flat(aimNshoot.Instance!.Transform.Right);
                moveX = Vector3.Dot(way, right) >= 0 ? 1f : -1f;
            }
            else
            {
                Steer(way, 1f);
                sprint = true;
            }

            return true;
        }

        return false;
    }

    /// <summary>A way out from a point (the wanted one, else one to its side or back), on open ground clear of hazards; zero when none is.</summary>
    private Vector3 SafeWay(Vector3 from, Vector3 wanted)
    {
        if (wanted.LengthSquared() < 1e-6f)
        {
            wanted = Vector3.UnitX;
        }

        wanted = Vector3.Normalize(wanted);
        var side = new Vector3(-wanted.Z, 0, wanted.X);
        Span<Vector3> tries = [wanted, Vector3.Normalize(wanted + side), Vector3.Normalize(wanted - side), side, -side];
        foreach (var d in tries)
        {
            if (map == null || map.ClearWalk(from, from + (d * 3.5f)))
            {
                return d;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>Turns a wanted direction on the ground into stick values relative to the camera.</summary>
    private void Steer(Vector3 direction, float amount)
    {
        var d = Flat(direction);
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        d = Vector3.Normalize(d);
        var cam = SceneObject.FindWithTag("MainCamera")?.Transform;
        if (cam == null)
        {
            moveY = amount;
            return;
        }

        var f = cam.Forward;
        var r = cam.Right;
        var ff = Flat(f);
        var rf = Flat(r);
        if (ff.LengthSquared() < 1e-6f || rf.LengthSquared() < 1e-6f)
        {
            moveY = amount;
            return;
        }

        // The move request uses the camera's own axes; their tilt shortens them on the ground.
        float y = Vector3.Dot(d, Vector3.Normalize(ff)) / MathF.Max(0.3f, ff.Length());
        float x = Vector3.Dot(d, Vector3.Normalize(rf)) / MathF.Max(0.3f, rf.Length());
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (m > 1f)
        {
            x /= m;
            y /= m;
        }

        moveX = x * amount;
        moveY = y * amount;
    }

    // ===================================================== controls

    private void Neutral()
    {
        moveX = moveY = lookX = lookY = 0f;
        sprint = jumpTap = zoomTap = fireTap = crouchTap = fireHeld = strikeTap = switchTap = false;
    }

    private void Write(InputKitSystem kit, InputState input)
    {
        kit.SetScriptedAxis(InputKit.MoveX, moveX);
        kit.SetScriptedAxis(InputKit.MoveY, moveY);
        kit.SetScriptedAxis(InputKit.LookX, lookX);
        kit.SetScriptedAxis(InputKit.LookY, lookY);
        kit.SetScriptedButton(InputKit.Sprint, sprint);
        if (jumpTap)
        {
            kit.TapScriptedButton(InputKit.Jump);
        }

        if (zoomTap)
        {
            kit.TapScriptedButton(InputKit.Zoom);
        }

        if (fireTap)
        {
            kit.TapScriptedButton(InputKit.Fire);
        }

        if (crouchTap)
        {
            if (kit.IsKnown(GameControls.Crouch))
            {
                kit.TapScriptedButton(GameControls.Crouch);
            }
            else
            {
                input.TapKey(Key.C);
            }
        }

        kit.SetScriptedButton(InputKit.Fire, fireHeld);
        if (strikeTap && kit.IsKnown(FormControls.AttackAction))
        {
            kit.TapScriptedButton(FormControls.AttackAction);
        }

        if (switchTap && kit.IsKnown(FormControls.TransformAction))
        {
            kit.TapScriptedButton(FormControls.TransformAction);
        }
    }

    private static bool ClickIfReady(UISystem ui, string name)
    {
        var s = ui.FindElement(name)?.GetComponent<Selectable>();
        if (s == null || !s.IsInteractableInHierarchy())
        {
            return false;
        }

        return ui.Click(name);
    }

    // ===================================================== geometry

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/> about +Y (positive turns left).</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var b = Flat(to);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        float cross = (a.Z * b.X) - (a.X * b.Z);
        float dot = (a.X * b.X) + (a.Z * b.Z);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    private static float Pitch(Vector3 d) => MathF.Asin(Math.Clamp(d.Y / MathF.Max(1e-6f, d.Length()), -1f, 1f)) * (180f / MathF.PI);
}
