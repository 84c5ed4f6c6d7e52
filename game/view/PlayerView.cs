using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.View;

/// <summary>
/// What a player can see of the running gameplay scene, and nothing more: the one read-only view
/// that bots, tools and tests that "play like a person" read the game through.
/// <list type="bullet">
/// <item><see cref="Hud"/>: the values the HUD and its panels show (health, ammunition, objective line,
/// level clock, briefing, training message, end panels, the blows and hits it has flashed).</item>
/// <item><see cref="Marker"/>: the current objective's marker on the screen or held at its edge, with the distance it names.</item>
/// <item><see cref="Sightings"/>: the things in the world a player sees (enemies, people, pads, containers,
/// vehicles, hazards, traffic), each with where it is drawn, whether the screen shows it (in the frame,
/// not behind a wall) and whether a glance round from where the player stands would.</item>
/// <item><see cref="Crosshair"/>: whether a crosshair shows, its colour, and which sighting lies under it.</item>
/// <item><see cref="Radar"/>: the mini-map's marks turned back into places (or ways, at its rim).</item>
/// <item><see cref="Map"/>: the district's streets and blocks as walkable ground.</item>
/// <item><see cref="Self"/>, <see cref="Camera"/>, <see cref="Controls"/>: the player's own form on screen,
/// the view, and how the look controls feel.</item>
/// </list>
/// It hands out values only, never the game's objects, and it changes nothing. Call
/// <see cref="Refresh"/> once a frame before reading; it reaches the game through the loop it was made for.
/// </summary>
public sealed class PlayerView
{
    /// <summary>Farthest a player makes things out (the fog closes in beyond).</summary>
    public const float SightRange = 150f;

    /// <summary>What hides things from sight: walls, buildings and the ground.</summary>
    public static int WallMask => LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Ground);

    private const float RobotEye = 1.5f;
    private const float ElephantEye = 2.5f;
    private const float CatalogSeconds = 0.5f;
    private const float TrafficSightRange = 40f;

    /// <summary>How far above a thing's middle its top is looked for when the middle is hidden.</summary>
    private const float TopAbove = 0.8f;

    /// <summary>How far the aiming ray through the crosshair reaches.</summary>
    public const float CrosshairReach = 120f;

    private readonly GameLoop loop;
    private readonly List<Sighting> sightings = new(32);
    private readonly List<Sighting> spare = new(32);
    private readonly List<Transform> roots = new(32);
    private readonly Dictionary<Component, int> ids = new();
    private readonly List<RadarContact> radar = new(16);

    private readonly List<BaseBehaviour> enemies = new();
    private readonly List<ContainerDestroy> containers = new();
    private readonly List<RescueAI> people = new();
    private readonly List<ResuePointCollision> pads = new();
    private readonly List<CheckGroundDistance> vehicles = new();
    private readonly List<TrafficCar> traffic = new();
    private readonly List<Getaway> getaways = new();
    private readonly List<HazardZone> hazardZones = new();
    private readonly List<PlayerTrigger> triggers = new();

    private Vorn_GameController? controller;
    private TransformManager? forms;
    private HitFeedback? feedback;
    private UIController? elephantGuns;
    private GameTutorial? tutorial;
    private TutorialDrills? drills;
    private MiniMap? miniMap;
    private ScreenMarker? screenMarker;
    private ThreatMarkers? threatMarkers;
    private readonly List<ThreatReading> threats = new(ThreatMarkers.MaxShown);
    private Image? healthFill;
    private Text? ammoText;
    private Content.Gameplay.BossHealthBar? bossBar;
    private CanvasGroup? aimGroup;
    private Image? crosshairImage;
    private SceneObject? elephantReticle;
    private ElephantGunAim? gunAim;
    private Text? instruction;
    private string lastObjective = string.Empty;
    private int nextId = 1;
    private double lastCatalog = double.NegativeInfinity;
    private double lastSelfTime;
    private Vector3 lastSelfPosition;
    private bool selfSeen;
    private bool attached;

    // Counters of the HUD and the guns when the level began, and the last values read.
    private int blowsAtStart, markersAtStart, launcherShotsAtStart, launcherHitsAtStart;
    private float lastHealth = 1f;
    private int lastAmmo = -1;
    private int robotShots;

    public PlayerView(GameLoop loop)
    {
        this.loop = loop;
    }

    /// <summary>The gameplay scene runs with its level built (false in menus and while loading).</summary>
    public bool Playing { get; private set; }

    /// <summary>The number of the level being played (0 outside the gameplay scene).</summary>
    public int Level { get; private set; }

    /// <summary>Bumped each time a new level starts (a new gameplay scene).</summary>
    public int LevelVersion { get; private set; }

    /// <summary>The level the game last refused to play (it went back to the menu instead), or 0.</summary>
    public int RefusedLevel { get; private set; }

    /// <summary>Why the game refused <see cref="RefusedLevel"/>.</summary>
    public string? RefusedBecause { get; private set; }

    /// <summary>How many times the game has refused a level so far (a new refusal raises it).</summary>
    public int Refusals { get; private set; }

    /// <summary>The screen (scene) in front of the player; empty while one loads.</summary>
    public string Screen { get; private set; } = string.Empty;

    public HudReading Hud { get; private set; } = new();

    public MarkerReading Marker { get; } = new();

    public CrosshairReading Crosshair { get; } = new();

    public SelfReading Self { get; } = new();

    public CameraReading Camera { get; } = new();

    public ControlFeel Controls { get; } = new();

    /// <summary>The things in the world a player sees (or would, looking round): see <see cref="Sighting"/>.</summary>
    public IReadOnlyList<Sighting> Sightings => sightings;

    /// <summary>The red warnings held at the screen's edge for enemies coming out of view.</summary>
    public IReadOnlyList<ThreatReading> Threats => threats;

    /// <summary>The mini-map's marks, in the world.</summary>
    public IReadOnlyList<RadarContact> Radar => radar;

    /// <summary>The radar's range in metres (its rim).</summary>
    public float RadarRange { get; private set; } = 60f;

    /// <summary>The mini-map draws the district's plan (streets, blocks, parks) round the player, out to its range.</summary>
    public bool RadarShowsPlan { get; private set; }

    /// <summary>The district's ground: streets, yards and parks walkable, building blocks and walls not; null until it is ready.</summary>
    public NavGrid? Map { get; private set; }

    /// <summary>The sighting with this id, or null when it is not seen this frame.</summary>
    public Sighting? Find(int id)
    {
        for (int i = 0; i < sightings.Count; i++)
        {
            if (sightings[i].Id == id)
            {
                return sightings[i];
            }
        }

        return null;
    }

    /// <summary>Reads this frame's screen.</summary>
    public void Refresh()
    {
        Playing = false;
        var game = Vorn.Game.Session.GameSession.Of(loop).Part<GameManager>();
        RefusedLevel = game.RefusedLevel;
        RefusedBecause = game.RefusedBecause;
        Refusals = game.Refusals;
        Screen = loop.IsLoading ? string.Empty : loop.Scenes.Active.Name;
        if (loop.IsLoading || loop.Scenes.Active.Name != GameplayScene.SceneName)
        {
            Forget();
            return;
        }

        var found = loop.Scenes.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        if (found == null || found.IsDestroyed)
        {
            Forget();
            return;
        }

        if (found != controller)
        {
            BeginLevel(found);
        }

        var level = controller!.CurrentLevelData;
        if (level == null || controller.FinishCount < 1)
        {
            return;
        }

        if (!attached)
        {
            Attach();
        }

        Playing = true;
        Level = controller.currentLevel;
        double now = loop.Time.GameTime;
        ReadCamera();
        ReadSelf(now);
        ReadHud(level);
        ReadControls();
        Map = ReadyMap();
        if (now - lastCatalog >= CatalogSeconds || now < lastCatalog)
        {
            lastCatalog = now;
            Catalog(level);
        }

        ReadSightings();
        ReadMarker();
        ReadThreats();
        ReadCrosshair();
        ReadRadar();
    }

    private void Forget()
    {
        controller = null;
        sightings.Clear();
        roots.Clear();
        radar.Clear();
        threats.Clear();
        Marker.Shown = false;
        Crosshair.Shown = false;
        Self.Present = false;
        Map = null;
    }

    private void BeginLevel(Vorn_GameController found)
    {
        Forget();
        controller = found;
        LevelVersion++;
        Hud = new HudReading();
        ids.Clear();
        nextId = 1;
        lastCatalog = double.NegativeInfinity;
        selfSeen = false;
        lastObjective = string.Empty;
        attached = false;
    }

    /// <summary>Finds the HUD's parts once the level is built (the scene builds over its first frames).</summary>
    private void Attach()
    {
        attached = true;
        var found = controller!;
        forms = loop.Scenes.FindFirstOfType<TransformManager>();
        feedback = loop.Scenes.FindFirstOfType<HitFeedback>();
        elephantGuns = loop.Scenes.FindFirstOfType<UIController>();
        miniMap = loop.Scenes.FindFirstOfType<MiniMap>();
        screenMarker = loop.Scenes.FindFirstOfType<ObjectivePointer>()?.Marker;
        threatMarkers = loop.Scenes.FindFirstOfType<ThreatMarkers>();
        var canvas = FindAny("GameplayCanvas");
        healthFill = canvas?.Find("HealthFill")?.SceneObject.GetComponent<Image>();
        ammoText = canvas?.Find("AmmoText")?.SceneObject.GetComponent<Text>();
        bossBar = canvas?.Find(Content.Gameplay.BossHealthBar.HolderName)?.SceneObject.GetComponent<Content.Gameplay.BossHealthBar>();
        aimGroup = canvas?.Find("AimHud")?.SceneObject.GetComponent<CanvasGroup>();
        crosshairImage = canvas?.Find("Crosshair")?.SceneObject.GetComponent<Image>();
        elephantReticle = canvas?.Find("GunReticle")?.SceneObject;
        gunAim = null;
        instruction = found.Game_Elements.InstructionText;
        var root = found.CurrentLevelData?.LevelObject;
        tutorial = root?.GetComponentInChildren<GameTutorial>(true);
        drills = tutorial?.SceneObject.GetComponent<TutorialDrills>();
        blowsAtStart = feedback?.BlowsShown ?? 0;
        markersAtStart = feedback?.MarkersShown ?? 0;
        launcherShotsAtStart = LauncherShots();
        launcherHitsAtStart = LauncherHits();
        lastHealth = 1f;
        lastAmmo = -1;
        robotShots = 0;
    }

    private Transform? FindAny(string name)
    {
        var objects = loop.Scenes.Active.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name && !objects[i].IsDestroyed)
            {
                return objects[i].Transform;
            }
        }

        return null;
    }

    // ===================================================== the view and the player's form

    private void ReadCamera()
    {
        var aim = loop.FindSystem<AimView>();
        var cam = loop.GetSystem<RenderSystem>().ActiveCamera;
        Camera.Width = Math.Max(1, loop.Host.Width);
        Camera.Height = Math.Max(1, loop.Host.Height);
        if (aim is { HasView: true })
        {
            Camera.Present = true;
            Camera.Position = aim.Position;
            Camera.Rotation = aim.Rotation;
            Camera.FieldOfView = aim.Camera?.FieldOfView ?? 60f;
        }
        else if (cam != null && !cam.IsDestroyed)
        {
            Camera.Present = true;
            Camera.Position = cam.Transform.Position;
            Camera.Rotation = cam.Transform.Rotation;
            Camera.FieldOfView = cam.FieldOfView;
        }
        else
        {
            Camera.Present = false;
        }
    }

    private void ReadSelf(double now)
    {
        forms ??= loop.Scenes.FindFirstOfType<TransformManager>();
        Self.Morphing = forms != null && forms.IsSwitching;
        Self.Elephant = forms != null && forms.state == currentTransformationState.Elephant;
        var body = Self.Elephant ? forms!.CurrentForm : controller!.PlayerMain;
        Self.Present = body != null && body.ActiveInHierarchy && !Self.Morphing;
        if (body == null)
        {
            return;
        }

        var t = body.Transform;
        var p = t.Position;
        Self.Position = p;
        Self.Forward = t.Forward;
        Self.Right = t.Right;
        Self.Eye = p + new Vector3(0, Self.Elephant ? ElephantEye : RobotEye, 0);
        double dt = now - lastSelfTime;
        if (selfSeen && dt > 1e-4)
        {
            float speed = Flat(p - lastSelfPosition).Length() / (float)dt;
            Self.Speed = float.IsFinite(speed) ? (Self.Speed * 0.7f) + (speed * 0.3f) : 0f;
        }

        if (!selfSeen || dt > 1e-4)
        {
            lastSelfPosition = p;
            lastSelfTime = now;
            selfSeen = true;
        }
    }

    private void ReadControls()
    {
        var kit = loop.GetSystem<InputKitSystem>();
        float scale = kit.LookScale;
        if (!float.IsFinite(scale) || scale < 0.01f)
        {
            scale = 1f;
        }

        var aim = aimNshoot.Instance;
        Controls.TurnPerUnit = aim != null && !aim.IsDestroyed ? aim._sidewayLook.rotationSpeed * scale : 0f;
        Controls.TiltPerUnit = aim != null && !aim.IsDestroyed ? aim._updownLook.rotationSpeed * scale : 0f;
        Controls.InvertLook = kit.InvertLook;
    }

    // ===================================================== the HUD

    private void ReadHud(Level_Data level)
    {
        var hud = Hud;
        var game = GameManager.Instance;
        var panels = controller!.Game_Elements;

        float health = healthFill != null && !healthFill.IsDestroyed ? Math.Clamp(healthFill.FillAmount, 0f, 1f) : 1f;
        if (health < lastHealth)
        {
            hud.HealthLost += (lastHealth - health) * 100f;
        }

        lastHealth = health;
        hud.Health = health;

        bool robotHud = controller.RobotUI is { ActiveInHierarchy: true };
        int ammo = robotHud && ammoText != null && ammoText.SceneObject.ActiveInHierarchy ? ReadNumber(ammoText) : -1;
        if (ammo >= 0 && lastAmmo >= 0 && ammo < lastAmmo)
        {
            robotShots += lastAmmo - ammo;
        }

        if (ammo >= 0)
        {
            lastAmmo = ammo;
        }

        hud.Ammo = ammo;
        ReadBossBar(hud);
        hud.Aiming = robotHud && aimGroup != null && aimGroup.IsActiveAndEnabled && aimGroup.Alpha > 0.5f;

        string objective = instruction?.Value ?? string.Empty;
        if (!string.Equals(objective, lastObjective, StringComparison.Ordinal))
        {
            lastObjective = objective;
            hud.ObjectiveVersion++;
        }

        hud.Objective = objective;
        hud.TimerShown = level.isTimeBased && panels.Timer is { ActiveInHierarchy: true };
        hud.TimeLeft = hud.TimerShown ? MathF.Max(0f, controller.LevelTime) : 0f;
        hud.Briefing = controller.DescriptionPanel is { ActiveInHierarchy: true };
        hud.BriefingText = controller.description?.Value ?? string.Empty;
        hud.SwitchOffered = forms != null && forms.SwitchAllowed;

        hud.TrainingStep = 0;
        hud.TrainingMessage = string.Empty;
        hud.TrainingAsks = "none";
        hud.Training = tutorial != null && !tutorial.IsDestroyed && tutorial.SceneObject.ActiveInHierarchy && tutorial.x >= 1 && tutorial.x <= tutorial.Instruction.Length;
        if (hud.Training && tutorial!.nextMsg && tutorial.x >= 1 && tutorial.x <= tutorial.Instruction.Length)
        {
            int step = tutorial.x - 1;
            hud.TrainingStep = tutorial.x;
            hud.TrainingMessage = tutorial.Instruction[step]?.GetComponent<Text>()?.Value ?? string.Empty;
            hud.TrainingAsks = drills != null && step < drills.Answers.Length ? drills.Answers[step] : "none";
        }

        hud.EndPanel = panels.LevelComplete is { ActiveInHierarchy: true } || panels.FinalComplete is { ActiveInHierarchy: true } || panels.LevelFailed is { ActiveInHierarchy: true };
        hud.FinalPanel = panels.FinalComplete is { ActiveInHierarchy: true };
        if (game.GameStatus == GameManager.LooseStatus)
        {
            hud.Outcome = LevelOutcome.Lost;
            hud.LossReason = ReasonIndex(panels.GameOverText?.Value);
        }
        else if (game.Objectives <= 0 && level.Objectives.Length > 0)
        {
            hud.Outcome = LevelOutcome.Won;
        }
        else
        {
            hud.Outcome = LevelOutcome.Playing;
        }

        if (feedback != null)
        {
            hud.BlowsTaken = feedback.BlowsShown - blowsAtStart;
        }

        hud.ShotsFired = robotShots + LauncherShots() - launcherShotsAtStart;
        hud.ShotsLanded = (feedback != null ? feedback.MarkersShown - markersAtStart : 0) + LauncherHits() - launcherHitsAtStart;
    }

    private int LauncherShots()
    {
        if (elephantGuns == null || elephantGuns.IsDestroyed)
        {
            return 0;
        }

        return (elephantGuns.wl1?.ShotsFired ?? 0) + (elephantGuns.wl2?.ShotsFired ?? 0);
    }

    private int LauncherHits()
    {
        if (elephantGuns == null || elephantGuns.IsDestroyed)
        {
            return 0;
        }

        return (elephantGuns.wl1?.HitsLanded ?? 0) + (elephantGuns.wl2?.HitsLanded ?? 0);
    }

    private int ReasonIndex(string? text)
    {
        var states = controller!.States;
        for (int i = 0; i < states.Length; i++)
        {
            if (string.Equals(states[i].Reason, text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The first whole number in a label (read from its bytes, so nothing is allocated).</summary>
    private static int ReadNumber(Text label)
    {
        var bytes = label.Utf8;
        int n = label.Utf8Length;
        int value = 0;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            byte b = bytes[i];
            if (b >= (byte)'0' && b <= (byte)'9')
            {
                value = (value * 10) + (b - '0');
                any = true;
            }
            else if (any)
            {
                break;
            }
        }

        return any ? value : -1;
    }

    // ===================================================== the map

    private NavGrid? ReadyMap()
    {
        var nav = loop.GetSystem<NavigationSystem>();
        return nav.IsBaking ? null : nav.Grid;
    }

    // ===================================================== things in the world

    private void Catalog(Level_Data level)
    {
        enemies.Clear();
        containers.Clear();
        people.Clear();
        pads.Clear();
        vehicles.Clear();
        hazardZones.Clear();
        triggers.Clear();
        traffic.Clear();
        getaways.Clear();
        var root = level.LevelObject;
        if (root != null && !root.IsDestroyed)
        {
            root.GetComponentsInChildren(enemies);
            root.GetComponentsInChildren(containers);
            root.GetComponentsInChildren(people);
            root.GetComponentsInChildren(pads);
            root.GetComponentsInChildren(vehicles);
            root.GetComponentsInChildren(hazardZones);
            root.GetComponentsInChildren(triggers);
            root.GetComponentsInChildren(getaways);
        }

        loop.Scenes.Find("Traffic")?.GetComponentsInChildren(traffic);
    }

    private void ReadSightings()
    {
        for (int i = 0; i < sightings.Count; i++)
        {
            spare.Add(sightings[i]);
        }

        sightings.Clear();
        roots.Clear();
        var physics = loop.GetSystem<PhysicsSystem>();
        var eye = Self.Eye;

        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDestroyed || e.IsDead || e.Health <= 0f || !e.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var s = Add(e, SightingKind.Enemy, e.Transform, EnemyCentre(e), physics, eye, true);
            s.Ranged = e.shoot;
            s.Boss = e.SceneObject.Name == nameof(Content.Enemies.EnemyKind.Boss);
            s.WindingUp = e.Tell is { Showing: > 0 };
            s.HealthShown = e.FG != null ? Math.Clamp(e.FG.FillAmount, 0f, 1f) : e.MaxHealth > 0f ? Math.Clamp(e.Health / e.MaxHealth, 0f, 1f) : 1f;
        }

        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (!p.IsDestroyed && p.SceneObject.ActiveInHierarchy)
            {
                Add(p, SightingKind.Person, p.Transform, p.Transform.Position + new Vector3(0, 1f, 0), physics, eye, false);
            }
        }

        for (int i = 0; i < pads.Count; i++)
        {
            var p = pads[i];
            if (!p.IsDestroyed && p.SceneObject.ActiveInHierarchy && !p.isCollisionDone)
            {
                // The pad's light column rises far above the roofs: it is seen over buildings.
                Add(p, SightingKind.DropOff, p.Transform, p.Transform.Position + new Vector3(0, 28f, 0), physics, eye, false);
            }
        }

        for (int i = 0; i < containers.Count; i++)
        {
            var c = containers[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.taskCompleted)
            {
                var s = Add(c, SightingKind.Container, c.Transform, BoundsCentre(c.SceneObject), physics, eye, true);
                s.Armoured = !c.takesGunfire;
            }
        }

        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            var mark = v.SceneObject.GetComponent<MiniMapItem>();
            if (!v.IsDestroyed && v.SceneObject.ActiveInHierarchy && !v.Reported && (mark == null || mark.IsMarkerVisible))
            {
                Add(v, SightingKind.Vehicle, v.Transform, BoundsCentre(v.SceneObject), physics, eye, true);
            }
        }

        for (int i = 0; i < getaways.Count; i++)
        {
            var g = getaways[i];
            if (!g.IsDestroyed && g.SceneObject.ActiveInHierarchy && !g.Stopped && !g.GotAway)
            {
                var s = Add(g, SightingKind.Getaway, g.Transform, BoundsCentre(g.SceneObject), physics, eye, true);
                s.Speed = g.CurrentSpeed;
            }
        }

        for (int i = 0; i < hazardZones.Count; i++)
        {
            var h = hazardZones[i];
            if (!h.IsDestroyed && h.IsActiveAndEnabled)
            {
                var s = Add(h, SightingKind.Hazard, h.Transform, h.Transform.Position + new Vector3(0, 0.8f, 0), physics, eye, false);
                s.Footprint = ZoneBounds(h);
            }
        }

        // Furnace pits end the level when walked into.
        for (int i = 0; i < triggers.Count; i++)
        {
            var z = triggers[i];
            if (!z.IsDestroyed && z.SceneObject.ActiveInHierarchy && z.SceneObject.Name == KillZoneEntity.ObjectName)
            {
                var s = Add(z, SightingKind.Hazard, z.Transform, z.Transform.Position + new Vector3(0, 0.8f, 0), physics, eye, false);
                s.Footprint = ZoneBounds(z);
                s.Deadly = true;
            }
        }

        for (int i = 0; i < traffic.Count; i++)
        {
            var car = traffic[i];
            if (car.IsDestroyed || !car.IsLive || !car.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = car.Transform.Position;
            if (Flat(p - Self.Position).Length() > TrafficSightRange)
            {
                continue;
            }

            var s = Add(car, SightingKind.Traffic, car.Transform, p + new Vector3(0, 0.8f, 0), physics, eye, false);
            s.Speed = MathF.Abs(car.Speed);
        }
    }

    private Sighting Add(Component thing, SightingKind kind, Transform root, Vector3 centre, PhysicsSystem physics, Vector3 eye, bool shootable)
    {
        Sighting s;
        if (spare.Count > 0)
        {
            s = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            s = new Sighting();
        }

        if (!ids.TryGetValue(thing, out int id))
        {
            id = nextId++;
            ids[thing] = id;
        }

        var pos = root.Position;
        s.Id = id;
        s.Kind = kind;
        s.Position = pos;
        s.Centre = centre;
        s.Heading = Flat(root.Forward);
        s.Distance = Flat(pos - Self.Position).Length();
        s.HealthShown = 1f;
        s.Ranged = false;
        s.Boss = false;
        s.WindingUp = false;
        s.Armoured = false;
        s.Speed = 0f;
        s.Footprint = default;
        s.Deadly = false;
        s.Reach = ReachOf(root.SceneObject);

        bool near = s.Distance <= SightRange;
        float top = kind == SightingKind.DropOff ? 0f : TopAbove;
        s.Visible = near && Self.Present && !Hidden(physics, eye, centre, top, root);
        var screen = Camera.ToScreen(centre);
        s.Screen = screen;
        s.OnScreen = near && Camera.Present && Camera.InFrame(screen) && !Hidden(physics, Camera.Position, centre, top, root);
        s.ClearShot = shootable && near && Self.Present && ClearLine(physics, eye, centre, root);
        sightings.Add(s);
        roots.Add(root);
        return s;
    }

    /// <summary>What a wall closer than this to a thing's middle leaves of it in view.</summary>
    private const float AtTheWall = 0.6f;

    /// <summary>Neither the thing's middle nor its top can be seen from the point past walls and buildings.</summary>
    private static bool Hidden(PhysicsSystem physics, Vector3 from, Vector3 centre, float top, Transform root) =>
        Blocked(physics, from, centre, root) && (top <= 0f || Blocked(physics, from, centre + new Vector3(0, top, 0), root));

    /// <summary>A wall or building stands between the two points (not counting the thing itself).</summary>
    private static bool Blocked(PhysicsSystem physics, Vector3 from, Vector3 to, Transform root)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.1f)
        {
            return false;
        }

        // A wall right at the thing (a person standing against a fence) leaves part of it in view.
        return physics.Raycast(from, d / len, out var hit, len - AtTheWall, WallMask) && !Belongs(hit.SceneObject, root);
    }

    /// <summary>Nothing solid (walls, props, cars, other enemies) stands between the eye and the thing.</summary>
    private static bool ClearLine(PhysicsSystem physics, Vector3 eye, Vector3 target, Transform root)
    {
        var d = target - eye;
        float len = d.Length();
        if (len < 0.1f)
        {
            return true;
        }

        if (!physics.Raycast(eye, d / len, out var hit, len, GameLayers.AimMask))
        {
            return true;
        }

        return Belongs(hit.SceneObject, root);
    }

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

    private static Vector3 EnemyCentre(BaseBehaviour enemy)
    {
        var capsule = enemy.GetComponent<CapsuleCollider>();
        var p = enemy.Transform.Position;
        return capsule != null ? p + new Vector3(0, capsule.Center.Y * 1.05f, 0) : p + new Vector3(0, 1.1f, 0);
    }

    private static Vector3 BoundsCentre(SceneObject o)
    {
        var c = o.GetComponent<Collider>() ?? o.GetComponentInChildren<Collider>();
        return c != null ? c.Bounds.Center : o.Transform.Position + new Vector3(0, 1f, 0);
    }

    private static float ReachOf(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c == null)
        {
            return 0.5f;
        }

        var size = c.Bounds.Size;
        return MathF.Max(size.X, size.Z) * 0.5f;
    }

    private static Bounds ZoneBounds(PlayerZone z)
    {
        var c = z.Transform.Position;
        var half = z.HalfSize.X > 0 && z.HalfSize.Y > 0 ? new Vector3(z.HalfSize.X, 0, z.HalfSize.Y) : new Vector3(z.Radius, 0, z.Radius);
        return new Bounds(c - half, c + half + new Vector3(0, z.Height, 0));
    }

    // ===================================================== the marker, the crosshair, the radar

    private void ReadMarker()
    {
        // The HUD's objective marker: where it is drawn, held at the edge, and the distance it names.
        var m = screenMarker;
        var target = m?.Target;
        if (m == null || m.IsDestroyed || !m.Visible || target == null || target.SceneObject.IsDestroyed || !Camera.Present)
        {
            Marker.Shown = false;
            Marker.OnScreen = Marker.AtEdge = Marker.Behind = false;
            return;
        }

        var at = target.Position;
        Marker.Shown = true;
        Marker.Place = at;
        Marker.Screen = new Vector3(m.ScreenPosition, Camera.ToScreen(at + m.Offset).Z);
        Marker.Behind = m.Behind;
        Marker.OnScreen = m.OnScreen;
        Marker.AtEdge = m.AtEdge;
        Marker.EdgePoint = m.ScreenPosition;
        Marker.Distance = m.Distance;
        var ring = target.SceneObject.GetComponent<PlayerTrigger>();
        Marker.Radius = ring != null && ring.Enabled ? ring.Radius : 0f;
    }

    private void ReadThreats()
    {
        threats.Clear();
        if (threatMarkers == null || threatMarkers.IsDestroyed)
        {
            return;
        }

        var marks = threatMarkers.Markers;
        for (int i = 0; i < marks.Length; i++)
        {
            var m = marks[i];
            if (m == null || m.IsDestroyed || !m.IsActiveAndEnabled || !m.Visible || !m.AtEdge || m.Target == null)
            {
                continue;
            }

            threats.Add(new ThreatReading { EdgePoint = m.ScreenPosition, Behind = m.Behind, Distance = m.Distance, Place = m.Target.Position });
        }
    }

    private void ReadCrosshair()
    {
        bool robot = Hud.Aiming;
        bool elephant = Self.Elephant && elephantReticle is { ActiveInHierarchy: true };
        Crosshair.Shown = robot || elephant;
        Crosshair.Red = robot && crosshairImage != null && crosshairImage.Color == Color.Red;
        Crosshair.Screen = new Vector2(loop.Host.Width * 0.5f, loop.Host.Height * 0.5f);
        if (elephant)
        {
            // The gun reticle sits where the guns will hit (off the middle when the view is beyond
            // their arc) and shows red on an enemy.
            if (gunAim == null || gunAim.IsDestroyed || !gunAim.IsActiveAndEnabled)
            {
                gunAim = loop.Scenes.FindFirstOfType<ElephantGunAim>();
            }

            if (gunAim != null)
            {
                Crosshair.Screen = gunAim.ReticleScreen;
                Crosshair.Red = gunAim.GunsOnTarget;
            }
        }
        Crosshair.OnId = -1;
        Crosshair.Distance = float.PositiveInfinity;
        if (!Camera.Present)
        {
            return;
        }

        var physics = loop.GetSystem<PhysicsSystem>();
        if (!physics.Raycast(Camera.Position, Camera.Forward, out var hit, CrosshairReach, GameLayers.AimMask))
        {
            return;
        }

        Crosshair.Distance = hit.Distance;
        for (int i = 0; i < roots.Count; i++)
        {
            if (Belongs(hit.SceneObject, roots[i]))
            {
                Crosshair.OnId = sightings[i].Id;
                return;
            }
        }
    }

    private void ReadRadar()
    {
        // The marks the mini-map draws this frame, turned back from the disc into the world.
        radar.Clear();
        if (miniMap == null || miniMap.IsDestroyed || !miniMap.HasPlayer)
        {
            return;
        }

        float range = miniMap.Range > 0f ? miniMap.Range : 60f;
        RadarRange = range;
        RadarShowsPlan = miniMap.Layer != null;
        float cos = MathF.Cos(miniMap.Turn);
        float sin = MathF.Sin(miniMap.Turn);
        var centre = miniMap.Centre;
        var marks = miniMap.Markers;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            var o = m.Offset * range;
            float dx = (o.X * cos) + (o.Y * sin);
            float dz = (-o.X * sin) + (o.Y * cos);
            radar.Add(new RadarContact
            {
                Mark = m.Item != null && !m.Item.IsDestroyed ? MarkOf(m.Item.SceneObject) : RadarMark.Other,
                Place = new Vector3(centre.X + dx, 0f, centre.Y + dz),
                AtRim = m.AtEdge,
            });
        }
    }

    /// <summary>The boss's bar, as it reads: shown, its health, its phase and what its status line says.</summary>
    private void ReadBossBar(HudReading hud)
    {
        var bar = bossBar;
        var boss = bar?.Boss;
        hud.BossShown = bar != null && !bar.IsDestroyed && bar.Showing && boss != null && !boss.IsDestroyed;
        if (!hud.BossShown)
        {
            hud.BossHealth = 0f;
            hud.BossPhase = 0;
            hud.BossDoing = BossMove.Fighting;
            return;
        }

        hud.BossHealth = bar!.Fill?.FillAmount ?? boss!.HealthShare;
        hud.BossPhase = boss!.Phase + 1;
        hud.BossDoing = boss.Doing;
    }

    private static RadarMark MarkOf(SceneObject o)
    {
        if (o.GetComponent<Content.Gameplay.AmmoCrate>() != null)
        {
            return RadarMark.Ammo;
        }

        if (o.GetComponent<ResuePointCollision>() != null)
        {
            return RadarMark.DropOff;
        }

        if (o.GetComponent<RescueAI>() != null)
        {
            return RadarMark.Person;
        }

        if (o.GetComponent<CheckGroundDistance>() != null)
        {
            return RadarMark.Vehicle;
        }

        if (o.GetComponent<ContainerDestroy>() != null)
        {
            return RadarMark.Container;
        }

        if (o.GetComponent<BaseBehaviour>() != null)
        {
            return RadarMark.Enemy;
        }

        return o.Name.StartsWith("Beacon", StringComparison.Ordinal) ? RadarMark.Objective : RadarMark.Other;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
