/*
 * Checks how a level's result becomes stars, how results merge into the best figures per level,
 * and how those records are stored and shown. The star and merge rules run on plain objects. The
 * file tests go through Vorn_RecordsFile, and those that check what was written parse it into a
 * fresh LevelRecords, so figures still in memory cannot hide a bad write. The last two tests play
 * a level to its win and read the result from the controller, the panel and the level tiles.
 */
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Session;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>Stars and best figures per level, their own atomic file beside the save, and where they show.</summary>
public sealed class LevelRecordsTests : GameplayFixture
{
    /// <summary>
    /// The rows sit on both sides of each damage limit: 20 still earns three stars and 21 earns
    /// two, 50 still earns two and 51 earns one. A lost level earns none, even with every shot a
    /// hit and no damage.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 9, 0, 3)]
    [InlineData(true, 10, 9, 20, 3)]
    [InlineData(true, 10, 5, 20, 2)]   // accuracy 50 %: not the third star
    [InlineData(true, 10, 9, 21, 2)]
    [InlineData(true, 10, 9, 50, 2)]
    [InlineData(true, 10, 9, 51, 1)]
    [InlineData(true, 0, 0, 10, 3)]    // no shot fired: accuracy does not hold it back
    [InlineData(false, 10, 10, 0, 0)]
    public void Stars_ForAWin_FollowDamageAndAccuracy(bool won, int shots, int hits, int damage, int stars)
    {
        var r = new LevelResult { Won = won, Shots = shots, Hits = hits, Damage = damage, Seconds = 60f };
        Assert.Equal(stars, r.Stars);
    }

    /// <summary>
    /// The hits needed are summed over both forms. In the mixed rows that is 6 + 5 = 11 of 60
    /// shots, so 13 hits earn the third star and 10 do not. Damage is zero throughout, so only
    /// accuracy decides.
    /// </summary>
    [Theory]
    [InlineData(100, 12, 100, 3)]            // all the elephant's: its held guns land about one in ten
    [InlineData(100, 12, 0, 2)]              // the same share with the robot's careful shots is not enough
    [InlineData(60, 13, 50, 3)]              // 10 robot shots (6 to land) and 50 of the elephant's (5)
    [InlineData(60, 10, 50, 2)]
    public void TheThirdStar_HoldsEachFormsShotsToItsOwnShare(int shots, int hits, int elephantShots, int stars)
    {
        var r = new LevelResult { Won = true, Shots = shots, Hits = hits, ElephantShots = elephantShots, Damage = 0, Seconds = 60f };
        Assert.Equal(stars, r.Stars);
    }

    [Fact]
    public void ALevelFile_SetsItsOwnSharesForTheThirdStar()
    {
        // Only the elephant's share is given here, so the test also covers the fallback: the
        // robot's share must stay at the common ThreeStarAccuracy, and the partial entry must
        // raise no issue in the file's check.
        var file = LevelCatalog.Parse("""
            {
              "name": "Stars",
              "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
              "starAccuracy": { "elephant": 0.25 },
              "objectives": [ { "instruction": "Walk there", "kind": "reach", "position": [0, 0, -20] } ]
            }
            """, "level07.json");
        var level = LevelBuilder.Build(file, 7, new SceneObject(Loop, "Levels"), entities: false);

        Assert.Empty(file.Check.Issues);
        Assert.Equal(LevelResult.ThreeStarAccuracy, level.RobotStarAccuracy);
        Assert.Equal(0.25f, level.ElephantStarAccuracy);
    }

    [Fact]
    public void Records_KeepTheBestOfEachFigure_AcrossWins()
    {
        var records = new LevelRecords();
        // This win has 50 % accuracy and 40 damage, which makes two stars and leaves room for the
        // next win to improve on them.
        Assert.Equal(RecordNews.First, records.Take(4, new LevelResult { Won = true, Seconds = 80f, Shots = 10, Hits = 5, Damage = 40, Defeated = 2 }));
        var news = records.Take(4, new LevelResult { Won = true, Seconds = 95f, Shots = 10, Hits = 9, Damage = 10, Defeated = 3 });

        var r = records.Of(4)!;
        // The flags must match exactly. Time is absent because 95 s is slower than 80 s, and the
        // rise from two to three defeated is stored below without being announced as news.
        Assert.Equal(RecordNews.Stars | RecordNews.Accuracy | RecordNews.Damage, news);
        Assert.Equal(3, r.Stars);
        Assert.Equal(80f, r.BestTime);
        Assert.Equal(0.9f, r.BestAccuracy!.Value, 3);
        Assert.Equal(10, r.LeastDamage);
        Assert.Equal(3, r.MostDefeated);
        Assert.Equal(2, r.Wins);

        // A worse win takes nothing away.
        Assert.Equal(RecordNews.None, records.Take(4, new LevelResult { Won = true, Seconds = 200f, Shots = 10, Hits = 1, Damage = 90 }));
        // The win just taken is worth one star by itself, since 90 damage is over the limit of 50,
        // so a three here shows that the stored best was kept. A level with no record reads as
        // zero stars.
        Assert.Equal(3, records.StarsOf(4));
        Assert.Equal(0, records.StarsOf(5));
    }

    [Fact]
    public void RecordsFile_WrittenAndReadBack_BesideTheSave_AndTheSaveKeepsItsShape()
    {
        // Loading the progress first puts a save file on disk, which gives the comparison below a
        // text to hold against.
        Vorn_SaveLoad.LoadProgress();
        string save = File.ReadAllText(SavePath);
        Vorn_RecordsFile.Record(2, new LevelResult { Won = true, Seconds = 42.25f, Shots = 8, Hits = 6, Damage = 12, Defeated = 1 });

        Assert.Equal(Path.GetDirectoryName(SavePath), Path.GetDirectoryName(Vorn_RecordsFile.GetPath()));
        Assert.Equal(save, File.ReadAllText(SavePath));
        var read = new LevelRecords();
        Assert.True(Vorn_RecordsFile.TryParse(File.ReadAllText(Vorn_RecordsFile.GetPath()), read, out string why), why);
        var r = read.Of(2)!;
        Assert.Equal(3, r.Stars);
        // The time comes back to one decimal, so 42.25 s is read as 42.3. The accuracy is 6 / 8 =
        // 0.75.
        Assert.Equal(42.3f, r.BestTime, 2);
        Assert.Equal(0.75f, r.BestAccuracy!.Value, 3);
        Assert.Equal(12, r.LeastDamage);
        // A leftover temporary file beside the save would mean that the write was not carried
        // through to its end.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, ".*.tmp"));
    }

    /// <summary>
    /// Three ways to be unusable: JSON cut off midway, an array at the root, and an object without
    /// the expected levels. All must end the same way, with the text kept unchanged under the
    /// bad-copy suffix, a warning logged and no records loaded.
    /// </summary>
    [Theory]
    [InlineData("{ \"Levels\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Stars\": 3 }")]
    public void RecordsFile_ThatIsNoRecords_IsKeptAsBad_AndTheRecordsStartAgain(string text)
    {
        string path = Vorn_RecordsFile.GetPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var records = new LevelRecords();
        Vorn_RecordsFile.Load(records);

        Assert.Empty(records.Levels);
        Assert.Equal(text, File.ReadAllText(path + Vorn_RecordsFile.BadCopySuffix));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Level records file ", StringComparison.Ordinal));
    }

    [Fact]
    public void RecordsFile_BadEntries_AreLeftOut_AndTheRestIsKept()
    {
        // Entry 2 has more stars than can be earned, "x" is not a level number and entry 4 has a
        // negative time: three entries dropped, three warnings. Entry 5 stays, because a null
        // accuracy is allowed. One bad entry does not make the whole parse fail.
        string text = """
            { "Levels": {
              "1": { "Stars": 3, "BestTime": 70, "BestAccuracy": 0.8, "LeastDamage": 0, "MostDefeated": 1, "Wins": 2 },
              "2": { "Stars": 7, "BestTime": 70, "BestAccuracy": 0.8, "LeastDamage": 0, "MostDefeated": 1, "Wins": 1 },
              "x": { "Stars": 1, "BestTime": 70, "BestAccuracy": 0.8, "LeastDamage": 0, "MostDefeated": 1, "Wins": 1 },
              "4": { "Stars": 2, "BestTime": -5, "BestAccuracy": null, "LeastDamage": 0, "MostDefeated": 1, "Wins": 1 },
              "5": { "Stars": 1, "BestTime": 99.5, "BestAccuracy": null, "LeastDamage": 60, "MostDefeated": 0, "Wins": 1 }
            } }
            """;
        var records = new LevelRecords();
        Assert.True(Vorn_RecordsFile.TryParse(text, records, out _));

        Assert.Equal([1, 5], records.Levels.Keys);
        Assert.Null(records.Of(5)!.BestAccuracy);
        Assert.Equal(3, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Level records: the entry", StringComparison.Ordinal)));
    }

    [Fact]
    public void RecordsFile_ThatCannotBeRead_IsLeftAlone_AndNothingIsWrittenOverIt()
    {
        string path = Vorn_RecordsFile.GetPath();
        Directory.CreateDirectory(path); // a folder where the file should be
        // Record takes no records argument, so the shared instance is used here to see what it
        // changes in memory while writing is blocked.
        var records = LevelRecords.Instance;
        Vorn_RecordsFile.Load(records);
        Assert.True(Vorn_RecordsFile.WritesBlocked);

        Vorn_RecordsFile.Record(1, new LevelResult { Won = true, Seconds = 10f });
        Assert.True(Directory.Exists(path));
        // No shots and no damage make this win worth three stars.
        Assert.Equal(3, records.StarsOf(1)); // kept for the run
    }

    [Fact]
    public void ResetOfTheProgress_EmptiesTheRecords()
    {
        Vorn_RecordsFile.Record(3, new LevelResult { Won = true, Seconds = 10f });
        Vorn_RecordsFile.Reset();

        var read = new LevelRecords();
        // The file must still parse after the reset: it is left as valid records with no levels in
        // it, and the records in memory are emptied with it.
        Assert.True(Vorn_RecordsFile.TryParse(File.ReadAllText(Vorn_RecordsFile.GetPath()), read, out _));
        Assert.Empty(read.Levels);
        Assert.Equal(0, Vorn_RecordsFile.Current.StarsOf(3));
    }

    /// <summary>
    /// Level 1's fire drill has the player shoot at nothing in particular: those shots are
    /// practice, and only the shots of the mission count in the level's accuracy.
    /// </summary>
    [Fact]
    public void ShotsOfTheTrainingDrills_AreLeftOutOfTheLevelsAccuracy()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var hands = new Vorn.Game.Tests.Play.PlayerHands();
        Loop.AddInputFeeder(hands);
        // The second mouse button brings the robot into aiming, which the assertion below confirms
        // before any shot is counted.
        hands.Click(1);
        Frames(10);
        Assert.True(Vorn.Game.Player.aimNshoot.Aiming);
        // The fifteen frames after each click, a quarter of a second, give every click time to
        // become a shot of its own; the exact counts below depend on that.
        void Shoot(int n)
        {
            for (int i = 0; i < n; i++)
            {
                hands.Click(0);
                Frames(15);
            }
        }

        // Three shots while the drills run, then the drills end as they do after the last message.
        Shoot(3);
        var tutorial = SceneObject.FindFirstObjectOfType<GameTutorial>()!;
        // An index one past the last instruction is what ends the drills, so the test need not
        // play each of them.
        tutorial.StartCoroutine(tutorial.ShowNextMsg(tutorial.Instruction.Length));
        Seconds(GameTutorial.MessageGap + 0.5f);
        Assert.Equal(3, c.PracticeShots.Shots);

        // Two more in the mission, then the rest of the objectives done: two shots count.
        Shoot(2);
        // Objectives are completed a second apart until the win shows, whichever comes first: the
        // panel or the result. The wait after the loop covers the win delay, so that the result is
        // there to read.
        while (!c.Game_Elements.LevelComplete!.ActiveSelf && c.Result == null)
        {
            GameManager.Instance.TaskComplete();
            Seconds(1f);
        }

        Seconds(c.GameWinDelay + 0.5f);
        Assert.True(c.Result!.Won);
        // Five shots were fired in all; the three practice shots are taken off.
        Assert.Equal(2, c.Result.Shots);
    }

    [Fact]
    public void WonLevel_ShowsItsFiguresAndStars_AndLevelSelectionShowsTheStars()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var brute = SceneObject.FindFirstObjectOfType<Vorn.Game.Enemies.BaseBehaviour>()!;
        // These five seconds are also the lower bound for the level's time checked further down.
        Seconds(5f);
        for (int hit = 0; hit < 10 && !brute.IsDead; hit++)
        {
            brute.SceneObject.SendMessage("ApplyDamage", 20f);
        }

        // The win follows the brute's death only after its own delay and then the controller's, so
        // both are waited out with half a second to spare.
        Seconds(brute.DelayTime + c.GameWinDelay + 0.5f);
        var panel = c.Game_Elements.LevelComplete!;
        Assert.True(panel.ActiveSelf);
        var figures = panel.GetComponent<LevelFigures>()!;
        var r = c.Result!;
        Assert.True(r.Won);
        Assert.Equal(1, r.Defeated);
        Assert.InRange(r.Seconds, 5f, 20f);
        Assert.Equal(LevelFigures.Clock(r.Seconds), figures.Time!.Value);
        Assert.Equal("1", figures.Defeated!.Value);
        Assert.Equal(r.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), figures.Damage!.Value);
        Assert.Equal("First win of this level", figures.Best!.Value);
        for (int i = 0; i < 3; i++)
        {
            // Stars light from the left: with two earned, indexes 0 and 1 are lit and 2 is not.
            Assert.Equal(i < r.Stars ? LevelFigures.Lit : LevelFigures.Unlit, figures.Stars[i]!.Color);
        }

        Assert.Equal(r.Stars, Vorn_RecordsFile.Current.StarsOf(3));

        Loop.LoadSceneNow("LevelSelection");
        Frames(3);
        var tiles = new List<LevelTileStars>();
        foreach (var o in Loop.Scenes.Active.Objects)
        {
            if (o.GetComponent<LevelTileStars>() is { } t)
            {
                tiles.Add(t);
            }
        }

        // Single also fails when a level has no tile or more than one. Level 1 was not won here,
        // so its tile must show none.
        Assert.Equal(r.Stars, tiles.Single(t => t.Level == 3).Shown);
        Assert.Equal(0, tiles.Single(t => t.Level == 1).Shown);
    }
}
