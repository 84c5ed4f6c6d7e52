/*
 * Paint does all the work and looks the navigation system up again on each call. It first settles
 * that system's DebugDraw switch, then returns unless the system, the switch and a main camera are
 * all present. After that it projects world points to window pixels, drawing dots for grid cells
 * ahead of the camera and then lines for the agents' paths. The painter itself remembers only the
 * loop it last switched on.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Kits;

/// <summary>
/// A developer overlay for navigation, switched with F3 (or on from the start with the
/// environment variable VORN_NAV_DEBUG=1): blocked cells around the camera as red dots, and each
/// agent's remaining path as a line through its corners.
/// </summary>
public sealed class NavDebugPainter : IFramePainter
{
    private const float Reach = 24f;

    public int Order => 150;

    private readonly bool fromStart = Environment.GetEnvironmentVariable("VORN_NAV_DEBUG") == "1";
    private GameLoop? switchedOn;

    public void Load(RaylibHost host)
    {
    }

    public void Unload()
    {
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var nav = loop.FindSystem<NavigationSystem>();
        // Applied once per loop, so F3 can still turn the overlay off afterwards, while a
        // different loop is switched on again.
        if (nav != null && fromStart && !ReferenceEquals(switchedOn, loop))
        {
            switchedOn = loop;
            nav.DebugDraw = true;
        }

        if (nav != null && loop.Input.GetKeyDown(Key.F3))
        {
            nav.DebugDraw = !nav.DebugDraw;
        }

        var cam = Camera.Main;
        if (nav == null || !nav.DebugDraw || cam == null)
        {
            return;
        }

        int w = host.Width;
        int h = host.Height;
        var grid = nav.Grid;
        if (grid != null)
        {
            Vector3 eye = cam.Transform.Position;
            Vector3 focus = eye + (cam.Transform.Forward * (Reach * 0.6f));
            grid.CellOf(focus, out int fx, out int fz);
            // Reach in whole cells, rounded down: a cell size of 0.5 gives 48, so at most 97 by 97
            // cells are visited.
            int r = (int)(Reach / grid.CellSize);
            var blocked = new Color(230, 60, 60, 150);
            var open = new Color(80, 220, 120, 60);
            for (int z = Math.Max(0, fz - r); z <= Math.Min(grid.Depth - 1, fz + r); z++)
            {
                for (int x = Math.Max(0, fx - r); x <= Math.Min(grid.Width - 1, fx + r); x++)
                {
                    var p = cam.WorldToScreenPoint(grid.CellCenter(x, z) + new Vector3(0, 0.05f, 0), w, h);
                    // The depth limit also keeps the division below away from zero.
                    if (p.Z <= 0.3f || p.X < 0 || p.Y < 0 || p.X > w || p.Y > h)
                    {
                        continue;
                    }

                    bool walk = grid.IsWalkable(x, z);
                    // Dots shrink with depth: 4 up to depth 10, 2 at 20, 1 from 40 on. Walkable
                    // cells get half that, in green.
                    float size = Math.Clamp(40f / p.Z, 1f, 4f);
                    DrawCircleV(new Vector2(p.X, p.Y), walk ? size * 0.5f : size, walk ? open : blocked);
                }
            }
        }

        var line = new Color(255, 214, 64, 230);
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled || !a.HasPath)
            {
                continue;
            }

            Vector3 from = a.Transform.Position + new Vector3(0, 0.1f, 0);
            for (int c = 0; c < a.CornerCount; c++)
            {
                Vector3 to = a.GetCorner(c) + new Vector3(0, 0.1f, 0);
                var p0 = cam.WorldToScreenPoint(from, w, h);
                var p1 = cam.WorldToScreenPoint(to, w, h);
                // A segment with either end too near is dropped whole, not clipped; from still
                // advances, so the next one starts at the right corner.
                if (p0.Z > 0.3f && p1.Z > 0.3f)
                {
                    DrawLineEx(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y), 2.5f, line);
                    DrawCircleV(new Vector2(p1.X, p1.Y), 4f, line);
                }

                from = to;
            }
        }
    }
}
