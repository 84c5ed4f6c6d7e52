using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>Helpers the mission objects share: who counts as the player, the screen fader, the marker.</summary>
internal static class MissionContact
{
    public const string PlayerTag = "Player";

    /// <summary>Whether a collider belongs to a "Player"-tagged form (on itself, its body or an ancestor).</summary>
    public static bool IsPlayer(Collider other)
    {
        if (other == null || other.IsDestroyed)
        {
            return false;
        }

        if (other.SceneObject.Tag == PlayerTag || other.AttachedRigidbody?.SceneObject.Tag == PlayerTag)
        {
            return true;
        }

        for (var t = other.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.Tag == PlayerTag)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first active fader of the scene; without one the step goes on unfaded (logged).</summary>
    public static UIFader? Fader(string who)
    {
        var fader = SceneObject.FindFirstObjectOfType<UIFader>();
        if (fader == null)
        {
            Log.Warning(who + " found no UIFader in the scene; the step goes on without a fade.");
        }

        return fader;
    }

    /// <summary>Hides the mini-map marker on the object, if it has one.</summary>
    public static void HideMarker(SceneObject o) => o.GetComponent<MiniMapItem>()?.HideMarker();
}
