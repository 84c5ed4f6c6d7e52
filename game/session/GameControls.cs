using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Session;

/// <summary>
/// The game's action table: every action with its keyboard/mouse defaults (a primary and an
/// alternate slot the player may rebind in Settings) and its gamepad controls. The input kit
/// reads it live; the player's rebinding is kept in the options file.
/// </summary>
public static class GameControls
{
    // The named controls of the game: what the components read, the scripts press and the table
    // binds. The move, look, jump, sprint, aim and fire controls are the engine kit's own.
    public const string MoveX = InputKit.MoveX;
    public const string MoveY = InputKit.MoveY;
    public const string LookX = InputKit.LookX;
    public const string LookY = InputKit.LookY;
    public const string Jump = InputKit.Jump;
    public const string Sprint = InputKit.Sprint;
    public const string Zoom = InputKit.Zoom;
    public const string Fire = InputKit.Fire;
    public const string Crouch = "Crouch";
    public const string Transform = "Transform";
    public const string Attack = "Attack";
    public const string Special = "Special";
    public const string Pause = "Pause";
    public const string Shoulder = Vorn.Game.Player.AimCameraGuard.ShoulderAction;

    /// <summary>The table in force in the game session (defaults until the player's options are applied).</summary>
    public static BindingTable Table => Vorn.Game.Session.GameSession.Current.Part<TableState>().Table;

    /// <summary>Gives the loop's input kit the game's table (the game does it when it prepares its loop).</summary>
    public static void Install(GameLoop loop)
    {
        using var scope = loop.Enter();
        loop.GetSystem<InputKitSystem>().UseBindings(Table);
    }

    private sealed class TableState
    {
        internal readonly BindingTable Table = CreateDefaults();
    }

    /// <summary>A fresh table with the default controls.</summary>
    public static BindingTable CreateDefaults()
    {
        var t = new BindingTable();
        t.Add(new ActionBinding("MoveForward", MoveY, "Move forward", 1f).Keys(Key(Engine.Key.W), Key(Engine.Key.UpArrow)).Pad("left stick", PadAxis.LeftY, invert: true));
        t.Add(new ActionBinding("MoveBack", MoveY, "Move back", -1f).Keys(Key(Engine.Key.S), Key(Engine.Key.DownArrow)).Pad("left stick", PadAxis.LeftY, invert: true));
        t.Add(new ActionBinding("MoveLeft", MoveX, "Move left / turn left", -1f).Keys(Key(Engine.Key.A), Key(Engine.Key.LeftArrow)).Pad("left stick", PadAxis.LeftX));
        t.Add(new ActionBinding("MoveRight", MoveX, "Move right / turn right", 1f).Keys(Key(Engine.Key.D), Key(Engine.Key.RightArrow)).Pad("left stick", PadAxis.LeftX));
        t.Add(new ActionBinding("LookX", LookX, "Look / orbit camera") { IsLook = true, MouseAxis = 1, Remappable = false }.Pad("right stick", PadAxis.RightX));
        t.Add(new ActionBinding("LookY", LookY, "Look / orbit camera") { IsLook = true, MouseAxis = 2, Remappable = false }.Pad("right stick", PadAxis.RightY, invert: true));
        t.Add(new ActionBinding(Jump, Jump, "Jump").Keys(Key(Engine.Key.Space)).Pad("A", PadButton.A));
        t.Add(new ActionBinding(Crouch, Crouch, "Crouch").Keys(Key(Engine.Key.C)).Pad("B", PadButton.B));
        t.Add(new ActionBinding(Sprint, Sprint, "Sprint").Keys(Key(Engine.Key.LeftShift), Key(Engine.Key.RightShift)).Pad("LS click", PadButton.LeftStick));
        t.Add(new ActionBinding(Zoom, Zoom, "Aim").Keys(InputControl.Mouse(1), Key(Engine.Key.Z)).Pad("LT", PadAxis.LeftTrigger));
        var fire = t.Add(new ActionBinding(Fire, Fire, "Fire / elephant guns").Keys(InputControl.Mouse(0)).Pad("RT / RB", PadAxis.RightTrigger));
        fire.PadSlots(PadControl.Of(PadAxis.RightTrigger), PadControl.Of(PadButton.RightBumper));
        t.Add(new ActionBinding(Shoulder, Shoulder, "Swap shoulder (camera)").Keys(Key(Engine.Key.V)).Pad("RS click", PadButton.RightStick));
        t.Add(new ActionBinding(Transform, Transform, "Switch robot / elephant").Keys(Key(Engine.Key.T)).Pad("Y", PadButton.Y));
        t.Add(new ActionBinding(Attack, Attack, "Elephant attack").Keys(Key(Engine.Key.E)).Pad("X", PadButton.X));
        t.Add(new ActionBinding(Special, Special, "Elephant stomp").Keys(Key(Engine.Key.Q)).Pad("LB", PadButton.LeftBumper));
        t.Add(new ActionBinding(Pause, Pause, "Pause / back") { PadEchoKey = Engine.Key.Escape, Remappable = false }.Keys(Key(Engine.Key.Escape)).Pad("Start", PadButton.Start, PadButton.Back));
        return t;
    }

    /// <summary>
    /// Sets the player's rebinding from the options: row id → [primary, alternate] control names.
    /// A missing row, an unknown row or a control name that cannot be read keeps the default,
    /// with a warning naming the entry. Null means "no rebinding saved": the defaults hold.
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, string[]?>? saved)
    {
        var t = Table;
        t.ResetToDefaults();
        if (saved == null)
        {
            return;
        }

        foreach (var (id, names) in saved)
        {
            var row = t.Find(id);
            if (row == null || !row.Remappable)
            {
                Log.Warning("Options: Bindings has an entry \"" + JsonText.Excerpt(id) + "\" that is no rebindable action; it is ignored.");
            }
            else if (names == null || names.Length is < 1 or > 2)
            {
                Log.Warning("Options: Bindings." + id + " must list one or two controls; the default (" + row.KeysText + ") is used.");
            }
        }

        foreach (var row in t.Rows)
        {
            if (!row.Remappable)
            {
                continue;
            }

            if (!saved.TryGetValue(row.Id, out var names))
            {
                Log.Warning("Options: Bindings has no entry for \"" + row.Id + "\"; its default (" + row.KeysText + ") is used.");
                continue;
            }

            if (names == null || names.Length is < 1 or > 2)
            {
                continue;
            }

            var controls = new InputControl[2];
            bool ok = true;
            for (int s = 0; s < 2; s++)
            {
                string? name = s < names.Length ? names[s] : "None";
                if (!InputControl.TryParse(name, out controls[s]))
                {
                    Log.Warning("Options: Bindings." + row.Id + ": \"" + JsonText.Excerpt(name) + "\" is not a key or mouse button; the default (" + row.KeysText + ") is used.");
                    ok = false;
                }
            }

            if (ok)
            {
                row.Primary = controls[0];
                row.Alternate = controls[1];
            }
        }

        // A damaged file could give one control to two actions: the later one falls back to its default.
        var rows = t.Rows;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (int s = 0; s < 2; s++)
            {
                var c = row.Slot(s);
                if (!c.IsNone && t.UserOf(c, row, s) is { } other && Before(rows, other.Row, other.Slot, r, s))
                {
                    Log.Warning("Options: Bindings." + row.Id + " uses " + c.DisplayName + ", already bound to " + other.Row.Id + "; it is left unbound.");
                    row.SetSlot(s, InputControl.None);
                }
            }
        }
    }

    private static bool Before(IReadOnlyList<ActionBinding> rows, ActionBinding other, int otherSlot, int r, int s)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == other)
            {
                return i < r || (i == r && otherSlot < s);
            }
        }

        return false;
    }

    /// <summary>
    /// Sets the player's gamepad rebinding from the options: row id → [primary, alternate] pad
    /// control names ("A", "LB", "RT", "None"). An entry that cannot be read keeps its default,
    /// with a warning; a control given to two rows leaves the later one unbound. Null: the defaults.
    /// </summary>
    public static void ApplyPad(IReadOnlyDictionary<string, string[]?>? saved)
    {
        var t = Table;
        t.ResetPadToDefaults();
        if (saved == null)
        {
            return;
        }

        foreach (var (id, names) in saved)
        {
            var row = t.Find(id);
            if (row == null || !row.PadRemappable)
            {
                Log.Warning("Options: PadBindings has an entry \"" + JsonText.Excerpt(id) + "\" that is no rebindable action; it is ignored.");
                continue;
            }

            if (names == null || names.Length is < 1 or > 2)
            {
                Log.Warning("Options: PadBindings." + row.Id + " must list one or two pad controls; the default (" + row.PadText + ") is used.");
                continue;
            }

            var controls = new PadControl[2];
            bool ok = true;
            for (int s = 0; s < 2; s++)
            {
                string? name = s < names.Length ? names[s] : "None";
                if (!PadControl.TryParse(name, out controls[s]))
                {
                    Log.Warning("Options: PadBindings." + row.Id + ": \"" + JsonText.Excerpt(name ?? string.Empty) + "\" is not a gamepad button; the default (" + row.PadText + ") is used.");
                    ok = false;
                }
            }

            if (ok)
            {
                row.PadPrimary = controls[0];
                row.PadAlternate = controls[1];
            }
        }

        var rows = t.Rows;
        for (int r = 0; r < rows.Count; r++)
        {
            for (int s = 0; s < 2; s++)
            {
                var c = rows[r].PadSlot(s);
                if (!c.IsNone && t.PadUserOf(c, rows[r], s) is { } other && (!other.Row.PadRemappable || Before(rows, other.Row, other.Slot, r, s)))
                {
                    Log.Warning("Options: PadBindings." + rows[r].Id + " uses " + c.DisplayName + ", already bound to " + other.Row.Id + "; it is left unbound.");
                    rows[r].SetPadSlot(s, PadControl.None);
                }
            }
        }
    }

    /// <summary>The gamepad side of the rebindable button rows as saved in the options: row id → [primary, alternate].</summary>
    public static Dictionary<string, string[]?> SnapshotPad(BindingTable? from = null)
    {
        var result = new Dictionary<string, string[]?>(StringComparer.Ordinal);
        foreach (var row in (from ?? Table).Rows)
        {
            if (row.PadRemappable)
            {
                result[row.Id] = [row.PadPrimary.Name, row.PadAlternate.Name];
            }
        }

        return result;
    }

    /// <summary>The rebindable rows as saved in the options: row id → [primary, alternate].</summary>
    public static Dictionary<string, string[]?> Snapshot(BindingTable? from = null)
    {
        var result = new Dictionary<string, string[]?>(StringComparer.Ordinal);
        foreach (var row in (from ?? Table).Rows)
        {
            if (row.Remappable)
            {
                result[row.Id] = [row.Primary.Name, row.Alternate.Name];
            }
        }

        return result;
    }

    /// <summary>Whether a table differs from the defaults anywhere.</summary>
    public static bool IsDefault(BindingTable t)
    {
        foreach (var row in t.Rows)
        {
            if (row.Primary != row.DefaultPrimary || row.Alternate != row.DefaultAlternate)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The keyboard/mouse text of a row for hints ("T"), or the id when the table lacks it.</summary>
    public static string KeysOf(string id) => Table.Find(id)?.KeysText ?? id;

    /// <summary>Test hook: the session's table back to its defaults.</summary>
    internal static void ResetForTests() => Table.ResetToDefaults();

    private static InputControl Key(Engine.Key k) => InputControl.Of(k);
}
