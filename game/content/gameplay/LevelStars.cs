using Vorn.Game.Session;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// What a won level asks for its third star beyond health ("starAccuracy"): the share of the
/// robot's shots and of the elephant's that must land ("robot", "elephant", each 0 to 1; the
/// game's own shares when left out). Each value is checked with file and field.
/// </summary>
public sealed class LevelStars
{
    public const string Field = "starAccuracy";

    public float Robot { get; private set; } = LevelResult.ThreeStarAccuracy;

    public float Elephant { get; private set; } = LevelResult.ElephantThreeStarAccuracy;

    /// <summary>Reads the level's "starAccuracy" object; a fault is reported and leaves the game's share.</summary>
    public static LevelStars Read(EntryReader level)
    {
        var result = new LevelStars();
        var block = level.Object(Field);
        if (block == null)
        {
            return result;
        }

        result.Robot = block.Number("robot", result.Robot, 0f, 1f);
        result.Elephant = block.Number("elephant", result.Elephant, 0f, 1f);
        block.Finish();
        return result;
    }
}
