using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The rescued passenger while it is carried: it rides on the form the player controls, over the
/// robot's left shoulder (<see cref="InArms"/>, its legs down the robot's front and the robot's left
/// arm wrapped round them, forearm across the front of the thighs and hand on the far one, while
/// the robot does not aim; the right shoulder, which the aiming camera looks past, stays clear) or seated on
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

    /// <summary>How far down the passenger's thigh (0 at the hip, 1 at the knee) the robot's forearm crosses it.</summary>
    public float GripAlongThigh = 0.6f;

    /// <summary>How far in front of the passenger's thighs the robot's wrist sits (the forearm's and thigh's thickness), metres.</summary>
    public float GripAhead = 0.07f;

    /// <summary>How far past the inner thigh, towards the robot's middle, the wrist reaches so the hand closes round it, metres.</summary>
    public float GripPast = 0.05f;

    /// <summary>Where the robot's left elbow points while it holds the passenger, in the robot's heading (out to the left, forward, a little down).</summary>
    public Vector3 ElbowOut = new(-1f, -0.35f, -0.9f);

    private TransformManager? forms;
    private Vorn_GameController? controller;
    private SceneObject? form;
    private Transform? anchor;
    private Transform? upperArm;
    private Transform? lowerArm;
    private Transform? hand;
    private Transform? hipL;
    private Transform? kneeL;
    private Transform? hipR;
    private Transform? kneeR;
    private bool elephant;

    protected override void OnEnable()
    {
        forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        var legs = InArms?.Transform;
        hipL = legs?.Find("UpperLeg.L");
        kneeL = hipL?.Find("LowerLeg.L");
        hipR = legs?.Find("UpperLeg.R");
        kneeR = hipR?.Find("LowerLeg.R");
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
            hand = lowerArm?.Find("Hand.L");
            anchor = elephant ? current.Transform.Find("Body") : upperArm ?? current.Transform.Find("Chest");
            anchor ??= current.Transform;
            InArms?.SetActive(!elephant);
            OnBack?.SetActive(elephant);
        }

        var a = anchor!;
        var offset = elephant ? BackOffset : ShoulderOffset;
        // Keep the passenger level with the form's heading, whatever the joint's sway.
        var heading = current.Transform.Rotation;
        Transform.SetPositionAndRotation(a.Position + Vector3.Transform(offset, heading), heading);

        // The animation has posed the robot for this frame: while it does not aim, its left arm
        // closes round the passenger's legs (aiming, both hands are on the gun).
        if (!elephant && !aimNshoot.Aiming)
        {
            Hold(heading);
        }
    }

    /// <summary>Wraps the robot's left arm round the front of the passenger's thighs, the hand on the inner one.</summary>
    private void Hold(Quaternion heading)
    {
        if (upperArm == null || lowerArm == null || hand == null || hipL == null || kneeL == null || hipR == null || kneeR == null)
        {
            return;
        }

        var right = Vector3.Transform(Vector3.UnitX, heading);
        var ahead = Vector3.Transform(-Vector3.UnitZ, heading);
        var left = Vector3.Lerp(hipL.Position, kneeL.Position, GripAlongThigh);
        var rightLeg = Vector3.Lerp(hipR.Position, kneeR.Position, GripAlongThigh);

        // The thigh nearer the robot's middle is the far one from its left arm.
        var inner = Vector3.Dot(left, right) > Vector3.Dot(rightLeg, right) ? left : rightLeg;
        var grip = inner + (ahead * GripAhead) + (right * GripPast);

        // From the arm's rest (hanging straight), so the hold does not depend on this frame's swing.
        upperArm.LocalRotation = Quaternion.Identity;
        lowerArm.LocalRotation = Quaternion.Identity;
        TwoBoneIK.Place(upperArm, lowerArm, hand, grip, Vector3.Transform(ElbowOut, heading));
    }
}
