using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// Counts a vehicle that was thrown over. Armed 5 s after it is created; once none of its wheels
/// (<see cref="go"/>, each with a <see cref="WheelCollider"/>) touches the ground, the objective is
/// reported 3 s later, even if the vehicle has landed on its wheels meanwhile. A vehicle reports
/// once: lying on its side afterwards does not count again.
/// </summary>
public sealed class CheckGroundDistance : Component
{
    public const float ArmDelay = 5f;
    public const float ReportDelay = 3f;
    public const string TaskLog = "Task Completed----------level";

    public SceneObject[] go = [];
    public bool SpecialAttackStarted;

    private WheelCollider[] wheels = [];
    private bool reported;

    /// <summary>Whether this vehicle has counted its objective.</summary>
    public bool Reported => reported;

    protected override void Start()
    {
        var found = new List<WheelCollider>();
        foreach (var o in go ?? [])
        {
            if (o != null && o.GetComponent<WheelCollider>() is { } w)
            {
                found.Add(w);
            }
        }

        wheels = found.ToArray();
        if (wheels.Length == 0)
        {
            Log.Error("CheckGroundDistance on " + SceneObject.Name + " has no wheels with wheel colliders in the inspector !");
            return;
        }

        if (wheels.Length < 4)
        {
            Log.Warning("CheckGroundDistance on " + SceneObject.Name + " has " + wheels.Length + " wheels with wheel colliders in the inspector; those are checked.");
        }

        Invoke(nameof(Arm), ArmDelay);
    }

    /// <summary>Arms the check.</summary>
    public void Arm()
    {
        if (!reported)
        {
            SpecialAttackStarted = true;
        }
    }

    protected override void Update()
    {
        if (!SpecialAttackStarted)
        {
            return;
        }

        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].IsGrounded)
            {
                return;
            }
        }

        SpecialAttackStarted = false;
        Invoke(nameof(TaskComplete), ReportDelay);
    }

    /// <summary>Reports the vehicle's objective, once.</summary>
    public void TaskComplete()
    {
        if (reported)
        {
            return;
        }

        reported = true;
        Log.Message(TaskLog);
        MissionContact.HideMarker(SceneObject);
        GameManager.Instance.TaskComplete();
    }
}
