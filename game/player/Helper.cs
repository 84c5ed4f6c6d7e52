using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>Small utilities shared by the player's components.</summary>
public static class Helper
{
    private static readonly Collider[] BlastBuffer = new Collider[256];

    // The blast's log line per object, built once (objects are blasted again and again).
    private static readonly Dictionary<SceneObject, (string Name, string Line)> BlastLines = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// An area blast: every body with a collider on <paramref name="dectectMask"/> within
    /// <paramref name="blastRadius"/> of the centre is thrown up along its own up axis and spun
    /// about its own forward axis, each by mass × radius; then <paramref name="onBlastEnd"/> runs.
    /// A body with several colliders in range is thrown once per collider.
    /// </summary>
    public static void DestructionBlast(Vector3 centerPoint, float blastRadius, int dectectMask, Action? onBlastEnd = null)
    {
        int n = Physics.OverlapSphere(centerPoint, blastRadius, BlastBuffer, dectectMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = BlastBuffer[i];
            BlastBuffer[i] = null!;
            if (c == null || c.IsDestroyed)
            {
                continue;
            }

            Log.Message(BlastLine(c.SceneObject));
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

    private static string BlastLine(SceneObject o)
    {
        if (BlastLines.TryGetValue(o, out var cached) && ReferenceEquals(cached.Name, o.Name))
        {
            return cached.Line;
        }

        if (BlastLines.Count > 4096)
        {
            BlastLines.Clear(); // objects of earlier scenes
        }

        string line = "game object name is " + o.Name;
        BlastLines[o] = (o.Name, line);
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
