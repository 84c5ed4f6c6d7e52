using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// The aim assist: while the robot aims and the crosshair passes over or near an enemy that is in
/// plain view, the look input is slowed, so the crosshair is easier to stop on it. It never moves
/// the view by itself. Switched on by the difficulty's assist.
/// </summary>
public sealed class AimAssist : Component
{
    /// <summary>Look speed that is left over an enemy.</summary>
    public const float SlowestFactor = 0.45f;

    /// <summary>Degrees beyond an enemy's outline over which the slowing fades out.</summary>
    public const float FadeDegrees = 5f;

    /// <summary>Farther enemies are not helped with.</summary>
    public float Range = 45f;

    /// <summary>Whether the assist is on (set when the rig is built, from the difficulty).</summary>
    public bool On;

    /// <summary>What blocks the view of an enemy.</summary>
    public int OcclusionMask;

    /// <summary>The factor the look input is multiplied with this frame (1: no slowing).</summary>
    public float LookFactor { get; private set; } = 1f;

    private AimTargets? roster;

    protected override void Awake() => roster = Loop.GetSystem<AimTargets>();

    protected override void Update() => LookFactor = On && aimNshoot.Aiming ? Factor() : 1f;

    private float Factor()
    {
        var view = Loop.FindSystem<AimView>();
        if (view == null || !view.HasView || roster == null)
        {
            return 1f;
        }

        var eye = view.Position;
        var forward = view.Forward;
        float best = 1f;
        var list = roster.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsDead || !e.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var capsule = e.Body;
            float height = capsule?.Height ?? 1.9f;
            float radius = capsule?.Radius ?? 0.45f;
            var centre = e.Transform.Position + new Vector3(0f, height * 0.55f, 0f);
            var to = centre - eye;
            float distance = to.Length();
            if (distance < 0.5f || distance > Range)
            {
                continue;
            }

            float off = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to / distance), -1f, 1f)) * (180f / MathF.PI);
            float outline = MathF.Atan2(MathF.Max(radius, height * 0.35f), distance) * (180f / MathF.PI);
            float past = off - outline;
            if (past >= FadeDegrees)
            {
                continue;
            }

            float f = past <= 0f ? SlowestFactor : SlowestFactor + ((1f - SlowestFactor) * (past / FadeDegrees));
            if (f < best && !Hidden(eye, to / distance, distance))
            {
                best = f;
            }
        }

        return best;
    }

    private bool Hidden(Vector3 eye, Vector3 direction, float distance) =>
        OcclusionMask != 0 && Physics.Raycast(eye, direction, out _, distance - 0.6f, OcclusionMask, QueryTriggers.Ignore);
}
