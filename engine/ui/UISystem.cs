/*
 * Turns the canvas trees into a flat draw list and routes input through that list. Layout walks
 * each active canvas and refills items and navigables, which hit testing, hovering and focus
 * movement then read, so it has to run before them. EarlyUpdate does layout, pointers and
 * navigation in that order, and PreDraw lays out again so that drawing sees what changed during
 * the frame. A pointer slot remembers the element it pressed until release, so drags and the
 * release go to that element wherever the pointer moves. Calls to Submit and the pointer handlers
 * pass through Guard, which logs exceptions unless the loop rethrows them.
 */
using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Lays out every enabled canvas, builds the back-to-front draw list, delivers mouse and touch
/// presses to the topmost element that takes pointers (groups that do not block let them through),
/// shows hover and pressed looks, and moves keyboard and gamepad focus between controls.
/// Runs before the per-frame calls, so controls react in the frame their input arrived.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private const int MousePointer = -1;
    /// <summary>
    /// Ten touches plus the mouse: HandlePointers reads at most MaxPointers - 1 touches, which
    /// leaves one slot for a mouse that is still being released.
    /// </summary>
    private const int MaxPointers = 11;

    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> items = new();
    /// <summary>
    /// Refilled by Layout in tree order, canvas by canvas; this is also the order Tab follows.
    /// </summary>
    private readonly List<Selectable> navigables = new();
    private readonly PointerSlot[] slots = new PointerSlot[MaxPointers];
    private Selectable? hovered;
    /// <summary>
    /// Grows with each registration and breaks ties between canvases of equal SortOrder.
    /// </summary>
    private int registrations;
    /// <summary>
    /// Seconds until a stick that is held over may move focus again; 0 or less means at once.
    /// </summary>
    private float stickRepeat;
    /// <summary>
    /// Seconds the current arrow key or pad direction has been held, counted from the frame after
    /// its press.
    /// </summary>
    private float heldTime;

    public override int Order => -100;

    /// <summary>The control with keyboard or gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>This frame's graphics, back to front.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => items;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Whether the mouse went down over a UI element and is still held (the game should not treat it as a shot).</summary>
    public bool MouseHeldOnUi => FindSlot(MousePointer) is int i && slots[i].Down && slots[i].OverUi;

    /// <summary>Whether the touch with this id went down over a UI element.</summary>
    public bool PointerHeldOnUi(int pointerId) => FindSlot(pointerId) is int i && slots[i].Down && slots[i].OverUi;

    /// <summary>Whether a blocking UI element lies under the point (window pixels).</summary>
    public bool IsOverUi(Vector2 point) => HitTest(point) >= 0;

    /// <summary>
    /// Registering twice keeps the first number. A canvas that was unregistered in between gets a
    /// new, higher one and so moves above others of the same SortOrder.
    /// </summary>
    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.RegistrationOrder = registrations++;
            canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// The next Layout drops this focus again if the control did not make it into navigables.
    /// </summary>
    public void SetFocus(Selectable? s) => Focused = s;

    public override void EarlyUpdate()
    {
        // Layout comes first because hit tests need current boxes and controls need a current
        // GroupAllows. Navigation comes after pointers, so a mouse press has already cleared the
        // focus it would act on.
        Layout();
        HandlePointers();
        HandleNavigation();
    }

    public override void PreDraw(float alpha) => Layout();

    public override void SceneUnloaded()
    {
        // A pointer still held from the old scene presses nothing in the new one until it is released.
        for (int i = 0; i < slots.Length; i++)
        {
            // Used and Down stay set, so UpdatePointer sees a continuing hold instead of a new
            // press, and Release finds no target to call.
            slots[i].Target = null;
            slots[i].OverUi = false;
        }

        hovered = null;
        if (Focused != null && !Focused.IsActiveAndEnabled)
        {
            Focused = null;
        }
    }

    // ----- finding elements -----

    /// <summary>The active UI object with this name (a control preferred), searched through every enabled canvas.</summary>
    public SceneObject? FindElement(string name)
    {
        // Holds the first match that is not a control, across the canvases; it is returned only
        // when no control has the name.
        SceneObject? any = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var found = Find(canvases[i].Transform, name, ref any);
            if (found != null)
            {
                return found;
            }
        }

        return any;
    }

    /// <summary>Clicks the named control as a player would (buttons click, toggles flip). Returns whether anything happened.</summary>
    public bool Click(string name)
    {
        var o = FindElement(name);
        var s = o?.GetComponent<Selectable>();
        if (s == null)
        {
            Log.Warning("UI element '" + JsonText.Excerpt(name) + "' was not found; the scripted click is skipped.");
            return false;
        }

        // Walks the groups now, because GroupAllows is only as fresh as the last layout and a
        // script may have changed a group since.
        if (!s.IsInteractableInHierarchy())
        {
            Log.Warning("UI element '" + JsonText.Excerpt(name) + "' is not interactable; the scripted click is skipped.");
            return false;
        }

        Guard(s, static x => x.Submit());
        return true;
    }

    /// <summary>
    /// Depth-first search that skips inactive subtrees. A control ends the search through the
    /// return value, while a plain object is only noted in any and the search goes on.
    /// </summary>
    private static SceneObject? Find(Transform t, string name, ref SceneObject? any)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(o.Name, name, StringComparison.Ordinal))
        {
            if (o.GetComponent<Selectable>() != null)
            {
                return o;
            }

            any ??= o;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = Find(t.GetChild(i), name, ref any);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    // ----- readability -----

    /// <summary>The player's text size: every text's pixel size is multiplied by it (1 = as designed).</summary>
    public float TextScale
    {
        get => textScale;
        // NaN and infinity fall back to 1, since Math.Clamp would let NaN through into every text
        // size.
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>No text is drawn smaller than this many pixels (before <see cref="TextScale"/>), however small the window.</summary>
    public float MinTextPixels { get; set; } = 12f;

    /// <summary>The player's interface scale for the parts that follow it (<see cref="UIRect.FollowsUiScale"/>: the gameplay HUD), 1 = as designed.</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float textScale = 1f;
    private float uiScale = 1f;

    /// <summary>The pixel size a text of <paramref name="fontSize"/> canvas units is drawn at, on a canvas of <paramref name="canvasScale"/>.</summary>
    public float TextPixels(float fontSize, float canvasScale) =>
        MathF.Round(MathF.Max(MathF.Max(1f, fontSize * canvasScale), MinTextPixels) * textScale);

    // ----- layout -----

    /// <summary>Recomputes every box and the draw list (done before input handling and before drawing).</summary>
    public void Layout()
    {
        items.Clear();
        navigables.Clear();
        // Sorting precedes the walk because the order of visits becomes the draw order.
        SortCanvases();
        var host = Loop.Host;
        float w = host.Width, h = host.Height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = Canvas.ScaleFor(w, h, c.ReferenceWidth, c.ReferenceHeight);
            c.Scale = scale;
            Visit(c.Transform, new RectF(0, 0, w, h), scale, 1f, true, true, null, true, c.KeyboardNavigation);
        }

        // Focus is lost as soon as its control is hidden, disabled, switched off by a group, faded
        // out or no longer navigable, so navigation does not act on a control the player cannot
        // use.
        if (Focused != null && !navigables.Contains(Focused))
        {
            Focused = null;
        }
    }

    /// <summary>
    /// Visits an object before its children, so children land later in items, are drawn above it
    /// and win hit tests. Scale, alpha, the group flags and the handler are passed by value: a
    /// change reaches the subtree below but not the siblings.
    /// </summary>
    private void Visit(Transform t, RectF parent, float scale, float alpha, bool interactable, bool blocks, IPointerHandler? handler, bool isRoot, bool navigation)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        UIRect? rect = null;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        Selectable? selectable = null;
        bool ownHandler = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case UIRect r:
                    // The first component of each kind wins. A UIRect counts even when disabled,
                    // whereas graphics, groups and controls must be enabled.
                    rect ??= r;
                    break;
                case Graphic g when g.Enabled:
                    graphic ??= g;
                    break;
                case CanvasGroup cg when cg.Enabled:
                    group ??= cg;
                    break;
                case Canvas when !isRoot:
                    // Only locals have been set so far, so leaving here adds nothing of the nested
                    // canvas or its children to this walk.
                    return; // a nested canvas lays itself out
                default:
                    break;
            }

            if (c is Selectable s && s.Enabled)
            {
                selectable ??= s;
            }

            // An enabled handler on this object replaces the inherited one; without one, the
            // ancestor's stays. That is how a label inside a button sends its presses to the
            // button.
            if (c is IPointerHandler ph && c.Enabled && !ownHandler)
            {
                handler = ph;
                ownHandler = true;
            }
        }

        RectF box = parent;
        if (rect != null)
        {
            if (rect.FollowsUiScale)
            {
                // Applies to the whole subtree, and another flagged rect further down multiplies
                // again: a UiScale of 1.5 set at two levels gives 2.25.
                scale *= uiScale;
            }

            // The root keeps the full window box and its anchors are ignored. An object without a
            // UIRect passes its parent's box on to its children.
            if (!isRoot)
            {
                box = UIRect.Layout(parent, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, scale);
            }

            rect.ScreenRect = box;
            rect.Scale = scale;
        }

        if (group != null)
        {
            // Nested groups combine: alphas of 0.8 and 0.5 give 0.4, and once one group turns a
            // flag off, no group below can turn it on again.
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        bool focused = false;
        if (selectable != null)
        {
            // Must be set before IsInteractable, State and CurrentTint are used below, as they all
            // depend on it.
            selectable.GroupAllows = interactable;
            if (navigation && selectable.Navigable && selectable.IsInteractable() && alpha > 0.01f)
            {
                navigables.Add(selectable);
            }

            // Runs before the children are visited, so a checkmark or slider handle below this
            // object already shows the new state in the same pass.
            switch (selectable)
            {
                case Toggle tg:
                    tg.SyncLook();
                    break;
                case Slider sl:
                    sl.SyncLook();
                    break;
                default:
                    break;
            }

            // Without an explicit target the looks go to the first enabled graphic on the object
            // itself. Tint and lift are written before the colour is worked out below, so they
            // take effect in this pass.
            var target = selectable.TargetGraphic ?? graphic;
            if (target != null)
            {
                target.Tint = selectable.CurrentTint();
                target.Lift = selectable.State == SelectionState.Highlighted ? selectable.HighlightLift : 0f;
            }

            focused = ReferenceEquals(Focused, selectable);
        }

        if (graphic != null)
        {
            var col = graphic.Color * graphic.Tint;
            bool isTarget = selectable != null && ReferenceEquals(selectable.TargetGraphic ?? graphic, graphic);
            if (graphic.Lift > 0f)
            {
                // Moves the colour part of the way to white and keeps its alpha: with a lift of
                // 0.14, a channel at 0.5 becomes 0.57.
                col = Color.Lerp(col, new Color(1f, 1f, 1f, col.A), graphic.Lift);
            }

            // A tint above 1 could push channels out of range, so they are capped. The group alpha
            // is applied last, after the graphic's own alpha has been clamped.
            col = new Color(MathF.Min(col.R, 1f), MathF.Min(col.G, 1f), MathF.Min(col.B, 1f), Math.Clamp(col.A, 0f, 1f) * alpha);
            // The graphic blocks pointers only if both the groups and its own RaycastTarget allow
            // it. The focus mark goes only to the graphic that shows the control's looks.
            items.Add(new UiDrawItem(graphic, box, col, scale, blocks && graphic.RaycastTarget, focused && isTarget, handler, interactable));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), box, scale, alpha, interactable, blocks, handler, false, navigation);
        }
    }

    /// <summary>
    /// An insertion sort works in place without allocating and needs about one comparison per
    /// canvas when the order has not changed, which suits a call on each layout.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// A lower SortOrder comes first and so lies further back. On a tie the canvas registered
    /// earlier lies behind the later one.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>Index of the topmost blocking graphic under the point, or -1.</summary>
    private int HitTest(Vector2 p)
    {
        // Walks backwards because the last item drawn is the topmost.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Blocks && it.Rect.Contains(p))
            {
                return i;
            }
        }

        return -1;
    }

    // ----- pointers -----

    private struct PointerSlot
    {
        public bool Used;
        public int Id;
        public bool Down;
        /// <summary>
        /// Set when the pointer was reported this frame; slots left without it are released and
        /// freed.
        /// </summary>
        public bool Seen;
        /// <summary>
        /// The press began on a blocking graphic, even one with no handler or one that is not
        /// interactable.
        /// </summary>
        public bool OverUi;
        public Vector2 Position;
        public Vector2 PressPosition;
        /// <summary>
        /// The element that took the press and gets its drags and release; null when the press hit
        /// nothing usable.
        /// </summary>
        public IPointerHandler? Target;
    }

    private void HandlePointers()
    {
        var input = Loop.Input;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Seen = false;
        }

        // Touches take precedence over the mouse. While there are touches, or the mouse is
        // captured, the mouse is not reported, so the sweep below ends a press it still held.
        if (input.Touches.Count > 0)
        {
            for (int i = 0; i < input.Touches.Count && i < MaxPointers - 1; i++)
            {
                var tp = input.Touches[i];
                UpdatePointer(tp.Id, tp.Position, true);
            }
        }
        else if (!input.MouseCaptured)
        {
            UpdatePointer(MousePointer, input.MousePosition, input.GetMouseButton(0));
        }

        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Used && !slots[i].Seen)
            {
                if (slots[i].Down)
                {
                    // A pointer that vanished while down is released at its last known position,
                    // so the control does not stay pressed.
                    Release(ref slots[i], slots[i].Position);
                }

                slots[i] = default;
            }
        }

        UpdateHover(input);
    }

    private void UpdateHover(InputState input)
    {
        // Stays null while touches exist or the mouse is captured, which clears the hover look.
        Selectable? now = null;
        if (input.Touches.Count == 0 && !input.MouseCaptured)
        {
            int hit = HitTest(input.MousePosition);
            if (hit >= 0 && items[hit].Handler is Selectable s)
            {
                now = s;
            }
        }

        if (!ReferenceEquals(now, hovered))
        {
            if (hovered != null)
            {
                hovered.Hovered = false;
            }

            hovered = now;
        }

        if (hovered != null)
        {
            // Set again each frame, because Selectable.OnDisable clears the flag while this system
            // may still point at the same control.
            hovered.Hovered = true;
        }
    }

    private void UpdatePointer(int id, Vector2 pos, bool down)
    {
        // With no slot free the pointer is skipped this frame. If it is still down once a slot
        // opens, it is then treated as a new press.
        int i = FindSlot(id) ?? FreeSlot();
        if (i < 0)
        {
            return;
        }

        // A reference into the array, so the writes below change the slot itself and not a copy.
        ref var s = ref slots[i];
        if (!s.Used)
        {
            s = new PointerSlot { Used = true, Id = id, Position = pos };
        }

        s.Seen = true;
        if (down && !s.Down)
        {
            s.Down = true;
            s.PressPosition = pos;
            s.Position = pos;
            int hit = HitTest(pos);
            s.OverUi = hit >= 0;
            // A control that is not interactable still sets OverUi, so the press does not count as
            // one on the game view, but it gets no events.
            s.Target = hit >= 0 && items[hit].Interactable ? items[hit].Handler : null;
            if (id == MousePointer)
            {
                // Pressing with the mouse ends keyboard focus; a touch leaves it alone.
                Focused = null;
            }

            if (s.Target != null)
            {
                var e = new PointerEvent(id, pos, pos, Vector2.Zero, true);
                Guard(s.Target, e, static (h, ev) => h.OnPointerDown(ev));
            }
        }
        else if (down && s.Down)
        {
            if (pos != s.Position)
            {
                var e = new PointerEvent(id, pos, s.PressPosition, pos - s.Position, true);
                // Stored even when the target is gone or inactive, so the next delta covers only
                // the newest movement: x positions 100, 110, 115 give deltas of 10 and 5.
                s.Position = pos;
                if (s.Target != null && IsLive(s.Target))
                {
                    Guard(s.Target, e, static (h, ev) => h.OnPointerDrag(ev));
                }
            }
        }
        else if (!down && s.Down)
        {
            Release(ref s, pos);
        }
        else
        {
            s.Position = pos;
        }
    }

    /// <summary>
    /// Whether a pointer is held down on a control inside <paramref name="root"/>'s hierarchy: a
    /// press that will click it when released over it.
    /// </summary>
    public bool IsPressedWithin(SceneObject? root)
    {
        if (root == null || root.IsDestroyed)
        {
            return false;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Used && slots[i].Down && slots[i].Target is Component c && !c.IsDestroyed && c.Transform.IsChildOf(root.Transform))
            {
                return true;
            }
        }

        return false;
    }

    private void Release(ref PointerSlot s, Vector2 pos)
    {
        var target = s.Target;
        // The slot is cleared before the handler runs, so a handler that asks MouseHeldOnUi or
        // IsPressedWithin sees this pointer as released.
        s.Down = false;
        s.OverUi = false;
        s.Target = null;
        if (target == null)
        {
            s.Position = pos;
            return;
        }

        int hit = HitTest(pos);
        // Compares handlers, not graphics, so pressing a button's background and releasing over
        // its label still counts as inside.
        bool inside = hit >= 0 && ReferenceEquals(items[hit].Handler, target);
        var e = new PointerEvent(s.Id, pos, s.PressPosition, pos - s.Position, inside);
        s.Position = pos;
        Guard(target, e, static (h, ev) => h.OnPointerUp(ev));
    }

    /// <summary>
    /// Handlers that are not components have no active state and count as live.
    /// </summary>
    private static bool IsLive(IPointerHandler h) => h is not Component c || c.IsActiveAndEnabled;

    private int? FindSlot(int id)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Used && slots[i].Id == id)
            {
                return i;
            }
        }

        return null;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].Used)
            {
                return i;
            }
        }

        return -1;
    }

    // ----- keyboard and gamepad focus -----

    private void HandleNavigation()
    {
        var input = Loop.Input;
        if (navigables.Count == 0)
        {
            return;
        }

        Vector2 dir = Vector2.Zero;
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        if (input.GetKeyDown(Key.UpArrow) || input.GetPadButtonDown(PadButton.DPadUp))
        {
            // Y grows downwards, so up is -1. Up and down are tested before left and right, and
            // the stick is read only when no arrow key or pad direction went down this frame.
            dir = new Vector2(0, -1);
        }
        else if (input.GetKeyDown(Key.DownArrow) || input.GetPadButtonDown(PadButton.DPadDown))
        {
            dir = new Vector2(0, 1);
        }
        else if (input.GetKeyDown(Key.LeftArrow) || input.GetPadButtonDown(PadButton.DPadLeft))
        {
            dir = new Vector2(-1, 0);
        }
        else if (input.GetKeyDown(Key.RightArrow) || input.GetPadButtonDown(PadButton.DPadRight))
        {
            dir = new Vector2(1, 0);
        }
        else if (input.GamepadConnected)
        {
            dir = StickDirection(input);
        }

        if (dir == Vector2.Zero)
        {
            // Repeats are considered only when nothing new was pressed; a new direction restarts
            // the delay.
            dir = HeldRepeat(input);
        }
        else
        {
            heldTime = 0f;
        }

        bool submit = input.GetKeyDown(Key.Return) || input.GetPadButtonDown(PadButton.A);
        if (dir == Vector2.Zero && !tab && !submit)
        {
            return;
        }

        // The first direction or Tab only places the focus and does not move it further. Submit
        // without a focus does nothing.
        if (Focused == null)
        {
            if (dir != Vector2.Zero || tab)
            {
                Focused = FirstReachable();
            }

            return;
        }

        if (submit)
        {
            Guard(Focused, static x => x.Submit());
            return;
        }

        if (tab)
        {
            int i = navigables.IndexOf(Focused);
            for (int k = 1; k <= navigables.Count; k++)
            {
                int n = navigables.Count;
                // C# keeps the sign of a remainder, hence the added n: going back from 0 among 5
                // controls gives (-1 + 5) % 5 = 4. The loop ends at the starting control, so focus
                // stays put if no other is reachable.
                var s = navigables[(((i + (back ? -k : k)) % n) + n) % n];
                if (IsReachable(s))
                {
                    Focused = s;
                    break;
                }
            }

            return;
        }

        // Left and right are offered to the control first: a slider uses them to change its value,
        // while the default Adjust returns false and focus moves on.
        if (dir.Y == 0 && Focused.Adjust((int)dir.X))
        {
            return;
        }

        var next = Nearest(Focused, dir);
        if (next != null)
        {
            Focused = next;
        }
    }

    /// <summary>A control a pointer could press: nothing blocking covers its centre (a dialog over a menu, say).</summary>
    private bool IsReachable(Selectable s)
    {
        var r = s.GetComponent<UIRect>();
        if (r == null)
        {
            return true;
        }

        int hit = HitTest(r.ScreenRect.Center);
        // The topmost graphic at the centre must lead to this control, through its own graphic or
        // a child's; with no blocking graphic there, the control is not reachable.
        return hit >= 0 && ReferenceEquals(items[hit].Handler, s);
    }

    private Selectable? FirstReachable()
    {
        for (int i = 0; i < navigables.Count; i++)
        {
            if (IsReachable(navigables[i]))
            {
                return navigables[i];
            }
        }

        return null;
    }

    /// <summary>An arrow key or pad direction held down repeats after a short delay (sliders, long lists).</summary>
    private Vector2 HeldRepeat(InputState input)
    {
        Vector2 held = Vector2.Zero;
        if (input.GetKey(Key.UpArrow) || input.GetPadButton(PadButton.DPadUp))
        {
            held = new Vector2(0, -1);
        }
        else if (input.GetKey(Key.DownArrow) || input.GetPadButton(PadButton.DPadDown))
        {
            held = new Vector2(0, 1);
        }
        else if (input.GetKey(Key.LeftArrow) || input.GetPadButton(PadButton.DPadLeft))
        {
            held = new Vector2(-1, 0);
        }
        else if (input.GetKey(Key.RightArrow) || input.GetPadButton(PadButton.DPadRight))
        {
            held = new Vector2(1, 0);
        }

        // Releasing the direction or losing focus restarts the delay.
        if (held == Vector2.Zero || Focused == null)
        {
            heldTime = 0f;
            return Vector2.Zero;
        }

        float before = heldTime;
        heldTime += Loop.Time.UnscaledDeltaTime;
        const float Delay = 0.4f, Rate = 0.08f;
        if (heldTime < Delay)
        {
            return Vector2.Zero;
        }

        // Counts whole rate intervals since the delay ended and fires when the count rises; -1
        // makes the end of the delay itself fire. From 0.39 to 0.41 s it goes from -1 to 0, and
        // from 0.47 to 0.49 s from 0 to 1. A long frame that spans several intervals still gives
        // one step.
        int stepsBefore = before < Delay ? -1 : (int)((before - Delay) / Rate);
        int stepsNow = (int)((heldTime - Delay) / Rate);
        return stepsNow > stepsBefore ? held : Vector2.Zero;
    }

    private Vector2 StickDirection(InputState input)
    {
        float x = input.GetAxis(PadAxis.LeftX), y = input.GetAxis(PadAxis.LeftY);
        if (MathF.Abs(x) < 0.6f && MathF.Abs(y) < 0.6f)
        {
            // Letting the stick return resets the wait, so the next push moves focus at once.
            stickRepeat = 0;
            return Vector2.Zero;
        }

        stickRepeat -= Loop.Time.UnscaledDeltaTime;
        if (stickRepeat > 0)
        {
            return Vector2.Zero;
        }

        stickRepeat = 0.3f;
        // The larger axis decides, and equal values go vertical, so the result is one of four unit
        // directions.
        return MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    /// <summary>
    /// Picks the reachable control with the lowest score in the given direction, or null, in which
    /// case the caller keeps the focus. On equal scores the earlier one in navigables wins.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var origin = from.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < navigables.Count; i++)
        {
            var s = navigables[i];
            if (ReferenceEquals(s, from) || !IsReachable(s))
            {
                continue;
            }

            var c = s.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;
            var v = c - origin;
            float along = Vector2.Dot(v, dir);
            // The centre must lie more than one pixel ahead, which rules out controls beside or
            // behind the current one.
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((v.X * dir.Y) - (v.Y * dir.X));
            // Sideways distance counts double, to favour controls in line. Moving right, one at
            // offset (100, 0) scores 100 and beats a nearer one at (60, 30), which scores 60 + 60
            // = 120.
            float score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    // ----- calling into components -----

    private void Guard(Selectable s, Action<Selectable> call)
    {
        // One failing handler must not stop the rest of the frame's input. With RethrowExceptions
        // set, the filter below is false and the exception passes through uncaught.
        try
        {
            call(s);
        }
        catch (Exception ex) when (!Loop.RethrowExceptions)
        {
            Log.Error("UI handler on " + s + " failed: " + ex);
        }
    }

    private void Guard(IPointerHandler h, in PointerEvent e, Action<IPointerHandler, PointerEvent> call)
    {
        try
        {
            call(h, e);
        }
        catch (Exception ex) when (!Loop.RethrowExceptions)
        {
            Log.Error("UI handler on " + h + " failed: " + ex);
        }
    }
}
