using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.View;

namespace Vorn.Game.Tests.Person;

/// <summary>
/// A scripted player with a person's information: it reads only what the screen shows, through the
/// player view (the objective marker's place on the screen or at its edge, the enemies drawn on the
/// screen, the crosshair's place and colour, the HUD's texts), and plays through the keyboard and
/// the mouse only. It follows the training panel's words, turns the view until the objective's
/// marker is straight ahead and walks to it, and when an enemy stands near on the screen it raises
/// the gun (the robot) or turns the guns (the elephant), lays the crosshair on what it sees and
/// fires when the crosshair shows red: a click per shot for the robot, held down for the elephant.
/// </summary>
public sealed class ScreenPlayer : IInputFeeder
{
    private static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Space, Key.T, Key.E, Key.Q, Key.V];
    private readonly HashSet<Key> held = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] clicks = new bool[3];
    private readonly Queue<Key> taps = new();
    private float coolDown;
    private float waitUntil;
    private float now;
    private float morphedAt = float.NegativeInfinity;
    private int trainingStepDone = -1;
    private Vector2? pointer;

    public ScreenPlayer(GameLoop loop) => View = new PlayerView(loop);

    /// <summary>What the player sees (refreshed by the player every frame before it acts).</summary>
    public PlayerView View { get; }

    /// <summary>Enemies nearer than this (m) that the screen shows are fought.</summary>
    public float FightRange { get; set; } = 16f;

    /// <summary>Degrees the view turns at most per frame (a person's wrist, not a bot's snap).</summary>
    public float MaxTurnPixels { get; set; } = 30f;

    /// <summary>Shots fired (robot clicks, elephant frames with the guns held).</summary>
    public int Shots { get; private set; }

    /// <summary>Frames the crosshair showed red with an enemy under it.</summary>
    public int RedFrames { get; private set; }

    /// <summary>What the player is doing, for a failure's message.</summary>
    public string Doing { get; private set; } = "nothing yet";

    /// <summary>Switches the walking to the marker off (a fight-only test).</summary>
    public bool Walks { get; set; } = true;

    public void Apply(GameLoop loop, InputState input)
    {
        float dt = loop.Time.UnscaledDeltaTime;
        now += dt;
        coolDown -= dt;
        View.Refresh();

        // The keys and buttons of this frame: what is held, one-frame clicks and taps.
        held.Remove(Key.Space);
        Decide(loop);
        // Keys stay as last written: every key this player uses is written each frame, up or down.
        Key tap = taps.Count > 0 ? taps.Dequeue() : Key.None;
        foreach (var k in Keys)
        {
            input.SetKey(k, held.Contains(k) || k == tap);
        }

        if (pointer is { } p)
        {
            input.MousePosition = p;
        }

        for (int b = 0; b < 3; b++)
        {
            input.SetMouseButton(b, buttons[b] || clicks[b]);
            clicks[b] = false;
        }

        input.MouseDelta += turn;
        turn = Vector2.Zero;
    }

    private Vector2 turn;

    private void Decide(GameLoop loop)
    {
        buttons[0] = false;
        var hud = View.Hud;
        if (!View.Playing || hud.EndPanel || hud.Outcome != LevelOutcome.Playing)
        {
            Stop("waiting");
            return;
        }

        if (hud.Briefing)
        {
            Stop("reading the briefing");
            ClickOn(loop, "OkButton");
            return;
        }

        if (View.Self.Morphing)
        {
            Stop("waiting for the change");
            morphedAt = now;
            return;
        }

        if (now < waitUntil)
        {
            return; // still doing what it started (holding its keys)
        }

        Stop(Doing);

        if (Fight())
        {
            return;
        }

        // A drill the panel still asks for a good while after it was done (and after a change of
        // form has settled): the player tries again.
        if (hud.Training && hud.TrainingStep == trainingStepDone && now > waitUntil + 4f && now > morphedAt + 4f)
        {
            trainingStepDone = -1;
        }

        if (hud.Training && hud.TrainingStep != trainingStepDone)
        {
            Train(hud.TrainingMessage, hud.TrainingStep);
            return;
        }

        if (hud.Aiming)
        {
            // Nothing to shoot at: lower the gun to walk on.
            Doing = "lowering the gun";
            Click(1);
            return;
        }

        if (Walks)
        {
            WalkToMarker();
        }
        else
        {
            Stop("standing");
        }
    }

    /// <summary>Does what the training panel says: the keys and buttons it names.</summary>
    private void Train(string message, int step)
    {
        Doing = "training: " + message;
        string m = message.ToUpperInvariant();
        if (m.Contains("SHIFT", StringComparison.Ordinal))
        {
            held.Add(Key.W);
            held.Add(Key.LeftShift);
            Done(step, 1.2f);
        }
        else if (m.Contains("W A S D", StringComparison.Ordinal) || m.Contains("WALK", StringComparison.Ordinal))
        {
            held.Add(Key.W);
            Done(step, 1.2f);
        }
        else if (m.Contains("SPACE", StringComparison.Ordinal))
        {
            Stop(Doing);
            taps.Enqueue(Key.Space);
            Done(step, 1f);
        }
        else if (m.Contains("RIGHT MOUSE", StringComparison.Ordinal))
        {
            Stop(Doing);
            Click(1);
            Done(step, 1f);
        }
        else if (m.Contains("LEFT MOUSE", StringComparison.Ordinal))
        {
            Stop(Doing);
            Click(0);
            Done(step, 1f);
        }
        else if (m.Contains("PRESS T", StringComparison.Ordinal))
        {
            Stop(Doing);
            taps.Enqueue(Key.T);
            Done(step, 1.5f);
        }
        else if (m.Contains(" E ", StringComparison.Ordinal) || m.Contains("WITH E", StringComparison.Ordinal))
        {
            Stop(Doing);
            taps.Enqueue(Key.E);
            Done(step, 2f);
        }
        else
        {
            Stop("reading " + message);
        }
    }

    private void Done(int step, float wait)
    {
        trainingStepDone = step;
        waitUntil = now + wait;
    }

    /// <summary>Turns towards the objective's marker and walks when it is ahead.</summary>
    private void WalkToMarker()
    {
        var marker = View.Marker;
        var cam = View.Camera;
        float cx = cam.Width * 0.5f;
        if (!marker.Shown)
        {
            // No marker: look round for it.
            Stop("looking round for the marker");
            turn.X += 8f;
            return;
        }

        float dx = marker.EdgePoint.X - cx;
        if (marker.Behind && MathF.Abs(dx) < cam.Width * 0.2f)
        {
            dx = cam.Width; // straight behind: turn round
        }

        turn.X += Math.Clamp(dx * 0.12f, -MaxTurnPixels, MaxTurnPixels);
        bool ahead = !marker.Behind && MathF.Abs(dx) < cam.Width * 0.2f;
        Doing = "walking to the marker " + (int)marker.Distance + " m away" + (ahead ? string.Empty : " (turning)");

        // Walking and getting no nearer: something stands in the way; step round it sideways
        // (first one way, then the other) while still walking on.
        if (ahead && marker.Distance < bestDistance - 0.3f)
        {
            bestDistance = marker.Distance;
            progressAt = now;
        }
        else if (!ahead)
        {
            progressAt = now;
            bestDistance = marker.Distance;
        }

        if (ahead && now - progressAt > 1.5f && now > sidestepUntil)
        {
            sidestepUntil = now + 1.6f;
            sidestepLeft = !sidestepLeft;
            progressAt = now;
            bestDistance = marker.Distance;
        }

        bool sidestep = now < sidestepUntil;
        Hold(Key.W, ahead);
        Hold(sidestepLeft ? Key.A : Key.D, ahead && sidestep);
        Hold(Key.LeftShift, ahead && !sidestep && MathF.Abs(dx) < cam.Width * 0.08f && marker.Distance > 6f);
        if (sidestep)
        {
            Doing += ", stepping round something";
        }
    }

    private float bestDistance = float.PositiveInfinity;
    private float progressAt;
    private float sidestepUntil;
    private bool sidestepLeft;

    /// <summary>Fights the nearest enemy the screen shows close by; false when there is none.</summary>
    private bool Fight()
    {
        Sighting? enemy = null;
        foreach (var s in View.Sightings)
        {
            if (s.Kind == SightingKind.Enemy && s.Distance < FightRange && (s.OnScreen || (s.Visible && s.Distance < 4f)) && (enemy == null || s.Distance < enemy.Distance))
            {
                enemy = s;
            }
        }

        if (enemy == null)
        {
            return false;
        }

        held.Remove(Key.W);
        held.Remove(Key.LeftShift);
        var hud = View.Hud;
        bool elephant = View.Self.Elephant;
        if (!elephant && !hud.Aiming)
        {
            Doing = "raising the gun at an enemy " + (int)enemy.Distance + " m away";
            if (coolDown <= 0f)
            {
                Click(1);
                coolDown = 0.3f;
            }

            return true;
        }

        var cam = View.Camera;
        var cross = View.Crosshair;
        var aimAt = new Vector2(enemy.Screen.X, enemy.Screen.Y);
        if (!enemy.OnScreen || enemy.Screen.Z <= 0f)
        {
            // Close by but off the screen: turn towards the side the marker or the enemy lies on.
            float side = View.Marker.Shown ? View.Marker.EdgePoint.X - (cam.Width * 0.5f) : 1f;
            turn.X += MathF.Sign(side == 0f ? 1f : side) * MaxTurnPixels;
            Doing = "turning to an enemy off the screen";
            return true;
        }

        var error = aimAt - cross.Screen;
        var step = error * 0.15f;
        if (step.Length() > MaxTurnPixels)
        {
            step *= MaxTurnPixels / step.Length();
        }

        turn += step;
        bool on = cross.Red && error.Length() < 45f;
        if (on)
        {
            RedFrames++;
        }

        Doing = "aiming at an enemy " + (int)enemy.Distance + " m away, " + (int)error.Length() + " px off" + (cross.Red ? ", red" : string.Empty);
        if (elephant)
        {
            buttons[0] = on;
            Shots += on ? 1 : 0;
            Hold(Key.W, enemy.Distance > 24f);
        }
        else if (on && coolDown <= 0f)
        {
            Click(0);
            Shots++;
            coolDown = 0.25f;
        }

        return true;
    }

    private void ClickOn(GameLoop loop, string name)
    {
        var rect = loop.GetSystem<UISystem>().FindElement(name)?.GetComponent<UIRect>();
        if (rect == null || coolDown > 0f)
        {
            return;
        }

        // Move there first, press on the next frame, let go on the one after.
        pointer = rect.ScreenRect.Center;
        Click(0);
        coolDown = 0.5f;
    }

    private void Click(int button) => clicks[button] = true;

    private void Hold(Key key, bool on)
    {
        if (on)
        {
            held.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    private void Stop(string doing)
    {
        Doing = doing;
        held.Remove(Key.W);
        held.Remove(Key.LeftShift);
        held.Remove(Key.A);
        held.Remove(Key.D);
    }
}
