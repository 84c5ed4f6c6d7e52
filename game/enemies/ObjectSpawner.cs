using Vorn.Engine;

namespace Vorn.Game.Enemies;

/// <summary>A marker component levels may carry; it has no behaviour of its own.</summary>
public sealed class ObjectSpawner : Component
{
}
