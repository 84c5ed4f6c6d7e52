using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>One pointer (the mouse, id -1, or a touch) as a UI element sees it.</summary>
/// <param name="PointerId">-1 for the mouse, otherwise the touch id.</param>
/// <param name="Position">Window pixels.</param>
/// <param name="PressPosition">Where the pointer went down.</param>
/// <param name="Delta">Movement since the last event of this pointer.</param>
/// <param name="Inside">On release: whether the pointer is still over the element it pressed.</param>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta, bool Inside);
