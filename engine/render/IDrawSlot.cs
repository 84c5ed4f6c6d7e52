namespace Vorn.Engine.Render;

/// <summary>A component kept in one of the render system's lists, which remembers its place there.</summary>
internal interface IDrawSlot
{
    int SlotIndex { get; set; }
}
