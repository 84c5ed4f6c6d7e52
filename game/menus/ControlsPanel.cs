using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Menus;

/// <summary>
/// Rebinding the keyboard and mouse: each action has a primary and an alternate slot. Clicking
/// a slot waits for the next key or mouse button (Escape cancels); a control already used by
/// another slot is swapped, and the panel says so. Every change is kept in the options file at once.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>One row of the panel: the table row and the captions of its two slot buttons.</summary>
    public sealed class Row
    {
        public string Id = string.Empty;
        public Text?[] Captions = new Text?[2];
    }

    public Row[] Rows = [];

    public Text? Status;

    /// <summary>Shown over the panel while a slot waits for a control; it catches the clicks meant for it.</summary>
    public SceneObject? ListenOverlay;

    public Text? ListenPrompt;

    private ActionBinding? listening;
    private int listeningSlot;
    private int listenFrame;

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
        listenFrame = Time.FrameCount;
        CapturingInput = true;
        ListenOverlay?.SetActive(true);
        if (ListenPrompt != null)
        {
            ListenPrompt.Value = "Press a key or mouse button for\n" + row.Label + (slot == 0 ? "" : " (alternate)") + "\n\nEscape cancels";
        }

        Refresh();
    }

    /// <summary>Every action back to its default controls.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        GameControls.Table.ResetToDefaults();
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
        row.SetSlot(listeningSlot, InputControl.None);
        StopListening();
        Save();
        Show(row.Label + ": slot cleared.");
        Refresh();
    }

    protected override void Update()
    {
        if (listening == null || Time.FrameCount <= listenFrame)
        {
            return;
        }

        var input = Input.State;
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

    private void StopListening()
    {
        listening = null;
        CapturingInput = false;
        ListenOverlay?.SetActive(false);
    }

    private static void Save()
    {
        var s = GameSettings.Current.Copy();
        s.Bindings = GameControls.Snapshot();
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
                    caption.Value = row == listening && s == listeningSlot ? "..." : row.Slot(s).DisplayName;
                }
            }
        }
    }
}
