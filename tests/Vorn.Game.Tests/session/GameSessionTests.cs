/*
 * Runs two headless games in one process and checks that a change made in one does not show in the
 * other. NewGame gives each loop its own temporary data folder and prepares the game in it. The
 * static views such as GameManager.Instance answer for the loop that is entered at that moment, so
 * each block of a test enters one loop before it reads or writes. Dispose deletes the folders
 * afterwards.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Tests.Session;

/// <summary>Each loop's game keeps its own state: two games side by side never see each other's.</summary>
public sealed class GameSessionTests : IDisposable
{
    private readonly List<string> folders = new();

    private GameLoop NewGame()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-session-" + Guid.NewGuid().ToString("N"));
        folders.Add(dir);
        var loop = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        // The loop is left again before it is returned, so callers must enter it themselves. The
        // folder is set before Prepare, so that preparation already works with it.
        using (loop.Enter())
        {
            loop.DataFolder.Use(dir);
            GameEntry.Prepare(loop);
        }

        return loop;
    }

    public void Dispose()
    {
        foreach (var d in folders)
        {
            try
            {
                // A folder that was never created throws DirectoryNotFoundException, which is an
                // IOException, so it does not fail the test.
                Directory.Delete(d, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void TwoGames_KeepTheirOwnRecordSaveOptionsAndControls()
    {
        var a = NewGame();
        var b = NewGame();
        using (a.Enter())
        {
            // Each value set here differs from what the second game is expected to start with, so
            // a leak would show.
            GameManager.Instance.CurrentLevel = 7;
            SaveData.Instance = new SaveData(9, 120);
            GameSettings.Current.InvertLook = true;
            GameControls.Table.Find("Jump")!.Primary = InputControl.Of(Key.J);
        }

        using (b.Enter())
        {
            Assert.Equal(0, GameManager.Instance.CurrentLevel);
            Assert.Equal(0, GameSession.Current.ChosenLevel);
            Assert.Equal(1, SaveData.Instance.Level);
            Assert.False(GameSettings.Current.InvertLook);
            Assert.Equal(InputControl.Of(Key.Space), GameControls.Table.Find("Jump")!.Primary);
            Assert.Same(GameControls.Table, b.GetSystem<Vorn.Engine.Kits.InputKitSystem>().Bindings);
        }

        using (a.Enter())
        {
            // The level was set through GameManager and is read through the session: both must
            // show the same value.
            Assert.Equal(7, GameSession.Of(a).ChosenLevel);
            Assert.Equal(9, SaveData.Instance.Level);
            Assert.True(GameSettings.Current.InvertLook);
            Assert.NotSame(GameSession.Of(a), GameSession.Of(b));
        }
    }

    [Fact]
    public void OutsideEveryLoop_TheSessionViewsThrow_InsteadOfMakingAGame()
    {
        // The precondition of this test: with a loop entered, the views below would have a game to
        // answer for.
        Assert.Null(GameLoop.RunningOrNull);
        Assert.Throws<InvalidOperationException>(() => GameManager.Instance);
        Assert.Throws<InvalidOperationException>(() => SaveData.Instance);
    }
}
