using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>Small utilities shared by the player's components.</summary>
public static class Helper
{
    /// <summary>What blasts keep for the game session: loops side by side never share them.</summary>
    private sealed class BlastState
    {
        internal readonly Collider[] Buffer = new Collider[256];

        // The blast's log line per object, built once (objects are blasted again and again).
        internal readonly Dictionary<SceneObject, (string Name, string Line)> Lines = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// An area blast: every body with a collider on <paramref name="dectectMask"/> within
    /// <paramref name="blastRadius"/> of the centre is thrown up along its own up axis and spun
    /// about its own forward axis, each by mass × radius; then <paramref name="onBlastEnd"/> runs.
    /// A body with several colliders in range is thrown once per collider.
    /// </summary>
    public static void DestructionBlast(Vector3 centerPoint, float blastRadius, int dectectMask, Action? onBlastEnd = null)
    {
        var state = Vorn.Game.Session.GameSession.Current.Part<BlastState>();
        var buffer = state.Buffer;
        int n = Physics.OverlapSphere(centerPoint, blastRadius, buffer, dectectMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c == null || c.IsDestroyed)
            {
                continue;
            }

            Log.Message(BlastLine(state.Lines, c.SceneObject));
            var body = c.AttachedRigidbody ?? c.SceneObject.GetComponentInParent<Rigidbody>();
            if (body == null || body.IsKinematic)
            {
                continue;
            }

            float push = body.Mass * blastRadius;
            body.AddRelativeForce(Vector3.UnitY * push, ForceMode.Impulse);
            body.AddRelativeTorque(-Vector3.UnitZ * push, ForceMode.Impulse);
        }

        onBlastEnd?.Invoke();
    }

    private static string BlastLine(Dictionary<SceneObject, (string Name, string Line)> lines, SceneObject o)
    {
        if (lines.TryGetValue(o, out var cached) && ReferenceEquals(cached.Name, o.Name))
        {
            return cached.Line;
        }

        if (lines.Count > 4096)
        {
            lines.Clear(); // objects of earlier scenes
        }

        string line = "game object name is " + o.Name;
        lines[o] = (o.Name, line);
        return line;
    }

    /// <summary>
    /// Shows a UI group (fully opaque, interactable, blocking touches) or hides it (transparent and
    /// neither). A missing group is ignored.
    /// </summary>
    public static void CanvasGroup(Vorn.Engine.UI.CanvasGroup? group, bool show)
    {
        if (group == null)
        {
            return;
        }

        group.Alpha = show ? 1f : 0f;
        group.Interactable = show;
        group.BlocksRaycasts = show;
    }
}
