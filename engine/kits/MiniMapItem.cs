using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>Puts its object on the radar with an icon and a colour; the marker can be hidden and shown.</summary>
public sealed class MiniMapItem : Component
{
    public UiIcon Icon = UiIcon.Circle;

    public Color Color = UiStyle.Danger;

    /// <summary>Icon size in reference pixels.</summary>
    public float Size = 16f;

    /// <summary>Turn the icon with the object's heading.</summary>
    public bool ShowHeading;

    /// <summary>Keep showing the item at the radar's rim when it is out of range (objectives).</summary>
    public bool ClampToEdge;

    private bool markerVisible = true;

    /// <summary>Whether the marker is shown (while the object is active and this component enabled).</summary>
    public bool IsMarkerVisible => markerVisible && IsActiveAndEnabled;

    public void HideMarker() => markerVisible = false;

    public void ShowMarker() => markerVisible = true;

    protected internal override void OnEnable() => Loop.GetSystem<MiniMapSystem>().Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<MiniMapSystem>().Remove(this);
}
