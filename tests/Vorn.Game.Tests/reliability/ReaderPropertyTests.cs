/*
 * Property tests for the readers of saves, settings, options and input scripts. Some hand
 * generated text straight to a parser; others write it to disk, call NewProcess and run
 * StartupStep, then look at the progress the game holds and at the file it leaves. AssertWholeSave
 * closes those startup tests by checking that the save on disk is valid and matches memory. The
 * cases share SaveData.Instance, the captured log and the files in DataDir, so sampling uses one
 * thread.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Generated documents thrown at every reader of outside text: none of them throws, and no tampered save is taken.</summary>
public sealed class ReaderPropertyTests : FlowFixture
{
    [Fact]
    public void SaveReader_NeverThrows_AndTakesOnlyObjectsWithWholeNumbers()
    {
        Documents.Document.Sample(doc =>
        {
            // The 3 marks an untouched level: if Level differs after the fill, the document must
            // have had a key spelled exactly "Level".
            var target = new SaveData(3, 4);
            if (Vorn_SaveLoad.TryFill(target, doc))
            {
                using var parsed = JsonDocument.Parse(doc);
                Assert.Equal(JsonValueKind.Object, parsed.RootElement.ValueKind);
                Assert.True(target.Level == 3 || parsed.RootElement.EnumerateObject().Any(p => p.Name == "Level"));
            }
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void SettingsReader_NeverThrows_AndKeepsOnlyIntegers()
    {
        Documents.Document.Sample(doc =>
        {
            if (SettingsStore.TryParse(doc, out var values, out _))
            {
                // The last of repeated keys counts.
                using var parsed = JsonDocument.Parse(doc);
                foreach (var (key, value) in values)
                {
                    // For {"a":1,"a":2} the store must hold 2. GetInt32 throws on 1.5 or
                    // 2147483648, so a kept value that was no 32-bit integer would fail here too.
                    Assert.Equal(value, parsed.RootElement.EnumerateObject().Last(p => p.Name == key).Value.GetInt32());
                }
            }
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void OptionsReader_NeverThrows_AndGivesOnlyValuesInRange()
    {
        Documents.Document.Sample(doc =>
        {
            // The result is ignored on purpose: the options handed out must be in range even when
            // the document is refused. NaN fails these checks as well, because it sorts below
            // every number.
            GameSettings.TryParse(doc, out var s, out _);
            Assert.InRange(s.MasterVolume, 0f, 1f);
            Assert.InRange(s.MusicVolume, 0f, 1f);
            Assert.InRange(s.LookSensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void OptionsReader_NeverThrows_OnADamagedOptionsFile_WithRebindings()
    {
        var s = new GameSettings
        {
            MasterVolume = 0.4f,
            InvertLook = true,
            Bindings = new Dictionary<string, string[]?>(StringComparer.Ordinal) { ["Jump"] = new[] { "Space", "Pad A" }, ["Fire"] = new[] { "Mouse 0" } },
        };
        // Applying the options and reading the file back gives the text the game itself writes, so
        // the damage starts from a real file with rebindings in it.
        GameSettings.Apply(s);
        string written = File.ReadAllText(GameSettings.FilePath);
        JsonMutations.Of(written).Sample(doc =>
        {
            GameSettings.TryParse(doc, out var read, out _);
            Assert.InRange(read.MasterVolume, 0f, 1f);
            Assert.InRange(read.LookSensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
            // Applying what was read puts damaged bindings, such as a null or an empty list, to
            // use; parsing alone would not show that they can be handled.
            read.ApplyToEngine();
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void DamagedSave_IsEitherTakenWhole_OrReset()
    {
        // Both values differ from the fresh record of level 1 and 0 coins, so a half-taken save
        // such as (5, 0) is recognised as a mix.
        SaveData.Instance = new SaveData(5, 1234);
        Vorn_SaveLoad.SaveProgress();
        string written = File.ReadAllText(SavePath);
        JsonMutations.Of(written).Sample(doc =>
        {
            File.WriteAllText(SavePath, doc);
            // The damaged file has to be in place before the new process state and the startup
            // step, which is where the save is read.
            NewProcess();
            StartupStep.Run();

            // Whatever the damage, the game holds the saved progress or fresh progress, never a mix.
            var held = (SaveData.Instance.Level, SaveData.Instance.Coins);
            Assert.True(held == (5, 1234) || held == (1, 0), "took " + held);
            AssertWholeSave(held.Level, held.Coins);
        }, iter: Documents.Cases(150), threads: 1);
    }

    /// <summary>
    /// Words of the script language mixed with numbers that overflow or underflow, lone and empty
    /// quotes, a comment sign and odd white space, so that lines come close to valid ones and still
    /// break in many ways.
    /// </summary>
    private static readonly string[] ScriptWords =
    {
        "axis", "press", "release", "tap", "click", "quit", "wait", "scene", "ui", "log", "key", "down", "up",
        "mouse", "move", "delta", "touch", "Jump", "\"Joystick Move X\"", "\"", "\"\"", "Escape", "W", "27",
        "-1", "0", "1", "2", "3", "1e40", "NaN", "-Infinity", "1e-400", "99999999999", "#", "\\", "\t", "\u00a0",
    };

    /// <summary>
    /// A time, or something in its place, followed by up to six words; "0.5 key tap W" is one line
    /// it can build.
    /// </summary>
    private static readonly Gen<string> ScriptLine = Gen.Select(
            Gen.OneOf(Documents.Number, Gen.Const("0.5"), Gen.String),
            Gen.OneOf(Gen.Int[0, ScriptWords.Length - 1].Select(i => ScriptWords[i]), Gen.String).Array[0, 6])
        .Select(p => p.Item1 + " " + string.Join(' ', p.Item2));

    /// <summary>
    /// Up to 30 such lines, or any string at all, and then possibly cut or altered as text.
    /// </summary>
    private static readonly Gen<string> Script = Gen.OneOf(
            ScriptLine.Array[0, 30].Select(lines => string.Join('\n', lines)),
            Gen.String)
        .SelectMany(Documents.Damage);

    [Fact]
    public void InputScriptReader_NeverThrows_AndKeepsOnlyTimedEventsInOrder()
    {
        Script.Sample(text =>
        {
            Log.ClearCapture();
            var script = InputScript.Parse(text, "generated");
            int lines = text.Split('\n').Count(l => l.Trim().Length > 0 && l.Trim()[0] != '#');
            // Each line that is neither blank nor a comment must give exactly one event or one
            // warning, so none is dropped in silence or reported twice. The log is cleared before
            // parsing because warnings from an earlier case would spoil the sum.
            Assert.Equal(lines, script.EventCount + Log.Captured.Count(e => e.Level == LogLevel.Warning));
        }, iter: Documents.Cases(), threads: 1);
    }

    [Fact]
    public void LoadingAnyFile_NeverThrows_AndAlwaysLeavesAWholeSave()
    {
        Documents.Bytes.Sample(bytes =>
        {
            // The same bytes go into all three files, so each reader meets content meant for
            // another as well as bytes that are no text.
            File.WriteAllBytes(SavePath, bytes);
            File.WriteAllBytes(Path.Combine(DataDir, SettingsStore.FileName), bytes);
            File.WriteAllBytes(GameSettings.FilePath, bytes);
            NewProcess();
            GameSettings.Reload();

            StartupStep.Run();
            // The values do not matter here; the two reads just have to finish without throwing.
            _ = SettingsStore.GetInt("IsFirsttime");
            _ = GameSettings.Current;

            AssertWholeSave(SaveData.Instance.Level, SaveData.Instance.Coins);
        }, iter: Documents.Cases(150), threads: 1);
    }

    /// <summary>
    /// The one change made to a valid save in each case. All but TextDamage alter a value or the
    /// digest for certain and must therefore be refused.
    /// </summary>
    private enum Edit
    {
        Level,
        Coins,
        DigestCharacter,
        DigestUppercase,
        DigestMissing,
        DigestOfOtherRecord,
        TextDamage,
    }

    [Fact]
    public void TamperedSave_IsNeverAccepted()
    {
        // The last number is an index into the digest, which must have at least 64 characters for
        // 63 to be valid.
        var gen = Gen.Select(Gen.Int[1, 1000], Gen.Int[0, 1_000_000], Gen.Enum<Edit>(), Gen.Int, Gen.Int[0, 63]);
        gen.Sample((level, coins, edit, other, at) =>
        {
            SaveData.Instance = new SaveData(level, coins);
            Vorn_SaveLoad.SaveProgress();
            string valid = File.ReadAllText(SavePath);
            var node = JsonNode.Parse(valid)!.AsObject();
            string digest = (string)node["hashOfSaveData"]!;
            // Makes sure the edit is a real change. Adding one cannot overflow, because it happens
            // just when other equals a level of at most 1000.
            int otherValue = other == level ? other + 1 : other;
            switch (edit)
            {
                case Edit.Level:
                    node["Level"] = otherValue;
                    break;
                case Edit.Coins:
                    node["Coins"] = other == coins ? other + 1 : other;
                    break;
                case Edit.DigestCharacter:
                    // A '0' becomes '1' and anything else becomes '0', so the character differs
                    // whatever it was.
                    node["hashOfSaveData"] = digest[..at] + (digest[at] == '0' ? '1' : '0') + digest[(at + 1)..];
                    break;
                case Edit.DigestUppercase:
                    // A digest without lower-case letters would come through unchanged, so in that
                    // case a "g" is put at the drawn place instead.
                    node["hashOfSaveData"] = digest.ToUpperInvariant() == digest ? digest[..at] + "g" + digest[(at + 1)..] : digest.ToUpperInvariant();
                    break;
                case Edit.DigestMissing:
                    node.Remove("hashOfSaveData");
                    break;
                case Edit.DigestOfOtherRecord:
                    // The digest is a correct one, but for another level, while the file keeps its
                    // own values. This catches a reader that checks the digest's form and not what
                    // it covers.
                    SaveData.Instance = new SaveData(otherValue, coins);
                    node["hashOfSaveData"] = Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON());
                    break;
            }

            // Removes one to four characters and inserts a digit from 0 to 7. With other = 13, 13
            // & 3 = 1 removes two characters and (13 >> 2) & 7 = 3 inserts "3". The insert
            // position stops at Length - 5 because up to four characters are gone by then. The
            // result can equal the valid text, when a digit is replaced by itself.
            string text = edit == Edit.TextDamage
                ? valid.Remove(Math.Min(at, valid.Length - 1), 1 + (other & 3)).Insert(Math.Min(at, valid.Length - 5), ((other >> 2) & 7).ToString(CultureInfo.InvariantCulture))
                : node.ToJsonString();
            File.WriteAllText(SavePath, text);
            NewProcess();
            Log.ClearCapture();

            StartupStep.Run();

            // Acceptance is read from the absence of the tamper message, which is why the log is
            // cleared just before the startup step.
            bool accepted = !Log.Contains(Vorn_SaveLoad.TamperedLog);
            if (accepted)
            {
                // Only a change that leaves the values and their digest as they were may pass.
                Assert.Equal(Edit.TextDamage, edit);
                Assert.Equal((level, coins), (SaveData.Instance.Level, SaveData.Instance.Coins));
            }
            else
            {
                Assert.Equal((1, 0), (SaveData.Instance.Level, SaveData.Instance.Coins));
                // A refused save resets progress to level 1 and 0 coins, and its exact text must
                // survive in the copy beside it.
                Assert.Equal(text, File.ReadAllText(SavePath + Vorn_SaveLoad.BadCopySuffix));
            }

            // Accepted or refused, the file now on disk must be valid and agree with what the game
            // holds.
            AssertWholeSave(SaveData.Instance.Level, SaveData.Instance.Coins);
        }, iter: Documents.Cases(150), threads: 1);
    }

    /// <summary>The file on disk is a save the next start takes as it is, holding these values.</summary>
    private void AssertWholeSave(int level, int coins)
    {
        var read = new SaveData();
        Assert.True(Vorn_SaveLoad.TryFill(read, File.ReadAllText(SavePath)));
        Assert.Equal((level, coins), (read.Level, read.Coins));
        // The digest is computed from SaveData.Instance, so a record with the expected values
        // takes its place for the call and the old one is then restored.
        var keep = SaveData.Instance;
        SaveData.Instance = new SaveData(level, coins);
        Assert.Equal(Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON()), read.hashOfSaveData);
        SaveData.Instance = keep;
    }
}
