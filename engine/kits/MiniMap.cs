using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A round radar in a screen corner centred on the player, turned so the player's heading points
/// up, showing every visible <see cref="MiniMapItem"/> within <see cref="Range"/> (items that ask
/// for it stay at the rim when farther). The host draws it from <see cref="Markers"/>.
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

    /// <summary>Turn the map with the player so that straight ahead is up; otherwise north (−Z) is up.</summary>
    public bool RotateWithPlayer = true;

    private readonly List<MiniMapMarker> markers = new(32);
    private float nextPlayerSearch;

    /// <summary>This frame's markers.</summary>
    public IReadOnlyList<MiniMapMarker> Markers => markers;

    /// <summary>The player's heading in degrees (0 = facing −Z, counter-clockwise positive).</summary>
    public float PlayerHeading { get; private set; }

    /// <summary>Screen rotation of north, degrees clockwise (the compass mark).</summary>
    public float NorthRotation { get; private set; }

    public bool HasPlayer => Player != null && Player.SceneObject.ActiveInHierarchy;

    /// <summary>Opacity from the UI groups above the radar's object (a hidden HUD hides the radar too).</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Hides the marker of an item.</summary>
    public void HideMarker(MiniMapItem? item) => item?.HideMarker();

    public void ShowMarker(MiniMapItem? item) => item?.ShowMarker();

    protected internal override void OnEnable() => Loop.GetSystem<MiniMapSystem>().Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<MiniMapSystem>().Remove(this);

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
        if (Player == null || !Player.SceneObject.ActiveInHierarchy)
        {
            FindPlayer();
            if (Player == null)
            {
                return;
            }
        }

        Vector3 centre = Player.Position;
        Vector3 f = Player.Forward;
        float heading = (f.X * f.X) + (f.Z * f.Z) > 1e-8f ? MathF.Atan2(-f.X, -f.Z) : 0f;
        PlayerHeading = heading * (180f / MathF.PI);
        float turn = RotateWithPlayer ? heading : 0f;
        NorthRotation = turn * (180f / MathF.PI);

        // World (x, z) relative to the player into screen (right, down), with the heading up.
        float cos = MathF.Cos(turn);
        float sin = MathF.Sin(turn);
        float inv = Range > 0f ? 1f / Range : 0f;
        var items = Loop.GetSystem<MiniMapSystem>().Items;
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
            });
        }
    }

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
