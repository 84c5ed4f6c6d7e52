namespace Vorn.Game.Content.Gameplay;

/// <summary>One training message of a level and the action that answers it: move, sprint, jump, crouch, aim or fire.</summary>
public sealed class TutorialEntry
{
    public string? Message { get; set; }

    public string? Answer { get; set; }
}
