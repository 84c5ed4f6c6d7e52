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

    /// <summary>Shown only once the player has seen the object (<see cref="MarkSeen"/>): enemies.</summary>
    public bool RequireSeen;

    private bool markerVisible = true;

    /// <summary>Whether the player has seen the object (only read for items that <see cref="RequireSeen"/>).</summary>
    public bool Seen { get; private set; }

    /// <summary>Whether the marker is shown (while the object is active and this component enabled).</summary>
    public bool IsMarkerVisible => markerVisible && (Seen || !RequireSeen) && IsActiveAndEnabled;

    public void HideMarker() => markerVisible = false;

    public void ShowMarker() => markerVisible = true;

    /// <summary>The player has seen the object: an item that waits for that is shown from now on.</summary>
    public void MarkSeen() => Seen = true;

    /// <summary>The player lost track of it again (it waits to be seen anew).</summary>
    public void ForgetSeen() => Seen = false;

    protected internal override void OnEnable() => Loop.GetSystem<MiniMapSystem>().Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<MiniMapSystem>().Remove(this);
}
