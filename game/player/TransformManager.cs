using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>The two forms of the player.</summary>
public enum currentTransformationState
{
    Robot = 0,
    Elephant = 1,
}

/// <summary>
/// Chooses the starting form at level start (from the level record), places it, hides the
/// controls a level does not offer, and switches form when the player asks. A switch asked for
/// while a morph is still playing is ignored, so exactly one form is in play at any time.
/// </summary>
public sealed class TransformManager : Component
{
    /// <summary>Levels that offer no form switch (the crosshair and both switch buttons are hidden).</summary>
    public static readonly int[] NoSwitchLevels = [2, 3, 7, 8, 9, 13, 14];

    /// <summary>Levels without the elephant's special attack.</summary>
    public static readonly int[] NoSpecialAttackLevels = [5, 9, 10, 11, 12, 15];

    public SceneObject? RobotUI;

    public SceneObject? ElephantUI;

    /// <summary>The traffic spawner; it is moved to follow the starting form.</summary>
    public SceneObject? TrafficSpawner;

    /// <summary>One robot per player index.</summary>
    public SceneObject[] robots = [];

    /// <summary>One elephant per player index.</summary>
    public SceneObject[] elephants = [];

    public Transformation? transformation;

    /// <summary>Start placement per level (level n at n − 1); an empty entry uses the level's primary spawn.</summary>
    public Transform?[] playerPositions = [];

    public SceneObject? crossHair;

    public SceneObject? ToElephant;

    public SceneObject? ToRobot;

    public SceneObject? SpecialAttackBtn;

    // ----- run-time -----
    public int activePalyerIndex;

    public bool isStartWithElephant;

    public SceneObject? activePlayer;

    public currentTransformationState state;

    private Vorn_GameController? controller;
    private SceneObject? pendingForm;

    /// <summary>Whether the current level offers the form switch.</summary>
    public bool SwitchAllowed { get; private set; } = true;

    /// <summary>Whether the current level offers the elephant's special attack.</summary>
    public bool SpecialAllowed { get; private set; } = true;

    /// <summary>The form in play (or coming into play while a morph runs).</summary>
    public SceneObject? CurrentForm => Form(state);

    /// <summary>Whether a morph sequence is playing.</summary>
    public bool IsSwitching => transformation != null && transformation.IsRunning;

    public static bool OffersSwitch(int level) => Array.IndexOf(NoSwitchLevels, level) < 0;

    public static bool OffersSpecialAttack(int level) => Array.IndexOf(NoSpecialAttackLevels, level) < 0;

    protected override void Awake()
    {
        var game = GameManager.Instance;
        int level = game.CurrentLevel;
        SwitchAllowed = OffersSwitch(level);
        SpecialAllowed = OffersSpecialAttack(level);
        if (!SwitchAllowed)
        {
            crossHair?.SetActive(false);
            ToElephant?.SetActive(false);
            ToRobot?.SetActive(false);
        }

        if (!SpecialAllowed && SpecialAttackBtn != null)
        {
            SpecialAttackBtn.SetActive(false);
            CloseGapBelow(SpecialAttackBtn);
        }

        controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        activePalyerIndex = ChoosePlayerIndex(game.CurrentPlayer);

        var record = controller?.CurrentLevelData;
        isStartWithElephant = record?.isStartWithElephant ?? false;
        if (transformation != null)
        {
            transformation.Finished += OnSwitched;
        }

        if (isStartWithElephant)
        {
            state = currentTransformationState.Elephant;
            At(robots, activePalyerIndex)?.SetActive(false);
            var elephant = At(elephants, activePalyerIndex);
            elephant?.SetActive(true);
            Place(elephant);
            RobotUI?.SetActive(false);
            ElephantUI?.SetActive(true);
        }
        else
        {
            At(elephants, activePalyerIndex)?.SetActive(false);
            var robot = At(robots, activePalyerIndex);
            robot?.SetActive(true);
            RobotUI?.SetActive(true);
            ElephantUI?.SetActive(false);
            Place(robot);
            state = currentTransformationState.Robot;
        }

        if (controller != null && activePlayer != null)
        {
            controller.PlayerMain = activePlayer;
        }
    }

    protected override void OnDestroy()
    {
        if (transformation != null)
        {
            transformation.Finished -= OnSwitched;
        }
    }

    protected override void Update()
    {
        if (TrafficSpawner == null)
        {
            return;
        }

        var follow = isStartWithElephant ? At(elephants, activePalyerIndex) : At(robots, activePalyerIndex);
        if (follow != null)
        {
            TrafficSpawner.Transform.Position = follow.Transform.Position;
        }
    }

    /// <summary>Switches to the other form (the switch buttons and the switch binding).</summary>
    public void DoTransform()
    {
        if (transformation == null)
        {
            Log.Warning("TransformManager has no Transformation in the inspector !");
            return;
        }

        // A won or lost level keeps the form it ended in (the end panels are up).
        var game = GameManager.Instance;
        if (game.GameStatus != null || (controller?.CurrentLevelData is { Objectives.Length: > 0 } && game.Objectives == 0))
        {
            Log.Message("The level is over; the switch is ignored.");
            return;
        }

        if (transformation.IsRunning)
        {
            Log.Message("A form switch is already playing; the second switch is ignored.");
            return;
        }

        var from = Form(state);
        if (from == null || !from.ActiveSelf)
        {
            Log.Message("No form is in play; the switch is ignored.");
            return;
        }

        int i = activePalyerIndex;
        if (state == currentTransformationState.Robot)
        {
            pendingForm = At(elephants, i);
            transformation.ToElephant(pendingForm, At(robots, i), i);
            state = currentTransformationState.Elephant;
        }
        else
        {
            pendingForm = At(robots, i);
            transformation.ToRobot(pendingForm, At(elephants, i), i);
            state = currentTransformationState.Robot;
        }
    }

    /// <summary>Activates the form placed at start (for scene events).</summary>
    public void ActiveCurrentPlayer() => activePlayer?.SetActive(true);

    private void OnSwitched(SceneObject? form)
    {
        if (form != null && form == pendingForm && controller != null)
        {
            controller.PlayerMain = form;
        }

        pendingForm = null;
    }

    private SceneObject? Form(currentTransformationState s) =>
        s == currentTransformationState.Elephant ? At(elephants, activePalyerIndex) : At(robots, activePalyerIndex);

    /// <summary>The rig the controller spawned, else the chosen player; a bad index falls back to player 0.</summary>
    private int ChoosePlayerIndex(int chosen)
    {
        var spawned = controller?.PlayerMain;
        if (spawned != null)
        {
            int k = Array.IndexOf(robots, spawned);
            if (k >= 0)
            {
                return k;
            }
        }

        int count = Math.Max(robots.Length, elephants.Length);
        if (chosen >= 0 && chosen < count)
        {
            return chosen;
        }

        Log.Warning("Player " + chosen + " has no robot and elephant in the TransformManager; player 0 is used.");
        return 0;
    }

    /// <summary>Gives the starting form the level's placement, or the level's primary spawn when it has none.</summary>
    private void Place(SceneObject? form)
    {
        activePlayer = form;
        if (form == null)
        {
            Log.Warning("TransformManager: the form of player " + activePalyerIndex + " is missing in the inspector !");
            return;
        }

        int level = GameManager.Instance.CurrentLevel;
        Transform? point = null;
        if (level >= 1 && level <= playerPositions.Length)
        {
            point = playerPositions[level - 1];
        }
        else if (playerPositions.Length > 0)
        {
            Log.Warning("No start placement for level " + level + " (" + playerPositions.Length + " levels have one); the primary spawn is used.");
        }

        if (point == null || point.SceneObject.IsDestroyed)
        {
            point = controller?.CurrentLevelData?.PrimaryPlayer.SpawnPoint;
        }

        if (point == null || point.SceneObject.IsDestroyed)
        {
            return;
        }

        form.Transform.SetPositionAndRotation(point.Position, point.Rotation);
    }

    private static SceneObject? At(SceneObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>
    /// Moves the buttons stacked above a hidden button down into its place, so the column of
    /// on-screen buttons has no hole (same corner, same column, higher up the screen).
    /// </summary>
    private static void CloseGapBelow(SceneObject hidden)
    {
        var rect = hidden.GetComponent<UIRect>();
        var parent = hidden.Transform.Parent;
        if (rect == null || parent == null)
        {
            return;
        }

        // Screen y grows downwards: the next button below has the smallest y greater than this one's.
        float y = rect.AnchoredPosition.Y;
        float below = float.PositiveInfinity;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = InColumn(parent.GetChild(i), rect);
            if (other != null && other.AnchoredPosition.Y > y)
            {
                below = MathF.Min(below, other.AnchoredPosition.Y);
            }
        }

        float step = float.IsFinite(below) ? below - y : rect.SizeDelta.Y;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = InColumn(parent.GetChild(i), rect);
            if (other != null && other.AnchoredPosition.Y < y)
            {
                other.AnchoredPosition = new Vector2(other.AnchoredPosition.X, other.AnchoredPosition.Y + step);
            }
        }
    }

    private static UIRect? InColumn(Transform child, UIRect of)
    {
        var other = child.SceneObject.GetComponent<UIRect>();
        return other != null && other != of && other.AnchorMin == of.AnchorMin
            && MathF.Abs(other.AnchoredPosition.X - of.AnchoredPosition.X) < 1f ? other : null;
    }
}
