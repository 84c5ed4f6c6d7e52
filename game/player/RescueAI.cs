using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// A person waiting to be rescued. Touched by the player, the screen fades out; a second later the
/// person is gone, the carried passenger (<see cref="ResueMan"/>) and the drop-off point
/// (<see cref="parkingPoint"/>) appear, the pointer (<see cref="Arrow"/>) and the objective's beacon
/// at the pick-up place (<see cref="PickUpBeacon"/>) go and the screen clears.
/// </summary>
public sealed class RescueAI : Component, ITriggerHandler
{
    public SceneObject? ResueMan;
    public SceneObject? parkingPoint;
    public SceneObject? Arrow;

    /// <summary>
    /// The objective's beacon where the person waits (its ring, light and radar flag), if it has
    /// one: once the person is carried the way leads to the drop-off pad, not back here.
    /// </summary>
    public SceneObject? PickUpBeacon;

    private UIFader? fader;

    public void OnTriggerEnter(Collider other)
    {
        if (!MissionContact.IsPlayer(other))
        {
            return;
        }

        fader = MissionContact.Fader("RescueAI on " + SceneObject.Name);
        fader?.FadeIn();
        // Each touch within the second schedules its own step; the step can run more than once.
        Invoke(nameof(FadeOut), 1f);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The pick-up step, a second after the touch.</summary>
    public void FadeOut()
    {
        MissionContact.HideMarker(SceneObject);
        SceneObject.SetActive(false);
        ResueMan?.SetActive(true);
        parkingPoint?.SetActive(true);
        Arrow?.SetActive(false);
        PickUpBeacon?.SetActive(false);
        (fader ?? SceneObject.FindFirstObjectOfType<UIFader>())?.FadeOut();
    }
}
