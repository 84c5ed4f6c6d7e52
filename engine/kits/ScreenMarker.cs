using System.Numerics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A marker drawn over the view at a world point (an objective): where the point is on the screen,
/// and its distance in metres, seen through whatever stands in front of it. When the point is off
/// the screen or behind the camera the marker is held at the screen's edge, on the side the point
/// lies, with an arrow pointing towards it. The state is worked out before every draw from the
/// active camera (<see cref="ScreenMarkerSystem"/>); the host draws it, and bots and tests read the
/// same values the player sees.
/// </summary>
public sealed class ScreenMarker : Component
{
    /// <summary>What is marked (nothing is shown without it).</summary>
    public Transform? Target;

    /// <summary>World offset from the target's origin to the marked point (a beacon's tag above the ground).</summary>
    public Vector3 Offset;

    /// <summary>Where the distance is measured from (the player); the camera when empty.</summary>
    public Transform? DistanceFrom;

    public Color Color = UiStyle.Accent;

    public UiIcon Icon = UiIcon.Flag;

    /// <summary>Gap kept between an edge-held marker and the screen's edge, reference pixels.</summary>
    public float EdgeMargin = 56f;

    /// <summary>
    /// Gap kept at the top instead (reference pixels; 0: <see cref="EdgeMargin"/>): a HUD with its
    /// chips along the top keeps the marker below them, so it is never hidden under the HUD.
    /// </summary>
    public float TopMargin;

    /// <summary>Icon size, reference pixels.</summary>
    public float Size = 30f;

    /// <summary>Shown only while held at the screen's edge (a warning of something out of view); hidden while the point is on the screen.</summary>
    public bool EdgeOnly;

    /// <summary>
    /// A HUD part (the crosshair) the marker fades near while it shows: a marker standing over
    /// what the player aims at stays out of the way of the aim. None: never fades.
    /// </summary>
    public UIRect? FadeNear;

    /// <summary>Reference pixels round <see cref="FadeNear"/> within which the marker fades, down to <see cref="FadedOpacity"/> on it.</summary>
    public float FadeRadius = 110f;

    /// <summary>Opacity of a marker right over <see cref="FadeNear"/>.</summary>
    public float FadedOpacity = 0.3f;

    /// <summary>
    /// Which marker keeps its place where two would be drawn over one another: one held at the
    /// edge makes way, along the edge, for every marker of a higher priority (and of the same
    /// priority listed before it).
    /// </summary>
    public int Priority;

    private ScreenMarkerSystem? system;
    private Canvas? canvas;
    private bool canvasSearched;

    // Where the marker was held on the edge before it moved in clear of the HUD, the rectangle it is
    // held in, and the screen's size: what a move along the edge starts from.
    private Vector2 edgePlace;
    private Vector2 edgeLow;
    private Vector2 edgeHigh;
    private Vector2 screen;

    /// <summary>Whether the marker is drawn this frame (a target, a camera, and the HUD above it shown).</summary>
    public bool Visible { get; private set; }

    /// <summary>Where the marker is drawn, pixels from the top-left of the screen.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The marked point is on the screen, in front of the camera (the marker sits on it).</summary>
    public bool OnScreen { get; private set; }

    /// <summary>The marked point is behind the camera.</summary>
    public bool Behind { get; private set; }

    /// <summary>Held at the screen's edge (off the screen or behind): the arrow shows.</summary>
    public bool AtEdge => Visible && !OnScreen;

    /// <summary>Which way the arrow points on the screen, degrees clockwise from straight up.</summary>
    public float ArrowRotation { get; private set; }

    /// <summary>Distance on the ground from <see cref="DistanceFrom"/> to the target, metres.</summary>
    public float Distance { get; private set; }

    /// <summary>The distance as the marker's label shows it: whole metres.</summary>
    public int Metres { get; private set; }

    /// <summary>Pixels per reference pixel this frame (the HUD canvas' scale).</summary>
    public float ScreenScale { get; private set; } = 1f;

    /// <summary>Opacity from the UI groups above the marker's object (a hidden HUD hides it too).</summary>
    public float Opacity { get; private set; } = 1f;

    protected internal override void OnEnable()
    {
        system = Loop.GetSystem<ScreenMarkerSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        Visible = false;
    }

    /// <summary>Works out this frame's placement from the camera (called before every draw).</summary>
    public void Refresh(Camera? camera, IHost host)
    {
        Visible = false;
        OnScreen = false;
        Behind = false;
        float opacity = 1f;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                opacity *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }

        Opacity = opacity;
        if (!canvasSearched)
        {
            canvasSearched = true;
            canvas = GetComponentInParent<Canvas>();
        }

        float w = host.Width;
        float h = host.Height;
        float scale = canvas != null && !canvas.IsDestroyed && canvas.Scale > 0f ? canvas.Scale : MathF.Min(w / 1280f, h / 720f);
        ScreenScale = scale > 0f ? scale : 1f;
        if (Target == null || Target.SceneObject.IsDestroyed || !Target.SceneObject.ActiveInHierarchy || camera == null || camera.IsDestroyed || w <= 0f || h <= 0f)
        {
            return;
        }

        var point = Target.Position + Offset;
        var eye = camera.Transform.Position;
        var from = DistanceFrom != null && !DistanceFrom.SceneObject.IsDestroyed ? DistanceFrom.Position : eye;
        var ground = new Vector2(point.X - from.X, point.Z - from.Z);
        Distance = ground.Length();
        Metres = (int)MathF.Round(Distance);
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return;
        }

        var local = Vector3.Transform(point - eye, Quaternion.Inverse(camera.Transform.Rotation));
        float depth = -local.Z;
        float aspect = w / h;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);

        // The offset from the screen's centre in half-screens: exact in front of the camera, and
        // for a point behind it the side it lies on (a point straight behind is shown below).
        var side = new Vector2(local.X / (tanHalf * aspect), -local.Y / tanHalf);
        Vector2 centre = new(w * 0.5f, h * 0.5f);
        Vector2 half = centre;
        float margin = MathF.Min(EdgeMargin * ScreenScale, (MathF.Min(w, h) * 0.5f) - 1f);
        float top = MathF.Min(MathF.Max(TopMargin, EdgeMargin) * ScreenScale, h * 0.45f);
        var low = new Vector2(margin, top);
        var high = new Vector2(w - margin, h - margin);
        Visible = true;
        if (depth > camera.Near)
        {
            var onScreen = centre + (side / depth * half);
            var off = onScreen - centre;
            if (onScreen.X >= low.X && onScreen.X <= high.X && onScreen.Y >= low.Y && onScreen.Y <= high.Y)
            {
                OnScreen = true;
                ScreenPosition = onScreen;
                ArrowRotation = 0f;
                Visible = !EdgeOnly;
                if (FadeNear != null && !FadeNear.IsDestroyed && FadeNear.SceneObject.ActiveInHierarchy && FadeRadius > 0f)
                {
                    float near = Vector2.Distance(onScreen, FadeNear.ScreenRect.Center) / (FadeRadius * ScreenScale);
                    float keep = Math.Clamp(FadedOpacity, 0f, 1f);
                    Opacity *= near >= 1f ? 1f : keep + ((1f - keep) * near);
                }

                // Standing on the marked point it cannot move aside: over a part of the HUD (a close
                // boss's flag up in its bar) it fades, so the HUD stays readable.
                if (system != null && system.OverHud(DrawnArea))
                {
                    Opacity *= Math.Clamp(FadedOpacity, 0f, 1f);
                }

                return;
            }

            side = off;
        }
        else
        {
            Behind = true;
            side *= half;
            if (side.LengthSquared() < 1e-6f)
            {
                side = new Vector2(0f, 1f);
            }
            else if (depth < 0f)
            {
                // Well behind: down the screen as much as to the side, so it reads as "behind you".
                side = new Vector2(side.X, MathF.Max(side.Y, 0f) + (MathF.Abs(side.X) * 0.35f) + 1e-3f);
            }
        }

        // Along the way from the centre to the point, out to the inner rectangle's edge.
        float tx = side.X > 1e-6f ? (high.X - centre.X) / side.X : side.X < -1e-6f ? (low.X - centre.X) / side.X : float.PositiveInfinity;
        float ty = side.Y > 1e-6f ? (high.Y - centre.Y) / side.Y : side.Y < -1e-6f ? (low.Y - centre.Y) / side.Y : float.PositiveInfinity;
        float k = MathF.Max(0f, MathF.Min(tx, ty));
        ScreenPosition = centre + (side * k);
        ArrowRotation = MathF.Atan2(side.X, -side.Y) * (180f / MathF.PI);
        edgePlace = ScreenPosition;
        edgeLow = low;
        edgeHigh = high;
        screen = new Vector2(w, h);
        ClearOfHud();
    }

    /// <summary>Clear of the HUD's buttons, radar and strips: the badge with its arrow round it and its distance under it (see the host's painter).</summary>
    private void ClearOfHud()
    {
        ScreenPosition = edgePlace;
        if (system != null)
        {
            float s = Size * ScreenScale;
            ScreenPosition = system.ClearOfHud(edgePlace, 1.45f * s, 1.45f * s, (0.8f * s) + (30f * ScreenScale), edgeLow, edgeHigh, screen.X, screen.Y);
        }
    }

    /// <summary>
    /// The part of the screen the marker is drawn over this frame, in pixels: held at the edge, the
    /// badge with its arrow round it and its distance under it; on the screen, the badge on its stem
    /// above the point with the distance beside it (see the host's painter).
    /// </summary>
    public RectF DrawnArea
    {
        get
        {
            float s = Size * ScreenScale;
            var p = ScreenPosition;
            return OnScreen
                ? new RectF(p.X - (0.8f * s), p.Y - (1.9f * s), (1.75f * s) + (60f * ScreenScale), 1.9f * s)
                : new RectF(p.X - (1.45f * s), p.Y - (1.45f * s), 2.9f * s, (2.25f * s) + (30f * ScreenScale));
        }
    }

    /// <summary>
    /// Moves a marker held at the edge along that edge until it is drawn clear of
    /// <paramref name="other"/> (the area of a marker that keeps its place): up or down a side, left
    /// or right along the top or the bottom, on the side it already lies towards when there is room,
    /// else past it; then in from the edge clear of the HUD again. Its arrow keeps pointing the way
    /// it did. Returns whether it moved.
    /// </summary>
    internal bool MakeWayFor(RectF other)
    {
        if (!AtEdge)
        {
            return false;
        }

        var box = DrawnArea;
        if (!(box.X < other.Right && other.X < box.Right && box.Y < other.Bottom && other.Y < box.Bottom))
        {
            return false;
        }

        float gap = 4f * ScreenScale;
        bool sides = edgePlace.X <= edgeLow.X + 0.5f || edgePlace.X >= edgeHigh.X - 0.5f;
        bool ends = edgePlace.Y <= edgeLow.Y + 0.5f || edgePlace.Y >= edgeHigh.Y - 0.5f;
        float best = float.PositiveInfinity;
        var to = edgePlace;
        if (sides || !ends)
        {
            // Up or down: the box's top or bottom just past the other's.
            float up = edgePlace.Y - (box.Bottom - other.Y) - gap;
            float down = edgePlace.Y + (other.Bottom - box.Y) + gap;
            bool preferUp = box.Center.Y < other.Center.Y;
            Consider(new Vector2(edgePlace.X, preferUp ? up : down), edgeLow.Y, edgeHigh.Y, true);
            Consider(new Vector2(edgePlace.X, preferUp ? down : up), edgeLow.Y, edgeHigh.Y, true);
        }

        if (ends)
        {
            float left = edgePlace.X - (box.Right - other.X) - gap;
            float right = edgePlace.X + (other.Right - box.X) + gap;
            bool preferLeft = box.Center.X < other.Center.X;
            Consider(new Vector2(preferLeft ? left : right, edgePlace.Y), edgeLow.X, edgeHigh.X, false);
            Consider(new Vector2(preferLeft ? right : left, edgePlace.Y), edgeLow.X, edgeHigh.X, false);
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        edgePlace = to;
        ClearOfHud();
        return true;

        // The first place inside the edge's stretch wins for its axis; across the axes the shorter move.
        void Consider(Vector2 place, float min, float max, bool alongY)
        {
            float v = alongY ? place.Y : place.X;
            if (v < min || v > max)
            {
                return;
            }

            float d = Vector2.Distance(place, edgePlace);
            if (d < best)
            {
                best = d;
                to = place;
            }
        }
    }
}
