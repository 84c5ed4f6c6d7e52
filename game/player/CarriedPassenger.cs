using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The rescued passenger while it is carried: it rides on the form the player controls, held in
/// front of the robot's chest (<see cref="InArms"/>) or seated on the elephant's back
/// (<see cref="OnBack"/>), and follows each switch of form.
/// </summary>
public sealed class CarriedPassenger : Component
{
    /// <summary>The passenger posed for the robot's arms.</summary>
    public SceneObject? InArms;

    /// <summary>The passenger posed for the elephant's back.</summary>
    public SceneObject? OnBack;

    /// <summary>Where the passenger's hips sit from the robot's chest (on its left forearm, seen past its side from behind).</summary>
    public Vector3 ArmsOffset = new(-0.5f, -0.3f, -0.28f);

    /// <summary>Where the passenger's hips sit from the elephant's body (on its back, behind the neck).</summary>
    public Vector3 BackOffset = new(0f, 1.02f, 0.35f);

    /// <summary>Turn of the held passenger about the up axis (degrees): sideways across the arm, facing out.</summary>
    public float ArmsYaw = 90f;

    private TransformManager? forms;
    private Vorn_GameController? controller;
    private SceneObject? form;
    private Transform? anchor;
    private bool elephant;

    protected override void OnEnable()
    {
        forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        form = null;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var current = forms?.CurrentForm ?? controller?.PlayerMain;
        bool switching = forms != null && forms.IsSwitching;
        if (current == null || current.IsDestroyed || switching || !current.ActiveInHierarchy)
        {
            // While the form changes (or none is in play) the passenger is out of sight.
            if (form != null)
            {
                InArms?.SetActive(false);
                OnBack?.SetActive(false);
                form = null;
            }

            return;
        }

        if (!ReferenceEquals(current, form))
        {
            form = current;
            elephant = current.GetComponent<ElephantAIController>() != null;
            anchor = current.Transform.Find(elephant ? "Body" : "Chest") ?? current.Transform;
            InArms?.SetActive(!elephant);
            OnBack?.SetActive(elephant);
        }

        var a = anchor!;
        var offset = elephant ? BackOffset : ArmsOffset;
        // Keep the passenger upright with the form's heading, whatever the joint's sway.
        var heading = current.Transform.Rotation;
        var turn = elephant ? heading : heading * Quaternion.CreateFromAxisAngle(Vector3.UnitY, ArmsYaw * MathF.PI / 180f);
        Transform.SetPositionAndRotation(a.Position + Vector3.Transform(offset, heading), turn);
    }
}
