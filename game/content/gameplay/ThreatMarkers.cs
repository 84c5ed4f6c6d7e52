using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Content.Widgets;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Warnings of enemies out of view: an enemy that is coming for the player (chasing or attacking)
/// within <see cref="Range"/> metres (a gunner firing at it, within its gun's range) and not on the screen gets a red marker at the screen's edge,
/// on its side, with an arrow and its distance, as a person would hear where it comes from. The
/// nearest few are shown; the markers are made once and handed round.
/// </summary>
public sealed class ThreatMarkers : Component
{
    public const int MaxShown = 3;

    public static readonly Color Red = Color.FromBytes(240, 70, 60);

    public float Range = 16f;

    public ScreenMarker[] Markers = [];

    private readonly BaseBehaviour?[] nearest = new BaseBehaviour?[MaxShown];
    private readonly float[] nearestDistance = new float[MaxShown];
    private EnemyRoster? roster;
    private Vorn_GameController? controller;

    /// <summary>Makes the markers under <paramref name="parent"/>.</summary>
    public static ThreatMarkers Build(SceneObject parent)
    {
        var holder = HudKit.Filling(parent, "ThreatMarkers");
        var threats = holder.AddComponent<ThreatMarkers>();
        threats.Markers = new ScreenMarker[MaxShown];
        for (int i = 0; i < MaxShown; i++)
        {
            var o = HudKit.Filling(holder, "Threat " + i);
            var m = o.AddComponent<ScreenMarker>();
            m.Color = Red;
            m.Icon = UiIcon.Skull;
            m.Size = 26f;
            m.EdgeOnly = true;
            m.Offset = new Vector3(0f, 1.4f, 0f);
            m.Enabled = false;
            threats.Markers[i] = m;
        }

        return threats;
    }

    protected override void Awake() => roster = Loop.GetSystem<EnemyRoster>();

    protected override void LateUpdate()
    {
        controller ??= SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        var player = controller?.PlayerMain;
        int found = 0;
        if (player != null && player.ActiveInHierarchy && roster != null)
        {
            found = Gather(player.Transform.Position);
        }

        for (int i = 0; i < Markers.Length; i++)
        {
            var m = Markers[i];
            var e = i < found ? nearest[i] : null;
            if (e == null)
            {
                if (m.Enabled)
                {
                    m.Enabled = false;
                    m.Target = null;
                }

                continue;
            }

            m.Target = e.Transform;
            m.DistanceFrom = player!.Transform;
            if (!m.Enabled)
            {
                m.Enabled = true;
            }
        }
    }

    /// <summary>The nearest enemies coming for the player within range, nearest first; returns how many.</summary>
    private int Gather(Vector3 at)
    {
        int count = 0;
        var list = roster!.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsDead || !e.SceneObject.ActiveInHierarchy || (e.AttackState != State.Chase && e.AttackState != State.Attack))
            {
                continue;
            }

            // A gunner firing at the player is heard from as far as its shots reach.
            var d3 = e.Transform.Position - at;
            float d = new Vector2(d3.X, d3.Z).Length();
            float range = e.shoot && e.AttackState == State.Attack ? MathF.Max(Range, e.AttackRange) : Range;
            if (d > range)
            {
                continue;
            }

            // Insertion into the short list, nearest first.
            int slot = count < MaxShown ? count : MaxShown;
            while (slot > 0 && nearestDistance[slot - 1] > d)
            {
                if (slot < MaxShown)
                {
                    nearest[slot] = nearest[slot - 1];
                    nearestDistance[slot] = nearestDistance[slot - 1];
                }

                slot--;
            }

            if (slot < MaxShown)
            {
                nearest[slot] = e;
                nearestDistance[slot] = d;
                count = Math.Min(count + 1, MaxShown);
            }
        }

        return count;
    }
}
