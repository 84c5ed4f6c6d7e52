using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The drop-off point of a rescue. The first touch by the player switches the point off and fades
/// the screen out; a second later the passenger (<see cref="ResueMan"/>) is gone, the screen clears
/// and one objective is counted. Later touches do nothing.
/// </summary>
public sealed class ResuePointCollision : Component, ITriggerHandler
{
    public SceneObject? ResueMan;
    public bool isCollisionDone;

    private UIFader? fader;

    public void OnTriggerEnter(Collider other)
    {
        if (isCollisionDone || !MissionContact.IsPlayer(other))
        {
            return;
        }

        isCollisionDone = true;
        SceneObject.SetActive(false);
        fader = MissionContact.Fader("ResuePointCollision on " + SceneObject.Name);
        fader?.FadeIn();
        // Delayed calls run on inactive objects, so the step comes although the point is off.
        Invoke(nameof(FadeOut), 1f);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The drop-off step, a second after the touch.</summary>
    public void FadeOut()
    {
        ResueMan?.SetActive(false);
        MissionContact.HideMarker(SceneObject);
        fader?.FadeOut();
        GameManager.Instance.TaskComplete();
    }
}
