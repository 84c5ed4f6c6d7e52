using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// A gameplay fixture whose game plays the levels of a folder of its own (the test writes the level
/// files there), with the game's scenes registered; the folder goes with the fixture.
/// </summary>
public abstract class LevelFolderFixture : GameplayFixture, IDisposable
{
    protected LevelFolderFixture()
    {
        LevelsFolder = Path.Combine(Path.GetTempPath(), "vorn-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(LevelsFolder);
        LevelCatalog.Use(LevelsFolder);
        GameEntry.RegisterScenes(Loop.Registry);
    }

    /// <summary>The folder the game reads its levels from.</summary>
    protected string LevelsFolder { get; }

    public new void Dispose()
    {
        LevelCatalog.Use(null);
        if (Directory.Exists(LevelsFolder))
        {
            Directory.Delete(LevelsFolder, true);
        }

        base.Dispose();
    }
}
