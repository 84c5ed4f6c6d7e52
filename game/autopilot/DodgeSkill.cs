using System.Numerics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>Steps aside from a car of the traffic coming down the lane at the robot.</summary>
internal sealed class DodgeSkill
{
    /// <summary>A car slower than this waits in its lane (often for the robot itself): no danger.</summary>
    private const float Waiting = 0.5f;

    private readonly PilotContext pilot;

    public DodgeSkill(PilotContext pilot) => this.pilot = pilot;

    /// <summary>True while the robot gets out of a car's way.</summary>
    public bool Run()
    {
        var d = pilot.Driver;
        var pos = pilot.Position;
        var things = pilot.Knowledge.Things;
        for (int i = 0; i < things.Count; i++)
        {
            var car = things[i];
            if (car.Kind != SightingKind.Traffic || !car.InSight || car.Speed < Waiting)
            {
                continue;
            }

            var heading = Geometry.Flat(car.Heading);
            var rel = Geometry.Flat(pos - car.Position);
            float ahead = Vector3.Dot(rel, heading);
            if (ahead < -1f || ahead > 12f || heading.LengthSquared() < 1e-4f)
            {
                continue;
            }

            var side = new Vector3(-heading.Z, 0, heading.X);
            float lateral = Vector3.Dot(rel, side);
            if (MathF.Abs(lateral) > 2.6f)
            {
                continue;
            }

            var way = pilot.Navigator.SafeWay(pos, side * (lateral >= 0 ? 1f : -1f));
            if (way == Vector3.Zero)
            {
                return false;
            }

            if (pilot.View.Hud.Aiming)
            {
                // Strafe out of the lane without lowering the gun.
                var right = Geometry.Flat(pilot.View.Self.Right);
                d.MoveX = Vector3.Dot(way, right) >= 0 ? 1f : -1f;
            }
            else
            {
                d.Steer(pilot.View.Camera, way, 1f);
                d.Sprint = true;
            }

            return true;
        }

        return false;
    }
}
