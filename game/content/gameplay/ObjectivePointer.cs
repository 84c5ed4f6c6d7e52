using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Points the HUD's objective marker at what the current objective is about: the nearest of its
/// enemies still standing, the drop-off pad once a person is carried, the person to pick up, the
/// container still whole, the vehicle to tip over, the getaway to stop, or else the objective's
/// beacon. The marker measures its distance from the form in play, and wears the sign the mini-map
/// gives its target: the drop-off pad's teal arrow, the person's green heart, else the objective's
/// golden flag.
/// </summary>
public sealed class ObjectivePointer : Component
{
    /// <summary>Height of the marker over an enemy's feet, a person's, a beacon's ...</summary>
    public const float EnemyHeight = 2.5f;
    public const float PersonHeight = 2.1f;
    public const float BeaconHeight = 2.6f;
    public const float ContainerHeight = 3.4f;
    public const float VehicleHeight = 2.4f;

    /// <summary>Metres the marker's point stands above an enemy's health bar.</summary>
    public const float EnemyAboveBar = 0.5f;

    public ScreenMarker? Marker;

    /// <summary>The marker's colour for a drop-off pad (the pad's own teal) and for a person to pick up.</summary>
    public static readonly Color DropOffColor = new(MissionObjects.PadColor.R, MissionObjects.PadColor.G, MissionObjects.PadColor.B, 1f);
    public static readonly Color PersonColor = new(MissionObjects.PersonMarker.R, MissionObjects.PersonMarker.G, MissionObjects.PersonMarker.B, 1f);

    private UiIcon placeIcon = UiIcon.Flag;
    private Color placeColor = UiStyle.Accent;

    private readonly List<BaseBehaviour> enemies = new();
    private readonly List<ResuePointCollision> pads = new();
    private readonly List<RescueAI> persons = new();
    private readonly List<ContainerDestroy> containers = new();
    private readonly List<CheckGroundDistance> vehicles = new();
    private readonly List<Getaway> getaways = new();
    private Vorn_GameController? controller;
    private Transform? player;
    private Objectives_Info? current;

    /// <summary>What the marker points at this frame (null: nothing to show).</summary>
    public Transform? Target => Marker?.Target;

    protected override void Start()
    {
        controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();

        // The sign the HUD gave the marker is the one for places (beacons, enemies, things to break).
        if (Marker != null)
        {
            placeIcon = Marker.Icon;
            placeColor = Marker.Color;
        }
    }

    protected override void LateUpdate()
    {
        if (Marker == null)
        {
            return;
        }

        if (player == null || player.SceneObject.IsDestroyed || !player.SceneObject.ActiveInHierarchy)
        {
            player = SceneObject.FindWithTag("Player")?.Transform;
        }

        Marker.DistanceFrom = player;
        var objective = CurrentObjective();
        if (objective == null || GameManager.Instance.GameStatus != null)
        {
            Marker.Target = null;
            return;
        }

        if (!ReferenceEquals(objective, current))
        {
            current = objective;
            Gather(objective);
        }

        Point(objective);
    }

    private Objectives_Info? CurrentObjective()
    {
        var objectives = controller?.CurrentLevelData?.Objectives;
        int f = (controller?.FinishCount ?? 0) - 1;
        return objectives != null && f >= 0 && f < objectives.Length && GameManager.Instance.Objectives > 0 ? objectives[f] : null;
    }

    /// <summary>The things of a newly current objective, by kind (once per objective, not per frame).</summary>
    private void Gather(Objectives_Info objective)
    {
        enemies.Clear();
        pads.Clear();
        persons.Clear();
        containers.Clear();
        vehicles.Clear();
        getaways.Clear();
        foreach (var o in objective.Focus)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            Add(enemies, o.GetComponent<BaseBehaviour>());
            Add(pads, o.GetComponent<ResuePointCollision>());
            Add(persons, o.GetComponent<RescueAI>());
            Add(containers, o.GetComponent<ContainerDestroy>());
            Add(vehicles, o.GetComponent<CheckGroundDistance>());
            o.GetComponentsInChildren(getaways);
        }
    }

    private static void Add<T>(List<T> list, T? item)
        where T : Component
    {
        if (item != null)
        {
            list.Add(item);
        }
    }

    private void Point(Objectives_Info objective)
    {
        var from = player?.Position ?? Vector3.Zero;
        BaseBehaviour? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var e in enemies)
        {
            if (!e.IsDestroyed && e.SceneObject.ActiveInHierarchy && !e.IsDead)
            {
                float d = Vector3.DistanceSquared(e.Transform.Position, from);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = e;
                }
            }
        }

        if (best != null)
        {
            Aim(best.Transform, OverEnemy(best));
            return;
        }

        if (First(pads) is { } pad)
        {
            Aim(pad.Transform, BeaconHeight, UiIcon.ArrowDown, DropOffColor);
            return;
        }

        if (First(persons) is { } person)
        {
            Aim(person.Transform, PersonHeight, UiIcon.Heart, PersonColor);
            return;
        }

        foreach (var c in containers)
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.taskCompleted)
            {
                Aim(c.Transform, ContainerHeight);
                return;
            }
        }

        if (First(vehicles) is { } vehicle)
        {
            Aim(vehicle.Transform, VehicleHeight);
            return;
        }

        foreach (var g in getaways)
        {
            if (!g.IsDestroyed && g.SceneObject.ActiveInHierarchy && !g.Stopped)
            {
                Aim(g.Transform, VehicleHeight);
                return;
            }
        }

        var beacon = objective.FinishPoint;
        if (beacon != null && !beacon.IsDestroyed && beacon.ActiveInHierarchy)
        {
            Aim(beacon.Transform, BeaconHeight);
            return;
        }

        Marker!.Target = null;
    }

    /// <summary>
    /// Over an enemy: above its health bar (which stands over its head), at least at a brute's
    /// height: a boss twice a brute's size had the badge on its face.
    /// </summary>
    private static float OverEnemy(BaseBehaviour e)
    {
        for (var t = e.FG?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Vorn.Game.Content.Enemies.EnemyHealthBar>() is { } bar)
            {
                return MathF.Max(EnemyHeight, bar.Offset.Y + EnemyAboveBar);
            }
        }

        return EnemyHeight;
    }

    private static T? First<T>(List<T> list)
        where T : Component
    {
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return c;
            }
        }

        return null;
    }

    private void Aim(Transform target, float height) => Aim(target, height, placeIcon, placeColor);

    private void Aim(Transform target, float height, UiIcon icon, Color color)
    {
        Marker!.Target = target;
        Marker.Offset = new Vector3(0f, height, 0f);
        Marker.Icon = icon;
        Marker.Color = color;
    }
}
