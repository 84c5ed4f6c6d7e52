namespace Vorn.Engine;

/// <summary>Objects and components made while a scene or template is built; their lifecycle calls wait for the end.</summary>
internal sealed class BuildContext
{
    public readonly List<Component> Pending = new();
    public Scene? Target;
}
