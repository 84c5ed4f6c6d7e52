namespace Vorn.Engine.UI;

/// <summary>
/// A component that takes pointer presses on its element (or on graphics below it that have no
/// handler of their own). The element keeps the pointer from press to release.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    void OnPointerDrag(in PointerEvent e);

    void OnPointerUp(in PointerEvent e);
}
