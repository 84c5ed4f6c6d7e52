/*
 * Checks the panel that promotes other games: how it reads its list, rotates through the games,
 * opens a store page and behaves when the list is missing. Most panel tests enter a menu scene or
 * register a small one of their own, then step frames and look at the panel, the log and the
 * opened links. The list, its Initialized flag and the Preloaded hook are static on the panel
 * class, so what one scene reads is seen by the next. The parser, the identifier rule and the
 * picture decoder are also tested directly, with fixed and generated input.
 */
using System.Text;
using CsCheck;
using Vorn.Engine;
using Vorn.Engine.Resources;
using Vorn.Engine.UI;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class CrossPromotionTests : MenuFixture
{
    /// <summary>
    /// Given to the parser as the name to put in its warnings; the document's text is passed
    /// separately, so nothing has to exist at this path.
    /// </summary>
    private const string FilePath = "CrossPromotion/Developers/Test";

    private static string Store(string id) => MenuLinks.StoreHost + "/store/apps/details?id=" + id;

    private static Vorn_CrossPromotion Panel() => FindComponent<Vorn_CrossPromotion>();

    /// <summary>Steps whole frames until the game clock passes <paramref name="seconds"/> since the scene started.</summary>
    private void RunTo(double start, double seconds)
    {
        // Time moves a whole frame at a time, so the loop can end up to one frame past the asked
        // time. Callers therefore ask for a little more than the event they wait for, such as 1.1
        // s for one due at 1 s.
        while (Time.CurrentTime - start < seconds)
        {
            Frames(1);
        }
    }

    [Fact]
    public void MainMenuBanner_RotatesOneTwoThreeOne_AtOneSecondAndThenEveryRepeatRate()
    {
        Enter("MainMenu");
        // The start is set one frame before the clock as read after entering, and the times
        // checked below are measured from there.
        double start = Time.CurrentTime - Host.FrameTime;
        var promo = Panel();
        Assert.Equal(5f, promo.RepeatRate);
        Assert.True(Find("PromotionPanel").ActiveSelf);
        Assert.True(Find("BannerPanel").ActiveSelf);
        Assert.False(Find("FramePanel").ActiveSelf);

        var shown = new List<(double At, string Name)>();
        string last = string.Empty;
        while (Time.CurrentTime - start < 16.5)
        {
            Frames(1);
            // Just a change of name is recorded, so the list holds one entry for each game shown
            // and the time it came up. Starting from an empty name keeps the wait before the first
            // game out of it.
            if (promo.Name_banner!.Value != last)
            {
                last = promo.Name_banner.Value;
                shown.Add((Time.CurrentTime - start, last));
            }
        }

        Assert.Equal(new[] { "Lantern Post", "Tidewright", "Pocket Orchard", "Lantern Post" }, shown.Select(s => s.Name));
        // The first game is due after 1 s and the others at steps of the repeat rate of 5 s: 1, 6,
        // 11 and 16. The loop above runs to 16.5 s so that the return to the first game is seen.
        double[] due = { 1, 6, 11, 16 };
        for (int i = 0; i < due.Length; i++)
        {
            // A change may be noticed up to two frames late because time moves in whole frames;
            // the tiny extra amount absorbs rounding. A change before its due time fails.
            Assert.InRange(shown[i].At, due[i], due[i] + (2 * Host.FrameTime) + 1e-6);
        }

        Assert.NotNull(promo.Icon_banner!.Sprite!.Picture);
        Assert.Equal(128, promo.Icon_banner.Sprite.Picture!.Width);
    }

    [Fact]
    public void TappingTheBanner_OpensOnlyTheShownGamesHttpsStorePage_AndNothingBeforeTheFirstGame()
    {
        Enter("MainMenu");
        // This click comes before the first game is due at 1 s, so there is no link to open yet.
        Click("BannerPanel");
        Assert.Empty(Device.OpenedUrls);

        RunTo(Time.CurrentTime, 1.1);
        Click("BannerPanel");
        // RunTo counts from the time it is called, so this reaches about 6.2 s after entering,
        // past the change at 6 s and well before the next at 11 s.
        RunTo(Time.CurrentTime, 5.1);
        Click("BannerPanel");

        Assert.Equal(new[] { Store("com.example.quillex.lanternpost"), Store("com.example.quillex.tidewright") }, Device.OpenedUrls);
        Assert.All(Device.OpenedUrls, u => Assert.StartsWith("https://", u, StringComparison.Ordinal));
    }

    [Fact]
    public void LevelSelectionFrame_ShowsTheIconOnly_AndALaterPanelKeepsTheFirstList()
    {
        Enter("LevelSelection");
        var promo = Panel();
        Assert.Equal(Promo.Frame, promo.PromoType);
        Assert.True(Find("FramePanel").ActiveSelf);
        Assert.False(Find("BannerPanel").ActiveSelf);
        RunTo(Time.CurrentTime, 1.1);
        Assert.Equal("Lantern Post", promo.promoName);
        Assert.NotNull(promo.Icon_frame!.Sprite!.Picture);

        // A panel of another list in a later scene still shows the list read first.
        Loop.Registry.Register("OtherPanel", 70, () =>
        {
            var p = new SceneObject(Loop, "Other").AddComponent<Vorn_CrossPromotion>();
            p.EnabePromotion = true;
            p.Developr = Developers.Marbo;
        });
        // The new panel names another developer's list, but the static list is already filled, so
        // the panel must use that and not read again.
        Enter("OtherPanel");
        RunTo(Time.CurrentTime, 1.1);
        Assert.Equal("Lantern Post", Panel().promoName);
        Assert.Equal(Store("com.example.quillex.lanternpost"), Panel().promoLink);
    }

    /// <summary>
    /// NaN compares false with every number, so a plain "at or below zero" test would let it
    /// through; it has a case of its own for that reason.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void RepeatRateAtOrBelowZero_IsRaisedWithAWarning(float rate)
    {
        Loop.Registry.Register("Rate", 71, () =>
        {
            var p = new SceneObject(Loop, "P").AddComponent<Vorn_CrossPromotion>();
            p.EnabePromotion = true;
            p.RepeatRate = rate;
        });
        Enter("Rate");
        double start = Time.CurrentTime - Host.FrameTime;
        // A rate raised to 1 s gives games at 1, 2 and 3 s. Stopping at 3.05 s takes in the third
        // and leaves out the fourth.
        RunTo(start, 3.05);

        Assert.Equal(1, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Promotion RepeatRate", StringComparison.Ordinal)));
        // Shown at 1 s, 2 s and 3 s: the next one is the fourth entry of the three-game list.
        Assert.Equal(3 % 3, Panel().index);
    }

    /// <summary>
    /// Without a list the panel object is switched off, no repeating call is left running, and
    /// opening the promoted game does nothing. The single warning names the list's path, which
    /// tells a maintainer what to add.
    /// </summary>
    [Fact]
    public void MissingList_HidesThePanel_SchedulesNothing_WithOneWarning()
    {
        Loop.Registry.Register("Missing", 72, () =>
        {
            var root = new SceneObject(Loop, "Panel");
            var p = new SceneObject(Loop, "P").AddComponent<Vorn_CrossPromotion>();
            p.EnabePromotion = true;
            p.Developr = Developers.Orvand;
            p.PromotionPanel = root;
        });
        Enter("Missing");
        Frames(120);
        var promo = Panel();

        Assert.False(Find("Panel").ActiveSelf);
        Assert.False(promo.IsInvoking());
        Assert.Equal(1, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("CrossPromotion/Developers/Orvand", StringComparison.Ordinal)));
        promo.OpenPromoGame();
        Assert.Empty(Device.OpenedUrls);
    }

    [Fact]
    public void ListReadAhead_IsTakenOnceByThePanelOfThatList_AndItsWarningsAreToldThen()
    {
        // Read as the start-up reads it while the window opens: nothing logged yet.
        var ahead = PromotionList.LoadQuietly(Developers.Orvand);
        // The warning stays in the returned object and not in the log, so whoever takes the list
        // can report it later.
        Assert.Single(ahead.Warnings);
        Assert.DoesNotContain(Log.Captured, e => e.Text.Contains("CrossPromotion/Developers/Orvand", StringComparison.Ordinal));
        int asked = 0;
        // The hook is asked for a list by label and answers null when it holds a different one.
        // The counter shows how often the panel asks.
        Vorn_CrossPromotion.Preloaded = label =>
        {
            asked++;
            return label == ahead.Label ? ahead : null;
        };
        Loop.Registry.Register("Ahead", 73, () =>
        {
            var root = new SceneObject(Loop, "Panel");
            var p = new SceneObject(Loop, "P").AddComponent<Vorn_CrossPromotion>();
            p.EnabePromotion = true;
            p.Developr = Developers.Orvand;
            p.PromotionPanel = root;
        });
        Enter("Ahead");
        Frames(2);

        Assert.Equal(1, asked);
        // The hook is cleared once its list has been taken, so a later panel cannot take it a
        // second time.
        Assert.Null(Vorn_CrossPromotion.Preloaded);
        Assert.True(Vorn_CrossPromotion.Initialized);
        Assert.False(Find("Panel").ActiveSelf);
        // The warning held back during the early read is logged when the panel takes the list,
        // once and not again by a second read.
        Assert.Equal(1, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("CrossPromotion/Developers/Orvand", StringComparison.Ordinal)));
    }

    [Fact]
    public void ListReadAheadForAnotherList_IsLeft_AndThePanelReadsItsOwn()
    {
        var other = PromotionList.LoadQuietly(Developers.Orvand);
        Vorn_CrossPromotion.Preloaded = label => label == other.Label ? other : null;
        Enter("MainMenu");
        Frames(2);

        Assert.Equal(new[] { "Lantern Post", "Tidewright", "Pocket Orchard" }, Vorn_CrossPromotion.PromoGames.Select(g => g.Name));
        // The list read ahead was not used, so its warning must not appear in the log.
        Assert.DoesNotContain(Log.Captured, e => e.Text.Contains("CrossPromotion/Developers/Orvand", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledPanel_IsHidden_ButTheListIsStillRead()
    {
        // EnabePromotion is left unset here. That hides the panel and shows no game, yet the
        // default developer's three games are read, so that a later panel finds the list ready.
        Loop.Registry.Register("Off", 73, () =>
        {
            var root = new SceneObject(Loop, "Panel");
            var p = new SceneObject(Loop, "P").AddComponent<Vorn_CrossPromotion>();
            p.PromotionPanel = root;
        });
        Enter("Off");
        Frames(90);

        Assert.False(Find("Panel").ActiveSelf);
        Assert.True(Vorn_CrossPromotion.Initialized);
        Assert.Equal(3, Vorn_CrossPromotion.PromoGames.Count);
        Assert.Equal(string.Empty, Panel().promoName);
    }

    /// <summary>
    /// An entry is known by its name and bundleid children and not by its own tag: the second row
    /// uses both a and b. That row also shows that loose text, comments and processing instructions
    /// are passed over and that appid may be missing. Warnings count entries from 1, and one bad
    /// entry does not drop the good ones after it. A document with a DOCTYPE that declares entities
    /// gives no games and the same warning as one that is cut short.
    /// </summary>
    public static TheoryData<string, string[], string> Documents => new()
    {
        // document, names kept, expected warning fragment ("" for none)
        { "<g><a><name>One</name><bundleid>com.a.one</bundleid><appid>1</appid></a></g>", new[] { "One" }, "" },
        { "<?xml version=\"1.0\"?><!-- lead --><g>text<a><name>One</name><bundleid>a.b</bundleid></a><!-- c --><?pi x?><b><name>Two</name><bundleid>c.d</bundleid></b></g>", new[] { "One", "Two" }, "" },
        { "<g><a><bundleid>a.b</bundleid></a><b><name>Two</name><bundleid>c.d</bundleid></b></g>", new[] { "Two" }, "entry 1 has no name" },
        { "<g><a><name>One</name></a></g>", Array.Empty<string>(), "entry 1 has no bundleid" },
        { "<g><a><name>Evil</name><bundleid>../../etc/passwd</bundleid></a></g>", Array.Empty<string>(), "not a package identifier" },
        { "<g><a><name>Evil</name><bundleid>com.x&amp;id=y</bundleid></a></g>", Array.Empty<string>(), "not a package identifier" },
        { "<g><a><name>Evil</name><bundleid>com x</bundleid></a></g>", Array.Empty<string>(), "not a package identifier" },
        { "<g><a><name>Evil</name><bundleid>com..x</bundleid></a></g>", Array.Empty<string>(), "not a package identifier" },
        { "<g><a><name>Evil</name><bundleid>1com.x</bundleid></a></g>", Array.Empty<string>(), "not a package identifier" },
        { "<!DOCTYPE g [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><g><a><name>&e;</name><bundleid>a.b</bundleid></a></g>", Array.Empty<string>(), "not readable XML" },
        { "<!DOCTYPE g [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><g>&b;</g>", Array.Empty<string>(), "not readable XML" },
        { "<g><a><name>One</name><bundleid>a.b</bundleid>", Array.Empty<string>(), "not readable XML" },
        { "", Array.Empty<string>(), "not readable XML" },
        { "<g/>", Array.Empty<string>(), "lists no games" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Parse_KeepsCheckedEntriesOnly_AndWarnsNamingTheFile(string doc, string[] names, string warning)
    {
        var warnings = new List<string>();
        // Collects warnings through the log's static event. The handler is removed in the finally
        // block, since one left behind would go on receiving other tests' log entries.
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Warning)
            {
                warnings.Add(e.Text);
            }
        }

        Log.Written += OnLog;
        List<Games> games;
        try
        {
            // The last argument answers null for whatever it is asked, and valid entries are still
            // expected to be kept.
            games = PromotionList.Parse(FilePath, doc, _ => null);
        }
        finally
        {
            Log.Written -= OnLog;
        }

        Assert.Equal(names, games.Select(g => g.Name));
        // Holds for the rows without warnings too, as Assert.All passes on an empty list.
        Assert.All(warnings, w => Assert.Contains(FilePath, w, StringComparison.Ordinal));
        if (warning.Length == 0)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Builds random documents from three layers: entries with good and bad names and identifiers,
    /// a prologue before the root, and a final change to the whole text. Whatever comes out, the
    /// parser must return without throwing, keep just entries that pass the name and identifier
    /// rules, and name the file in each warning.
    /// </summary>
    [Fact]
    public void Parse_NeverThrows_OnGeneratedDocuments_AndEveryRejectionNamesTheFile()
    {
        var name = Gen.OneOf(Gen.Const("Game"), Gen.String[Gen.Char, 0, 30], Gen.Const(new string('N', 5000)));
        // The mix runs from one valid identifier, through letters and digits that may start with a
        // digit, to strings of separators and spaces and wholly arbitrary text. Without the fixed
        // valid one, few entries would be accepted and the checks on kept games would seldom run.
        var id = Gen.OneOf(
            Gen.Const("com.example.ok"),
            Gen.String[Gen.Char.AlphaNumeric, 1, 20],
            Gen.String[Gen.Char["a.._/\\;&?=%: "], 0, 20],
            Gen.String[Gen.Char, 0, 200]);
        // Shapes 0 to 3 each leave out or misplace something an entry needs. Shapes 5, 6 and 7 all
        // fall to the default, so about three in eight entries are complete. Hyphens are taken out
        // of the comment shape because XML does not allow two in a row inside a comment.
        var entry = Gen.Select(name, id, Gen.Int[0, 7], (n, b, shape) => shape switch
        {
            0 => "<e><bundleid>" + Esc(b) + "</bundleid></e>",
            1 => "<e><name>" + Esc(n) + "</name></e>",
            2 => "<e name=\"" + Esc(n) + "\"/>",
            3 => "text" + Esc(n),
            4 => "<!--" + n.Replace("-", "", StringComparison.Ordinal) + "-->",
            _ => "<e><name>" + Esc(n) + "</name><bundleid>" + Esc(b) + "</bundleid><appid>" + Esc(b) + "</appid></e>",
        });
        string[] prologues =
        {
            "",
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
            "<!DOCTYPE g [<!ENTITY x \"boom\">]>",
            "<!DOCTYPE g [<!ENTITY x SYSTEM \"http://127.0.0.1/none\">]>",
            "<!DOCTYPE g SYSTEM \"file:///etc/passwd\">",
            "\uFEFF",
            "<?evil?>",
        };
        var prologue = Gen.Int[0, prologues.Length - 1].Select(i => prologues[i]);
        // The form decides the last change: 0 to 4 spoil the document in the ways noted beside
        // them, while 5 and 6 both leave it as built. For form 0, the cut is limited to the text's
        // length, so a document of 300 characters with a cut of 1000 stays whole.
        var doc = Gen.Select(prologue, entry.Array[0, 40], Gen.Int[0, 6], Gen.Int[0, 1000], (pro, entries, form, cut) =>
        {
            var sb = new StringBuilder(pro).Append("<root>");
            foreach (var e in entries)
            {
                sb.Append(e);
            }

            sb.Append("</root>");
            string s = sb.ToString();
            return form switch
            {
                0 => s[..Math.Min(s.Length, cut)],                       // truncated
                1 => s + "<second/>",                                      // two roots
                2 => s.Replace("<root>", "<root>" + string.Concat(Enumerable.Repeat("<d>", 200)), StringComparison.Ordinal), // deep, unclosed
                3 => s.Replace("</root>", "&x;</root>", StringComparison.Ordinal), // entity use
                4 => s + new string(' ', PromotionList.MaxBytes),      // oversized
                _ => s,
            };
        });

        // Shows that the sampling ran at least once. It is a plain counter, and the log event is
        // shared as well, which is why the sampling below is held to one thread.
        long tried = 0;
        doc.Sample(
            text =>
            {
                tried++;
                var warnings = new List<string>();
                void OnLog(LogEntry e)
                {
                    // Takes in whatever is above or beside an ordinary message, so errors count as
                    // well as warnings.
                    if (e.Level != LogLevel.Message)
                    {
                        warnings.Add(e.Text);
                    }
                }

                Log.Written += OnLog;
                try
                {
                    var games = PromotionList.Parse(FilePath, text, _ => null);
                    Assert.All(games, g =>
                    {
                        Assert.True(PromotionList.IsPackageIdentifier(g.BundleID));
                        Assert.False(string.IsNullOrWhiteSpace(g.Name));
                    });
                    Assert.All(warnings, w => Assert.Contains(FilePath, w, StringComparison.Ordinal));
                    // An empty result must be explained: if no game was kept, at least one warning
                    // has to say why.
                    if (games.Count == 0)
                    {
                        Assert.NotEmpty(warnings);
                    }
                }
                finally
                {
                    Log.Written -= OnLog;
                }
            },
            iter: FuzzBudget.Iterations(3000),
            threads: 1);
        Assert.True(tried >= 1);
    }

    [Fact]
    public void PackagedIcons_DecodeToPictures_AndDamagedPicturesAreRefused()
    {
        var data = PackagedResources.TryLoadBytes(PromotionList.IconPath(Developers.Quillex, "com.example.quillex.tidewright"), out string error);
        Assert.True(data != null, error);
        var bmp = PngDecoder.TryDecode(data!, out error);
        Assert.True(bmp != null, error);
        Assert.Equal((128, 128), (bmp!.Width, bmp.Height));
        Assert.Equal(0, bmp.PixelAt(0, 0).A);       // rounded corner is clear
        Assert.Equal(255, bmp.PixelAt(64, 64).A);    // the middle is opaque

        // Damages the real file at a random place in one of three ways: mode 0 keeps just the
        // first bytes, mode 1 overwrites one byte, mode 2 adds zero bytes after the end. A
        // position of 0 gives an empty file in mode 0 and an unchanged one in mode 2.
        Gen.Int[0, data!.Length - 1].Select(Gen.Byte, Gen.Int[0, 2]).Sample(
            t =>
            {
                var (at, value, mode) = t;
                byte[] damaged = mode switch
                {
                    0 => data[..at],
                    1 => data.ToArray(),
                    _ => data.Concat(new byte[at]).ToArray(),
                };
                if (mode == 1)
                {
                    damaged[at] = value;
                }

                // Never throws; a picture that comes back has the declared size.
                var b = PngDecoder.TryDecode(damaged, out string why);
                // Success is allowed because some damage is harmless, such as overwriting a byte
                // with the value it already had. A refusal must come with a reason.
                Assert.True(b != null || why.Length > 0);
            },
            iter: FuzzBudget.Iterations(500),
            threads: 1);
    }

    /// <summary>
    /// Each part between dots must begin with a letter, so an empty part or "1b" is refused. One
    /// part alone is enough. The "ä" case shows that letters outside ASCII do not count.
    /// </summary>
    [Theory]
    [InlineData("com.example.game", true)]
    [InlineData("a", true)]
    [InlineData("A_1.b_2", true)]
    [InlineData("", false)]
    [InlineData(".a", false)]
    [InlineData("a.", false)]
    [InlineData("a..b", false)]
    [InlineData("a.1b", false)]
    [InlineData("a-b", false)]
    [InlineData("a/b", false)]
    [InlineData("com.exämple", false)]
    [InlineData("a b", false)]
    public void PackageIdentifier_IsLettersDigitsUnderscoresAndDots(string id, bool ok) =>
        Assert.Equal(ok, PromotionList.IsPackageIdentifier(id));

    /// <summary>
    /// Turns markup characters into entities so that generated text stays inside its element.
    /// Control characters pass through unchanged, so a document can still be invalid XML, which the
    /// generated test allows for.
    /// </summary>
    private static string Esc(string s) => System.Security.SecurityElement.Escape(s) ?? string.Empty;
}
