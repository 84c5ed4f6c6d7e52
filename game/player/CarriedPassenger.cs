using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The rescued passenger while it is carried: it rides on the form the player controls, over the
/// robot's left shoulder (<see cref="InArms"/>, held there by the robot's left arm while the robot
/// does not aim; the right shoulder, which the aiming camera looks past, stays clear) or seated on
/// the elephant's back (<see cref="OnBack"/>), and follows each switch of form.
/// </summary>
public sealed class CarriedPassenger : Component
{
    /// <summary>The passenger posed for the robot's shoulder (its hips at this object's origin).</summary>
    public SceneObject? InArms;

    /// <summary>The passenger posed for the elephant's back.</summary>
    public SceneObject? OnBack;

    /// <summary>Where the passenger's hips rest from the robot's left shoulder joint (on top of the shoulder).</summary>
    public Vector3 ShoulderOffset = new(0.06f, 0.17f, -0.04f);

    /// <summary>Where the passenger's hips sit from the elephant's body (on its back, behind the neck).</summary>
    public Vector3 BackOffset = new(0f, 1.02f, 0.35f);

    /// <summary>The robot's left arm while it holds the passenger's legs: upper arm and forearm turns (degrees about the joints' x, y, z).</summary>
    public Vector3 HoldUpperArm = new(35f, 0f, 22f);

    public Vector3 HoldLowerArm = new(95f, 0f, 0f);

    private TransformManager? forms;
    private Vorn_GameController? controller;
    private SceneObject? form;
    private Transform? anchor;
    private Transform? upperArm;
    private Transform? lowerArm;
    private Quaternion holdUpper;
    private Quaternion holdLower;
    private bool elephant;

    protected override void OnEnable()
    {
        forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        holdUpper = Transform.FromEuler(HoldUpperArm);
        holdLower = Transform.FromEuler(HoldLowerArm);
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
            upperArm = elephant ? null : current.Transform.Find("UpperArm.L");
            lowerArm = upperArm?.Find("LowerArm.L");
            anchor = elephant ? current.Transform.Find("Body") : upperArm ?? current.Transform.Find("Chest");
            anchor ??= current.Transform;
            InArms?.SetActive(!elephant);
            OnBack?.SetActive(elephant);
        }

        // The animation has posed the robot for this frame: while it does not aim, its left arm
        // closes round the passenger's legs (aiming, both hands are on the gun).
        if (!elephant && !aimNshoot.Aiming && upperArm != null && lowerArm != null)
        {
            upperArm.LocalRotation = holdUpper;
            lowerArm.LocalRotation = holdLower;
        }

        var a = anchor!;
        var offset = elephant ? BackOffset : ShoulderOffset;
        // Keep the passenger level with the form's heading, whatever the joint's sway.
        var heading = current.Transform.Rotation;
        Transform.SetPositionAndRotation(a.Position + Vector3.Transform(offset, heading), heading);
    }
}
