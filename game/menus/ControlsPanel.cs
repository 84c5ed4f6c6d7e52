using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Menus;

/// <summary>
/// Rebinding the keyboard, mouse and gamepad: each action has a primary and an alternate key slot,
/// and a button action a gamepad slot. Clicking a slot waits for the next key or mouse button, or
/// for the next pad button or trigger (Escape cancels); a control already used by another slot is
/// swapped, and the panel says so; the pad's pause buttons stay with pause. Every change is kept in
/// the options file at once.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>One row of the panel: the table row and the captions of its two slot buttons.</summary>
    public sealed class Row
    {
        public string Id = string.Empty;
        public Text?[] Captions = new Text?[2];

        /// <summary>The caption of the gamepad slot button (button actions only).</summary>
        public Text? PadCaption;
    }

    public Row[] Rows = [];

    public Text? Status;

    /// <summary>Shown over the panel while a slot waits for a control; it catches the clicks meant for it.</summary>
    public SceneObject? ListenOverlay;

    public Text? ListenPrompt;

    private ActionBinding? listening;
    private int listeningSlot;
    private int listenFrame;
    private bool listeningPad;
    private readonly float[] lastTriggers = new float[2];

    /// <summary>True while a slot waits for a control: Escape and the pressed control belong to this panel.</summary>
    public static bool CapturingInput
    {
        get => Vorn.Game.Session.GameSession.Current.Part<CaptureState>().Capturing;
        private set => Vorn.Game.Session.GameSession.Current.Part<CaptureState>().Capturing = value;
    }

    private sealed class CaptureState
    {
        internal bool Capturing;
    }

    protected override void OnEnable()
    {
        StopListening();
        Show(string.Empty);
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Starts waiting for the control of one slot (bound to the slot buttons).</summary>
    public void Listen(string id, int slot)
    {
        var row = GameControls.Table.Find(id);
        if (row == null || !row.Remappable)
        {
            return;
        }

        listening = row;
        listeningSlot = slot;
        listeningPad = false;
        listenFrame = Time.FrameCount;
        CapturingInput = true;
        ListenOverlay?.SetActive(true);
        if (ListenPrompt != null)
        {
            ListenPrompt.Value = "Press a key or mouse button for\n" + row.Label + (slot == 0 ? "" : " (alternate)") + "\n\nEscape cancels";
        }

        Refresh();
    }

    /// <summary>Starts waiting for the gamepad button of an action (bound to its pad slot button).</summary>
    public void ListenPad(string id)
    {
        var row = GameControls.Table.Find(id);
        if (row == null || !row.PadRemappable)
        {
            return;
        }

        listening = row;
        listeningSlot = 0;
        listeningPad = true;
        listenFrame = Time.FrameCount;
        CapturingInput = true;
        ListenOverlay?.SetActive(true);
        if (ListenPrompt != null)
        {
            ListenPrompt.Value = "Press a gamepad button or trigger for\n" + row.Label + "\n\nEscape cancels";
        }

        Refresh();
    }

    /// <summary>Every action back to its default controls.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        GameControls.Table.ResetToDefaults();
        GameControls.Table.ResetPadToDefaults();
        Save();
        Show("Controls reset to the defaults.");
        Refresh();
    }

    /// <summary>Clears the slot being edited (a slot may stay empty).</summary>
    public void ClearSlot()
    {
        if (listening == null)
        {
            return;
        }

        var row = listening;
        if (listeningPad)
        {
            row.SetPadSlot(listeningSlot, PadControl.None);
        }
        else
        {
            row.SetSlot(listeningSlot, InputControl.None);
        }

        StopListening();
        Save();
        Show(row.Label + ": slot cleared.");
        Refresh();
    }

    protected override void Update()
    {
        var input = Input.State;
        float lt = input.GetAxis(PadAxis.LeftTrigger), rt = input.GetAxis(PadAxis.RightTrigger);
        bool ltDown = lt > 0.5f && lastTriggers[0] <= 0.5f, rtDown = rt > 0.5f && lastTriggers[1] <= 0.5f;
        lastTriggers[0] = lt;
        lastTriggers[1] = rt;
        if (listening == null || Time.FrameCount <= listenFrame)
        {
            return;
        }

        var pressed = input.KeysPressedThisFrame;
        for (int i = 0; i < pressed.Count; i++)
        {
            if (pressed[i] == Key.Escape)
            {
                StopListening();
                Show("Cancelled; nothing changed.");
                Refresh();
                return;
            }
        }

        if (listeningPad)
        {
            if (input.GamepadConnected)
            {
                foreach (var c in PadControl.All)
                {
                    if (c.WentDown(input) || (c.Trigger == (int)PadAxis.LeftTrigger && ltDown) || (c.Trigger == (int)PadAxis.RightTrigger && rtDown))
                    {
                        AssignPad(c);
                        return;
                    }
                }
            }

            return;
        }

        for (int i = 0; i < pressed.Count; i++)
        {
            if (pressed[i] != Key.None)
            {
                Assign(InputControl.Of(pressed[i]));
                return;
            }
        }

        for (int b = 0; b < 3; b++)
        {
            if (input.GetMouseButtonDown(b))
            {
                Assign(InputControl.Mouse(b));
                return;
            }
        }
    }

    /// <summary>Puts the control into the waiting slot (also what a scripted test calls).</summary>
    public void Assign(InputControl control)
    {
        var row = listening;
        if (row == null)
        {
            return;
        }

        int slot = listeningSlot;
        StopListening();
        var table = GameControls.Table;
        var old = row.Slot(slot);
        var other = table.Assign(row, slot, control);
        Save();
        if (other != null && other != row)
        {
            string now = old.IsNone ? "nothing" : old.DisplayName;
            Show(control.DisplayName + " was bound to " + other.Label + "; " + other.Label + " now uses " + now + ".");
        }
        else
        {
            Show(row.Label + ": " + control.DisplayName + ".");
        }

        Refresh();
    }

    /// <summary>Puts the pad control into the waiting gamepad slot (also what a scripted test calls).</summary>
    public void AssignPad(PadControl control)
    {
        var row = listening;
        if (row == null || !listeningPad)
        {
            return;
        }

        int slot = listeningSlot;
        StopListening();
        var old = row.PadSlot(slot);
        var other = GameControls.Table.AssignPad(row, slot, control, out var refusedBy);
        if (refusedBy != null)
        {
            Show(control.DisplayName + " stays with " + refusedBy.Label + "; nothing changed.");
            Refresh();
            return;
        }

        Save();
        if (other != null && other != row)
        {
            string now = old.IsNone ? "nothing" : old.DisplayName;
            Show(control.DisplayName + " was bound to " + other.Label + "; " + other.Label + " now uses " + now + ".");
        }
        else
        {
            Show(row.Label + ": " + control.DisplayName + " on the gamepad.");
        }

        Refresh();
    }

    private void StopListening()
    {
        listening = null;
        listeningPad = false;
        CapturingInput = false;
        ListenOverlay?.SetActive(false);
    }

    private static void Save()
    {
        var s = GameSettings.Current.Copy();
        s.Bindings = GameControls.Snapshot();
        s.PadBindings = GameControls.SnapshotPad();
        GameSettings.Apply(s);
    }

    private void Show(string text)
    {
        if (Status != null)
        {
            Status.Value = text;
        }
    }

    private void Refresh()
    {
        var table = GameControls.Table;
        foreach (var r in Rows)
        {
            var row = table.Find(r.Id);
            for (int s = 0; s < 2; s++)
            {
                if (r.Captions[s] is { } caption && row != null)
                {
                    caption.Value = row == listening && !listeningPad && s == listeningSlot ? "..." : row.Slot(s).DisplayName;
                }
            }

            if (r.PadCaption is { } pad && row != null)
            {
                pad.Value = row == listening && listeningPad ? "..." : row.PadText.Length > 0 ? row.PadText : "-";
            }
        }
    }
}
