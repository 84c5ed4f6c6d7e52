using System.Numerics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// Keeps the live screen markers and places them from the active camera before every draw, and
/// the parts of the HUD (<see cref="ScreenKeepOut"/>) that markers held at the edge keep clear of.
/// </summary>
public sealed class ScreenMarkerSystem : EngineSystem
{
    private readonly List<ScreenMarker> markers = new();
    private readonly List<ScreenKeepOut> keepOuts = new();

    public IReadOnlyList<ScreenMarker> Markers => markers;

    /// <summary>The HUD parts kept clear, in the order they were shown.</summary>
    public IReadOnlyList<ScreenKeepOut> KeepOuts => keepOuts;

    public override void PreDraw(float alpha)
    {
        var camera = Loop.FindSystem<RenderSystem>()?.ActiveCamera;
        for (int i = 0; i < markers.Count; i++)
        {
            markers[i].Refresh(camera, Loop.Host);
        }

        Spread();
    }

    /// <summary>
    /// Markers held at the edge that would be drawn over another marker make way along the edge
    /// (<see cref="ScreenMarker.Priority"/> says which keeps its place): an objective's flag and a
    /// warning of an enemy out of view on the same side both read. A few rounds settle a crowd.
    /// </summary>
    private void Spread()
    {
        for (int round = 0; round < 4; round++)
        {
            bool moved = false;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (!Shown(m) || !m.AtEdge)
                {
                    continue;
                }

                for (int j = 0; j < markers.Count; j++)
                {
                    var o = markers[j];
                    if (j == i || !Shown(o) || o.Priority < m.Priority || (o.Priority == m.Priority && j > i))
                    {
                        continue;
                    }

                    moved |= m.MakeWayFor(o.DrawnArea);
                }
            }

            if (!moved)
            {
                break;
            }
        }
    }

    private static bool Shown(ScreenMarker m) => m.Visible && m.IsActiveAndEnabled && m.Opacity >= 0.01f;

    // By reference: List.Contains and Remove make the type's equality comparer on first use (88 B),
    // which would land in the frame a marker first turns on mid-game.
    internal void Add(ScreenMarker marker)
    {
        if (IndexOf(markers, marker) < 0)
        {
            markers.Add(marker);
        }
    }

    internal void Remove(ScreenMarker marker)
    {
        int i = IndexOf(markers, marker);
        if (i >= 0)
        {
            markers.RemoveAt(i);
        }
    }

    internal void KeepClear(ScreenKeepOut area)
    {
        if (IndexOf(keepOuts, area) < 0)
        {
            keepOuts.Add(area);
        }
    }

    internal void StopKeepingClear(ScreenKeepOut area)
    {
        int i = IndexOf(keepOuts, area);
        if (i >= 0)
        {
            keepOuts.RemoveAt(i);
        }
    }

    private static int IndexOf<T>(List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Moves a marker held at the screen's edge in from that edge (never along it, so it still
    /// points the same way) until the box it is drawn in — <paramref name="halfWidth"/> either side,
    /// <paramref name="above"/> over and <paramref name="below"/> under its place — is clear of
    /// every shown HUD part. Which edges it is held at is told by <paramref name="low"/> and
    /// <paramref name="high"/>, the corners of the rectangle edge markers are held in.
    /// </summary>
    internal Vector2 ClearOfHud(Vector2 p, float halfWidth, float above, float below, Vector2 low, Vector2 high, float width, float height)
    {
        if (keepOuts.Count == 0)
        {
            return p;
        }

        bool left = p.X <= low.X + 0.5f;
        bool right = p.X >= high.X - 0.5f;
        bool top = p.Y <= low.Y + 0.5f;
        bool bottom = p.Y >= high.Y - 0.5f;
        for (int pass = 0; pass < 6; pass++)
        {
            var box = new RectF(p.X - halfWidth, p.Y - above, 2f * halfWidth, above + below);
            RectF hit = default;
            bool found = false;
            for (int i = 0; i < keepOuts.Count && !found; i++)
            {
                if (keepOuts[i].TryGetArea(out var area) && Overlaps(box, area))
                {
                    hit = area;
                    found = true;
                }
            }

            if (!found)
            {
                break;
            }

            // Each way in from an edge the marker is held at; the shortest that stays on the screen.
            float best = float.PositiveInfinity;
            var next = p;
            Try(left, new Vector2(hit.Right + halfWidth, p.Y));
            Try(right, new Vector2(hit.X - halfWidth, p.Y));
            Try(top, new Vector2(p.X, hit.Bottom + above));
            Try(bottom, new Vector2(p.X, hit.Y - below));
            if (float.IsPositiveInfinity(best))
            {
                break;
            }

            p = next;

            void Try(bool held, Vector2 to)
            {
                if (!held || to.X < halfWidth || to.X > width - halfWidth || to.Y < above || to.Y > height - below)
                {
                    return;
                }

                float d = Vector2.DistanceSquared(to, p);
                if (d < best)
                {
                    best = d;
                    next = to;
                }
            }
        }

        return p;
    }

    /// <summary>Whether <paramref name="box"/> (window pixels) lies over any shown HUD part kept clear.</summary>
    internal bool OverHud(RectF box)
    {
        for (int i = 0; i < keepOuts.Count; i++)
        {
            if (keepOuts[i].Covers(box))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
