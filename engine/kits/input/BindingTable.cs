namespace Vorn.Engine.Kits;

/// <summary>
/// The game's action table: which keys, mouse buttons and gamepad controls drive each named
/// button and axis of the input kit. The game registers one; the player's rebinding changes the
/// keyboard/mouse slots of its rows.
/// </summary>
public sealed class BindingTable
{
    private readonly List<ActionBinding> rows = new();

    public IReadOnlyList<ActionBinding> Rows => rows;

    /// <summary>Adds a row and returns it for further set-up.</summary>
    public ActionBinding Add(ActionBinding row)
    {
        if (Find(row.Id) != null)
        {
            throw new ArgumentException("The binding table already has a row \"" + row.Id + "\".", nameof(row));
        }

        rows.Add(row);
        return row;
    }

    public ActionBinding? Find(string id)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (string.Equals(rows[i].Id, id, StringComparison.Ordinal))
            {
                return rows[i];
            }
        }

        return null;
    }

    /// <summary>The remappable row and slot that already use the control, if any (other than the given row and slot).</summary>
    public (ActionBinding Row, int Slot)? UserOf(InputControl control, ActionBinding? exceptRow = null, int exceptSlot = -1)
    {
        if (control.IsNone)
        {
            return null;
        }

        foreach (var r in rows)
        {
            for (int s = 0; s < 2; s++)
            {
                if (r == exceptRow && s == exceptSlot)
                {
                    continue;
                }

                if (r.Slot(s) == control)
                {
                    return (r, s);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Puts <paramref name="control"/> into a slot. When another slot already has it, that slot
    /// takes this slot's old control instead (a swap), so no control drives two actions; the
    /// other row is returned so the caller can say so.
    /// </summary>
    public ActionBinding? Assign(ActionBinding row, int slot, InputControl control)
    {
        var clash = UserOf(control, row, slot);
        var old = row.Slot(slot);
        row.SetSlot(slot, control);
        if (clash is { } c)
        {
            c.Row.SetSlot(c.Slot, old);
            return c.Row;
        }

        return null;
    }

    /// <summary>The row and gamepad slot that already use the pad control, if any (other than the given row and slot); rows that cannot be rebound count too.</summary>
    public (ActionBinding Row, int Slot)? PadUserOf(PadControl control, ActionBinding? exceptRow = null, int exceptSlot = -1)
    {
        if (control.IsNone)
        {
            return null;
        }

        foreach (var r in rows)
        {
            for (int s = 0; s < 2; s++)
            {
                if ((r != exceptRow || s != exceptSlot) && !r.IsAxis && !r.IsLook && r.PadSlot(s) == control)
                {
                    return (r, s);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Puts a pad control into a gamepad slot of a button row. When another rebindable slot has it,
    /// that slot takes this slot's old control (a swap) and its row is returned. A control kept by
    /// a row that cannot be rebound (Start and Back pause) is refused: nothing changes and that row
    /// is returned as <paramref name="refusedBy"/>.
    /// </summary>
    public ActionBinding? AssignPad(ActionBinding row, int slot, PadControl control, out ActionBinding? refusedBy)
    {
        refusedBy = null;
        var clash = PadUserOf(control, row, slot);
        if (clash is { } fixedRow && !fixedRow.Row.PadRemappable)
        {
            refusedBy = fixedRow.Row;
            return null;
        }

        var old = row.PadSlot(slot);
        row.SetPadSlot(slot, control);
        if (clash is { } c)
        {
            c.Row.SetPadSlot(c.Slot, old);
            return c.Row;
        }

        return null;
    }

    /// <summary>Every gamepad slot back to its default.</summary>
    public void ResetPadToDefaults()
    {
        foreach (var r in rows)
        {
            r.ResetPad();
        }
    }

    /// <summary>Every remappable slot back to its default.</summary>
    public void ResetToDefaults()
    {
        foreach (var r in rows)
        {
            r.Reset();
        }
    }

    /// <summary>A separate copy (rows copied), for editing before it is applied.</summary>
    public BindingTable Copy()
    {
        var t = new BindingTable();
        foreach (var r in rows)
        {
            t.rows.Add(r.Copy());
        }

        return t;
    }
}
