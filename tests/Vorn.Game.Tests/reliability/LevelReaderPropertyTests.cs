/*
 * Feeds damaged and generated documents to LevelCatalog.Parse and MapFile.Load, which must return
 * an object for every sample; an exception or a null fails the test. Samples run on one thread
 * because they share the static log capture and, for the map, one file on disk.
 */
using CsCheck;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>The shipped level files and map, damaged in generated ways: the readers never throw.</summary>
public sealed class LevelReaderPropertyTests : FlowFixture
{
    private static string Content(params string[] parts) => Path.Combine(new[] { AppContext.BaseDirectory, "content", "gameplay" }.Concat(parts).ToArray());

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelReader_NeverThrows_OnADamagedLevelFile(int number)
    {
        string file = Content("levels", LevelCatalog.FileName(number));
        // A level number without a shipped file passes without being checked.
        if (!File.Exists(file))
        {
            return;
        }

        JsonMutations.Of(File.ReadAllText(file)).Sample(text =>
        {
            // Empties the capture for each sample, so messages do not pile up over the run.
            Log.ClearCapture();
            Assert.NotNull(LevelCatalog.Parse(text, LevelCatalog.FileName(number)));
        }, iter: Documents.Cases(200), threads: 1);
    }

    [Fact]
    public void LevelReader_NeverThrows_OnGeneratedDocuments()
    {
        Documents.Document.Sample(text =>
        {
            Log.ClearCapture();
            Assert.NotNull(LevelCatalog.Parse(text, "level99.json"));
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void MapReader_NeverThrows_OnADamagedMap()
    {
        // MapFile.Load takes a path, so each sample overwrites this file in the test's data folder
        // before loading it.
        string path = Path.Combine(DataDir, "map.json");
        JsonMutations.Of(File.ReadAllText(Content("map.json"))).Sample(text =>
        {
            Log.ClearCapture();
            File.WriteAllText(path, text);
            Assert.NotNull(MapFile.Load(path));
        }, iter: Documents.Cases(150), threads: 1);
    }
}
