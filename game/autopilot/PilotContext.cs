using System.Numerics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// What the pilot's parts share while a level is played: the view it reads, what it knows, the
/// driver that presses the controls, the ground it plans on, its limits, and the clock. Skills
/// get it each frame; the gun and form helpers here are the small moves several skills make.
/// </summary>
internal sealed class PilotContext
{
    public const float ZoomInterval = 0.35f;

    /// <summary>Seconds a form switch needs before another is asked for.</summary>
    public const double SwitchInterval = 7.0;

    public PilotContext(PlayerView view, PilotProfile profile, int seed)
    {
        View = view;
        Profile = profile;
        Random = new Random(unchecked((seed * 31) + 7));
        Knowledge = new Knowledge(profile, Random);
        Hand = new LookHand(this);
        Navigator = new Navigator(this);
    }

    public PlayerView View { get; }

    public PilotProfile Profile { get; }

    /// <summary>The pilot's own random numbers (never the game's, so a replay of the game is not disturbed).</summary>
    public Random Random { get; }

    public Driver Driver { get; } = new();

    public Knowledge Knowledge { get; }

    public LookHand Hand { get; }

    public Navigator Navigator { get; }

    /// <summary>The ground routes are planned on (null until the district's ground is ready).</summary>
    public PilotMap? Map { get; set; }

    /// <summary>Game seconds now.</summary>
    public double Now { get; set; }

    /// <summary>Game seconds since the last frame the pilot played.</summary>
    public double Delta { get; set; } = 1.0 / 60.0;

    /// <summary>The elephant is in play.</summary>
    public bool Elephant => View.Self.Elephant;

    /// <summary>Where the form in play stands.</summary>
    public Vector3 Position => View.Self.Position;

    public double LastZoom = -10;
    public double LastSwitch = -10;
    public double LastJump = -10;
    public double LastStrike = -10;
    public double LastShot = -10;

    /// <summary>When a click decided on comes (negative: none is on its way).</summary>
    public double ClickAt = -1;
    public double LastTrace = double.NegativeInfinity;

    /// <summary>Until then a wedged robot walks in the aiming stance, which steps differently.</summary>
    public double AimWalkUntil = -10;

    /// <summary>Resets what belongs to one level.</summary>
    public void BeginLevel()
    {
        Knowledge.Clear();
        Map = null;
        LastZoom = LastSwitch = LastJump = LastStrike = LastShot = -10;
        ClickAt = -1;
        AimWalkUntil = -10;
        Navigator.Reset();
        Hand.Reset();
    }

    /// <summary>Fires: at once, or the pilot's click latency later (<see cref="ClickDue"/> presses it).</summary>
    public void Click()
    {
        LastShot = Now;
        if (Profile.ClickLatency <= 0f)
        {
            Driver.FireTap = true;
        }
        else if (ClickAt < 0)
        {
            ClickAt = Now + Profile.ClickLatency;
        }
    }

    /// <summary>Presses a click decided on a moment ago once its time has come (with the gun still up).</summary>
    public void ClickDue()
    {
        if (ClickAt >= 0 && Now >= ClickAt)
        {
            ClickAt = -1;
            Driver.FireTap |= View.Hud.Aiming;
        }
    }

    /// <summary>Brings the gun up; true once the aiming view is on.</summary>
    public bool RaiseGun()
    {
        if (View.Hud.Aiming)
        {
            return true;
        }

        if (!Elephant && View.Hud.Ammo >= 0 && Now - LastZoom > ZoomInterval)
        {
            Driver.ZoomTap = true;
            LastZoom = Now;
        }

        return false;
    }

    /// <summary>Puts the gun down (not while a wedged robot tries the aiming stance).</summary>
    public void LowerGun()
    {
        if (Now < AimWalkUntil)
        {
            return;
        }

        if (!Elephant && View.Hud.Aiming && Now - LastZoom > ZoomInterval)
        {
            Driver.ZoomTap = true;
            LastZoom = Now;
        }
    }

    /// <summary>Asks for the elephant where the level offers the switch; false when it cannot be had.</summary>
    public bool ToElephant()
    {
        if (!View.Hud.SwitchOffered || Elephant)
        {
            return false;
        }

        LowerGun();
        SwitchForm();
        return true;
    }

    /// <summary>Presses the switch when the gun is down and the last switch is long enough ago.</summary>
    public void SwitchForm()
    {
        if (!View.Hud.Aiming && Now - LastSwitch > SwitchInterval)
        {
            Driver.SwitchTap = true;
            LastSwitch = Now;
        }
    }

    /// <summary>Taps the elephant's strike when the last one is long enough ago.</summary>
    public void Strike(double interval = 1.6)
    {
        if (Now - LastStrike > interval)
        {
            Driver.StrikeTap = true;
            LastStrike = Now;
        }
    }

    /// <summary>Taps jump when the last one is long enough ago.</summary>
    public void Jump(double interval)
    {
        if (Now - LastJump > interval)
        {
            Driver.JumpTap = true;
            LastJump = Now;
        }
    }
}
