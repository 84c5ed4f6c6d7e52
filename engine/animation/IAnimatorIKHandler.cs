namespace Vorn.Engine.Animation;

/// <summary>
/// Implemented by a component on the animated object that places limb goals: called during the
/// IK pass of every layer that has one, after the pose is written and before the limbs are solved.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
