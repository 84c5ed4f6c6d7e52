/*
 * Selects the tree shape that ModelKit.Tree hands to WorldModels.Tree, round by default.
 */
namespace Vorn.Game.Content.Models;

/// <summary>Tree shapes.</summary>
public enum TreeKind
{
    Pine,
    Round,
    Dead,
}
