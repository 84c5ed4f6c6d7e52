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

    public Vector3 ArmsOffset = new(0f, -0.05f, -0.42f);
    public Vector3 BackOffset = new(0f, 1.02f, 0.35f);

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
        if (current == null || current.IsDestroyed)
        {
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
        Transform.SetPositionAndRotation(a.Position + Vector3.Transform(offset, heading), heading);
    }
}
