using System.Numerics;

namespace Vorn.Game.Autopilot;

/// <summary>The elephant walks within reach of a point and strikes (the blast goes round it).</summary>
internal sealed class StrikeSkill
{
    /// <summary>How far a car's body reaches from its middle: the blast's reach was set for one.</summary>
    private const float Car = 2.4f;

    private readonly PilotContext pilot;

    public StrikeSkill(PilotContext pilot) => this.pilot = pilot;

    /// <summary>Strikes a point, or a body reaching <paramref name="reach"/> metres out from it, once within the blast's reach.</summary>
    public void At(Vector3 at, float reach = 0f)
    {
        // A long truck is struck from its near end, not pushed along until its middle comes close.
        float extra = MathF.Max(0f, reach - Car);
        float dist = Geometry.Flat(at - pilot.Position).Length() - extra;
        if (dist > 5f)
        {
            pilot.Navigator.GoTo(at, 4f + extra);
            return;
        }

        pilot.Strike();
    }
}
