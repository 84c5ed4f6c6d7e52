using Vorn.Engine;

namespace Vorn.Game.Menus;

/// <summary>One selectable player: its display model, three attributes (0 to 100) and its level requirement.</summary>
public sealed class PlayerAttributes
{
    public string Name = string.Empty;
    public string Info = string.Empty;
    public SceneObject? PlayerObject;
    public int Speed;
    public int Handling;
    public int Acceleration;

    /// <summary>Written at each refresh: true while the saved level is below <see cref="LevelRequired"/>.</summary>
    public bool Locked;
    public int LevelRequired;
}
