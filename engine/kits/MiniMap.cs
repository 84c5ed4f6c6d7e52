using System.Numerics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A round mini-map in a screen corner centred on the player: the ground plan of the map
/// (<see cref="Layer"/>) under every visible <see cref="MiniMapItem"/> within <see cref="Range"/>
/// (items that ask for it stay at the rim, where the painter points an arrow outwards, when they
/// are farther). It turns with the view (what the camera looks at is up) or with the player's
/// heading, or keeps north up. The host draws it from this frame's state: <see cref="Markers"/>,
/// <see cref="Centre"/>, <see cref="Turn"/>, <see cref="ScreenCentre"/> and <see cref="ScreenRadius"/>.
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>The centre of the radar; the object tagged "Player" when empty.</summary>
    public Transform? Player;

    /// <summary>World distance from the centre to the rim.</summary>
    public float Range = 45f;

    /// <summary>Diameter in reference pixels (a 720 high screen).</summary>
    public float Diameter = 190f;

    public MiniMapCorner Corner = MiniMapCorner.TopRight;

    /// <summary>Gap to the screen edges in reference pixels.</summary>
    public float Margin = 20f;

    /// <summary>Turn the map so that up on it is ahead; otherwise north (−Z) is up.</summary>
    public bool RotateWithPlayer = true;

    /// <summary>
    /// With <see cref="RotateWithPlayer"/>: ahead is where the active camera looks (the view), not
    /// where the player's body faces; the player's arrow then shows its own heading against the view.
    /// </summary>
    public bool TurnWithView = true;

    /// <summary>The ground plan drawn under the markers (null: a plain disc).</summary>
    public MiniMapLayer? Layer;

    private readonly List<MiniMapMarker> markers = new(32);
    private float nextPlayerSearch;
    private MiniMapSystem? system;
    private Canvas? canvas;
    private bool canvasSearched;

    /// <summary>This frame's markers.</summary>
    public IReadOnlyList<MiniMapMarker> Markers => markers;

    /// <summary>The player's heading in degrees (0 = facing −Z, counter-clockwise positive).</summary>
    public float PlayerHeading { get; private set; }

    /// <summary>The heading that is up on the map, degrees (0 = −Z, counter-clockwise positive).</summary>
    public float UpHeading { get; private set; }

    /// <summary>Screen rotation of north, degrees clockwise (the compass mark).</summary>
    public float NorthRotation { get; private set; }

    /// <summary>Screen rotation of the player's arrow, degrees clockwise (0 points up).</summary>
    public float PlayerArrowRotation { get; private set; }

    /// <summary>The world point (x, z) at the centre of the map this frame.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>The map's turn this frame, radians: world (x, z) relative to the centre becomes screen (x cos − z sin, x sin + z cos).</summary>
    public float Turn { get; private set; }

    /// <summary>Where the disc's centre is on the screen this frame, in pixels from the top-left.</summary>
    public Vector2 ScreenCentre { get; private set; }

    /// <summary>The disc's radius on the screen this frame, in pixels.</summary>
    public float ScreenRadius { get; private set; }

    /// <summary>Pixels per reference pixel this frame (the canvas' scale).</summary>
    public float ScreenScale { get; private set; } = 1f;

    public bool HasPlayer => Player != null && Player.SceneObject.ActiveInHierarchy;

    /// <summary>Opacity from the UI groups above the radar's object (a hidden HUD hides the radar too).</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Hides the marker of an item.</summary>
    public void HideMarker(MiniMapItem? item) => item?.HideMarker();

    public void ShowMarker(MiniMapItem? item) => item?.ShowMarker();

    /// <summary>Where a marker of this frame is drawn on the screen, in pixels (the middle of its icon).</summary>
    public Vector2 MarkerScreenPosition(in MiniMapMarker marker)
    {
        float s = marker.Size * ScreenScale;
        float reach = ScreenRadius - (s * 0.6f) - (3f * ScreenScale);
        return ScreenCentre + (marker.Offset * MathF.Max(reach, 0f));
    }

    /// <summary>Where a world point lies on the disc, −1 to 1 on each axis (x right, y down), as the markers are placed this frame.</summary>
    public Vector2 WorldToDisc(Vector3 world)
    {
        float cos = MathF.Cos(Turn);
        float sin = MathF.Sin(Turn);
        float dx = world.X - Centre.X;
        float dz = world.Z - Centre.Y;
        float inv = Range > 0f ? 1f / Range : 0f;
        return new Vector2((dx * cos) - (dz * sin), (dx * sin) + (dz * cos)) * inv;
    }

    protected internal override void OnEnable()
    {
        system = Loop.GetSystem<MiniMapSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable() => system?.Remove(this);

    /// <summary>Projects the items onto the disc (called before every draw).</summary>
    public void Refresh()
    {
        markers.Clear();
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
        var loop = Loop;
        PlaceOnScreen(loop.Host);
        if (Player == null || !Player.SceneObject.ActiveInHierarchy)
        {
            FindPlayer();
            if (Player == null)
            {
                return;
            }
        }

        Vector3 centre = Player.Position;
        Centre = new Vector2(centre.X, centre.Z);
        float heading = HeadingOf(Player.Forward, 0f);
        PlayerHeading = heading * (180f / MathF.PI);
        float up = heading;
        if (TurnWithView && RotateWithPlayer)
        {
            var cam = loop.FindSystem<RenderSystem>()?.ActiveCamera;
            if (cam != null && !cam.IsDestroyed)
            {
                up = HeadingOf(cam.Transform.Forward, heading);
            }
        }

        float turn = RotateWithPlayer ? up : 0f;
        UpHeading = turn * (180f / MathF.PI);
        NorthRotation = UpHeading;
        PlayerArrowRotation = (turn - heading) * (180f / MathF.PI);
        Turn = turn;

        // World (x, z) relative to the player into screen (right, down), with the heading up.
        float cos = MathF.Cos(turn);
        float sin = MathF.Sin(turn);
        float inv = Range > 0f ? 1f / Range : 0f;
        var items = (system ?? loop.GetSystem<MiniMapSystem>()).Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsMarkerVisible || item.Transform == Player || item.Transform.IsChildOf(Player))
            {
                continue;
            }

            Vector3 d = item.Transform.Position - centre;
            float sx = (d.X * cos) - (d.Z * sin);
            float sy = (d.X * sin) + (d.Z * cos);
            var offset = new Vector2(sx, sy) * inv;
            float len = offset.Length();
            bool edge = false;
            if (len > 1f)
            {
                if (!item.ClampToEdge)
                {
                    continue;
                }

                offset /= len;
                edge = true;
            }

            float rotation = 0f;
            if (item.ShowHeading)
            {
                Vector3 fi = item.Transform.Forward;
                float h = MathF.Atan2(-fi.X, -fi.Z);
                rotation = (turn - h) * (180f / MathF.PI);
            }

            markers.Add(new MiniMapMarker
            {
                Offset = offset,
                Icon = item.Icon,
                Color = item.Color,
                Size = item.Size,
                Rotation = rotation,
                AtEdge = edge,
                Distance = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)),
                Item = item,
            });
        }
    }

    /// <summary>The disc's place and size on the screen, at the scale of the canvas the HUD is drawn with.</summary>
    private void PlaceOnScreen(IHost host)
    {
        if (!canvasSearched)
        {
            canvasSearched = true;
            canvas = GetComponentInParent<Canvas>();
        }

        float w = host.Width;
        float h = host.Height;
        float scale = canvas != null && !canvas.IsDestroyed && canvas.Scale > 0f ? canvas.Scale : MathF.Min(w / 1280f, h / 720f);
        if (!(scale > 0f))
        {
            scale = 1f;
        }

        float radius = Diameter * 0.5f * scale;
        float margin = Margin * scale;
        ScreenScale = scale;
        ScreenRadius = radius;
        ScreenCentre = Corner switch
        {
            MiniMapCorner.TopLeft => new Vector2(margin + radius, margin + radius),
            MiniMapCorner.BottomRight => new Vector2(w - margin - radius, h - margin - radius),
            MiniMapCorner.BottomLeft => new Vector2(margin + radius, h - margin - radius),
            _ => new Vector2(w - margin - radius, margin + radius),
        };
    }

    /// <summary>Heading of a direction in radians (0 = −Z, counter-clockwise positive), or the fallback for a vertical one.</summary>
    private static float HeadingOf(Vector3 f, float fallback) =>
        (f.X * f.X) + (f.Z * f.Z) > 1e-8f ? MathF.Atan2(-f.X, -f.Z) : fallback;

    private void FindPlayer()
    {
        float now = Time.UnscaledTime;
        if (now < nextPlayerSearch)
        {
            return;
        }

        nextPlayerSearch = now + 1f;
        Player = SceneObject.FindWithTag("Player")?.Transform;
    }
}
