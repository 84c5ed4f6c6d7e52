/*
 * Feeds level and map JSON to the content checks and compares the issues they report, mostly by
 * the start of the text. Most level tests take the clean text Good, change one piece by string
 * replacement and parse it under the name level07.json. The map tests write a map.json into a
 * temporary folder and load that. The command tests lay out whole folders and read the exit code
 * and both output streams. Log capture is shared by the process, so the constructor clears it
 * before each test.
 */
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The content check: every fault of a level or map file named by file and field, in one pass.</summary>
public sealed class LevelCheckTests : IDisposable
{
    // A level with nothing wrong; each fixture below breaks one thing in it.
    private const string Good = """
        {
          "name": "Fixture",
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [
            { "instruction": "Train", "kind": "training" },
            { "instruction": "Walk there", "kind": "reach", "position": [0, 0, -20] },
            { "instruction": "Defeat it", "kind": "defeat", "position": [10, 0, -20] }
          ],
          "tutorial": [ { "message": "Walk", "answer": "move" } ],
          "items": [ { "model": "crate", "position": [1, 0, 1] } ],
          "hazards": [ { "kind": "fire", "position": [5, 0, 5], "size": [2, 2] } ],
          "killZones": [ { "position": [9, 0, 9], "size": [2, 2], "reason": 1 } ],
          "enemies": [ { "kind": "Brute", "objective": 2, "position": [10, 0, -20], "route": [[10, 0, -20], [12, 0, -20]] } ]
        }
        """;

    /// <summary>
    /// Used in two ways: as the levels folder itself, or as the parent of a "levels" folder with
    /// map.json beside it, which is where the checks look for the map.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorn-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every row starts with an
    /// empty folder and an empty log capture.
    /// </summary>
    public LevelCheckTests()
    {
        Log.ToConsole = false;
        // Without this, an error logged by an earlier row could satisfy the log assertion of a
        // later one that expects the same text.
        Log.ClearCapture();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The baseline for the rows below: as long as Good yields no issue, whatever a broken row
    /// reports comes from its one replacement. When a rule is added to the check, Good has to
    /// satisfy it too.
    /// </summary>
    [Fact]
    public void Fixture_IsClean()
    {
        var level = LevelCatalog.Parse(Good, "level07.json");

        Assert.Empty(level.Check.Issues);
        Assert.False(level.Broken);
        // Guards against a text that is "clean" only because its entries were not read.
        Assert.Equal(3, level.Objectives.Count);
        Assert.Single(level.Of<EnemyEntity>());
    }

    /// <summary>
    /// Each row holds the text to find in Good, its replacement and the start of the expected
    /// issue. New top-level members are put in after "name". Indexes in messages count from 0.
    /// Example: turning the objective kind "defeat" into "reach" makes objectives[2] complete
    /// itself while enemies[0] still names it, hence "2 things complete this objective". The
    /// container rows rename the enemies list to "x", so the brute no longer claims objective 2.
    /// One find text spans a line break, so it matches only while this source file has LF line
    /// ends.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"yaw\": 0 }", "\"yaw\": \"north\" }", "level07.json: primaryPlayer.yaw: expected a number" },
        { "\"objectives\": [", "\"objectives\": [ null,", "level07.json: objectives[0]: expected an object" },
        { "\"items\": [", "\"items\": [ null,", "level07.json: items[0]: expected an object" },
        { "\"model\": \"crate\"", "\"model\": \"piano\"", "level07.json: items[0].model: unknown prop model 'piano'" },
        { "\"model\": \"crate\", \"position\": [1, 0, 1]", "\"model\": \"crate\"", "level07.json: items[0].position: missing (expected [x, y, z])" },
        { "\"hazards\": [", "\"hazards\": [ 3,", "level07.json: hazards[0]: expected an object" },
        { "\"kind\": \"fire\"", "\"kind\": \"lava\"", "level07.json: hazards[0].kind: unknown kind 'lava'" },
        { "\"position\": [5, 0, 5], \"size\": [2, 2]", "\"position\": [5, 0, 5], \"size\": [2, -1]", "level07.json: hazards[0].size: expected [width, depth] above 0" },
        { "\"reason\": 1", "\"reason\": 7", "level07.json: killZones[0].reason: no game-over reason 7" },
        { "\"reason\": 1", "\"reason\": -1", "level07.json: killZones[0].reason: must be 0 or more" },
        { "\"kind\": \"Brute\"", "\"kind\": \"Dragon\"", "level07.json: enemies[0].kind: unknown enemy kind 'Dragon'" },
        { "\"route\": [[10, 0, -20], [12, 0, -20]]", "\"route\": [[10, 0, -20], [12, 0]]", "level07.json: enemies[0].route[1]: expected [x, y, z]" },
        { "\"objective\": 2, ", "", "level07.json: enemies[0].objective: missing; an enemy completes a task" },
        { "\"objective\": 2,", "\"objective\": 5,", "level07.json: enemies[0].objective: expected an objective from 0 to 2" },
        { "\"objective\": 2,", "\"objective\": 2, \"presentFromStart\": true,", "level07.json: enemies[0].presentFromStart: it could complete a task while an earlier objective is current" },
        { "\"objective\": 2,", "\"objective\": 1,", "level07.json: objectives[1]: 2 things complete this objective (objectives[1], enemies[0])" },
        { "\"kind\": \"defeat\"", "\"kind\": \"reach\"", "level07.json: objectives[2]: 2 things complete this objective" },
        { "\"answer\": \"move\"", "\"answer\": \"dance\"", "level07.json: tutorial[0].answer: unknown answer 'dance'" },
        { "\"kind\": \"training\"", "\"kind\": \"drill\"", "level07.json: tutorial: the level has no objective of kind 'training'" },
        { "\"kind\": \"reach\", \"position\": [0, 0, -20]", "\"kind\": \"reach\"", "level07.json: objectives[1].position: missing; a place to reach needs one" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"time\": \"midnight\",", "level07.json: time: unknown time of day 'midnight'; expected one of morning, noon, afternoon, dusk, night" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"weather\": \"snow\",", "level07.json: weather: unknown weather 'snow'; expected one of clear, haze, fog, rain" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"district\": 4,", "level07.json: district: expected a text" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"opening\": { \"position\": [0, 8, 20] },", "level07.json: opening.lookAt: missing (expected [x, y, z])" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"opening\": { \"position\": [0, 0, 20], \"lookAt\": [0, 0, 0] },", "level07.json: opening.position: must lie at least 0.5 m above the ground" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"minutes\": 2.5,", "level07.json: minutes: expected a whole number" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"seconds\": 75,", "level07.json: seconds: must be from 0 to 59" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"isTimeBased\": \"yes\",", "level07.json: isTimeBased: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"rewardLevels\": [ { \"rewardInfo\": [ null ] } ],", "level07.json: rewardLevels[0].rewardInfo[0]: expected an object" },
        { "\"primaryPlayer\": { \"playerIndex\": 0, \"position\": [0, 0, 8], \"yaw\": 0 },", "", "level07.json: primaryPlayer: missing (expected an object)" },
        { "\"objectives\": [", "\"objectives\": 4, \"unused\": [", "level07.json: objectives: expected a list" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"gates\": [ { \"position\": [0, 0, -10] } ],", "level07.json: gates[0].opensWith: missing; name the objective whose start opens the gate" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"gates\": [ { \"position\": [0, 0, -10], \"opensWith\": 9 } ],", "level07.json: gates[0].opensWith: expected an objective from 0 to 2" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"gates\": [ { \"position\": [0, 0, -10], \"opensWith\": 1, \"width\": 90 } ],", "level07.json: gates[0].width: must be from 2 to 30" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"lights\": [ { \"position\": [0, 0, -10], \"radius\": 20 } ],", "level07.json: lights[0].onWith: missing; name the objective whose start brings the power back" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"lights\": [ { \"position\": [0, 0, -10], \"onWith\": 3 } ],", "level07.json: lights[0].onWith: expected an objective from 0 to 2" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"convoys\": [ { \"objective\": 2, \"points\": [[0, 0, 10]] } ],", "level07.json: convoys[0].points: needs at least two places" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"convoys\": [ { \"objective\": 2, \"points\": [[0, 0, 10], [0, 0, -10]], \"model\": \"tank\" } ],", "level07.json: convoys[0].model: unknown convoy model 'tank'" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"convoys\": [ { \"points\": [[0, 0, 10], [0, 0, -10]] } ],", "level07.json: convoys[0].objective: missing; a convoy completes a task" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"chases\": [ { \"objective\": 2, \"points\": [[0, 0, 10]] } ],", "level07.json: chases[0].points: needs at least two places" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"chases\": [ { \"objective\": 2, \"points\": [[0, 0, 10], [0, 0, -10]], \"model\": \"bus\" } ],", "level07.json: chases[0].model: unknown getaway model 'bus'" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"chases\": [ { \"objective\": 2, \"points\": [[0, 0, 10], [0, 0, -10]], \"hits\": 0 } ],", "level07.json: chases[0].hits: must be from 1 to 40" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"chases\": [ { \"objective\": 2, \"points\": [[0, 0, 10], [0, 0, -10]], \"escapes\": \"no\" } ],", "level07.json: chases[0].escapes: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"chases\": [ { \"points\": [[0, 0, 10], [0, 0, -10]] } ],", "level07.json: chases[0].objective: missing; a getaway completes a task" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"craneDrops\": [ { \"from\": [0, 12, 10], \"to\": [0, 2, -10] } ],", "level07.json: craneDrops[0].to: must lie at least 4 m up" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"craneDrops\": [ { \"from\": [0, 12, 10] } ],", "level07.json: craneDrops[0].to: missing" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"craneDrops\": [ { \"from\": [0, 12, 10], \"to\": [0, 12, -10], \"speed\": 40 } ],", "level07.json: craneDrops[0].speed: must be from 0.5 to 12" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"craneDrops\": [ { \"from\": [0, 12, 10], \"to\": [0, 12, -10], \"gantry\": \"yes\" } ],", "level07.json: craneDrops[0].gantry: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"craneDrops\": [ { \"from\": [0, 12, 10], \"to\": [0, 12, -10], \"appearsWith\": 9 } ],", "level07.json: craneDrops[0].appearsWith" },
        { "\"kind\": \"Brute\"", "\"kind\": \"Brute\", \"perched\": true", "level07.json: enemies[0].perched: only a Gunner holds a perch (it fires from there); this is a Brute" },
        { "\"kind\": \"Brute\"", "\"kind\": \"Gunner\", \"perched\": 1", "level07.json: enemies[0].perched: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"waves\": [ { \"objective\": 2, \"kind\": \"Brute\", \"perched\": true, \"spawns\": [[0, 12, -10]] } ],", "level07.json: waves[0].perched: only gunners hold a perch (they fire from there); these are Brutes" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"waves\": [ { \"objective\": 2, \"kind\": \"Boss\", \"spawns\": [[0, 0, -10]] } ],", "level07.json: waves[0].kind: a boss does not come in waves" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"waves\": [ { \"objective\": 2, \"spawns\": [] } ],", "level07.json: waves[0].spawns: needs at least one place" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"waves\": [ { \"objective\": 2, \"spawns\": [[0, 0, -10]], \"count\": 40 } ],", "level07.json: waves[0].count: must be from 1 to 6" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"items\": [ { \"model\": \"crate\", \"position\": [1, 0, 1], \"appearsWith\": 7 } ],", "level07.json: items[0].appearsWith: expected an objective from 0 to 2" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"routes\": [ { \"points\": [[0, 0, 1], [0, 0, 9]], \"model\": \"train\", \"parks\": \"yes\" } ],", "level07.json: routes[0].parks: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"handovers\": [ { \"objective\": 1, \"position\": [0, 0, -20] } ],", "level07.json: handovers[0].playerIndex: missing; name the secondary robot that takes over" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"handovers\": [ { \"objective\": 1, \"position\": [0, 0, -20], \"playerIndex\": 2 } ],", "level07.json: handovers[0].playerIndex: robot 2 is not one of the level's secondary spawns" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"deadlines\": [ { \"seconds\": 30 } ],", "level07.json: deadlines[0].objective: missing; a deadline runs for one objective" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"isStartWithElephant\": \"yes\",", "level07.json: isStartWithElephant: expected true or false" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"placement\": { \"position\": [1, 2], \"yaw\": 0 },", "level07.json: placement.position: expected [x, y, z]" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"placement\": { \"position\": [1, 0, 2], \"yaw\": \"east\" },", "level07.json: placement.yaw: expected a number" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"placement\": 5,", "level07.json: placement: expected an object" },
        { "\"enemies\": [", "\"containers\": [ { \"kind\": \"steel\", \"objective\": 2, \"position\": [0, 0, 0] } ], \"x\": [", "level07.json: containers[0].kind: unknown container kind 'steel'" },
        { "\"enemies\": [", "\"containers\": [ { \"kind\": \"armoured\", \"position\": [0, 0, 0] } ], \"x\": [", "level07.json: containers[0].objective: missing; a container completes a task" },
        { "\"objective\": 2,", "\"objective\": 2, \"health\": 0,", "level07.json: enemies[0].health: must be from 1 to 100000" },
        { "\"objective\": 2,", "\"objective\": 2, \"health\": 95.5,", "level07.json: enemies[0].health: expected a whole number" },
        { "\"objective\": 2,", "\"objective\": 2, \"aggression\": 1.5,", "level07.json: enemies[0].aggression: must be from 0 to 1" },
        { "\"objective\": 2,", "\"objective\": 2, \"windUp\": \"slow\",", "level07.json: enemies[0].windUp: expected a number" },
        { "\"objective\": 2,", "\"objective\": 2, \"windUp\": 9,", "level07.json: enemies[0].windUp: must be from 0.25 to 2" },
        { "\"objective\": 2,", "\"objective\": 2, \"accuracy\": 0.5,", "level07.json: enemies[0].accuracy: only a Gunner aims; a Brute has no accuracy" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"challenge\": { \"Gunner\": { \"accuracy\": -0.2 } },", "level07.json: challenge.Gunner.accuracy: must be from 0 to 1" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"challenge\": { \"Gunner\": { \"windUp\": 0.5 } },", "level07.json: challenge.Gunner.windUp: only a Brute or a Boss winds up a blow" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"challenge\": { \"Brute\": 3 },", "level07.json: challenge.Brute: expected an object" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"challenge\": [],", "level07.json: challenge: expected an object" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"starAccuracy\": { \"elephant\": 1.5 },", "level07.json: starAccuracy.elephant: must be from 0 to 1" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"starAccuracy\": { \"robot\": \"high\" },", "level07.json: starAccuracy.robot: expected a number" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"starAccuracy\": 0.6,", "level07.json: starAccuracy: expected an object" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"ammoCrates\": [ { \"position\": [1, 0, 1], \"amount\": 0 } ],", "level07.json: ammoCrates[0].amount: must be from 1 to 500" },
        { "\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"ammoCrates\": [ { \"amount\": 20 } ],", "level07.json: ammoCrates[0].position: missing" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"arena\": { \"position\": [10, 0, -20], \"radius\": 16 }, \"phases\": [ { \"from\": 1 }, { \"from\": 1 } ] }, ", "level07.json: enemies[0].boss.phases[1].from: each phase begins lower than the one before" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"arena\": { \"position\": [10, 0, -20], \"radius\": 16 }, \"phases\": [ { \"from\": 0.8 } ] }, ", "level07.json: enemies[0].boss.phases[0].from: the first phase begins at full health" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"arena\": { \"position\": [10, 0, -20], \"radius\": 16 }, \"phases\": [ { \"from\": 1, \"armour\": true } ] }, ", "level07.json: enemies[0].boss.phases[0].armour: armour opens only while the boss is dazed after a charge" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"arena\": { \"position\": [10, 0, -20], \"radius\": 16 }, \"phases\": [ { \"from\": 1, \"escorts\": { \"kind\": \"Gunner\", \"count\": 2 } } ] }, ", "level07.json: enemies[0].boss.phases[0].escorts: escorts need the boss's escortPoints" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"arena\": { \"position\": [10, 0, -20], \"radius\": 16 }, \"phases\": [ { \"from\": 1, \"escorts\": { \"kind\": \"Dragon\" } } ] }, ", "level07.json: enemies[0].boss.phases[0].escorts.kind: unknown escort kind 'Dragon'" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Brute\", \"boss\": { \"name\": \"W\" }, ", "level07.json: enemies[0].boss: only a Boss has a boss fight; this is a Brute" },
        { "\"kind\": \"Brute\", ", "\"kind\": \"Boss\", \"boss\": { \"name\": \"W\", \"phases\": [ { \"from\": 1 } ] }, ", "level07.json: enemies[0].boss.arena: missing (expected an object)" },

        // What cannot be played: places off the map, unknown kinds, values of the wrong type.
        { "\"position\": [0, 0, 8]", "\"position\": [0, 0, 2147483648]", "level07.json: primaryPlayer.position: [0, 0, 2147483648] lies outside the map (x and z from -120 to 120, y from -10 to 150)" },
        { "\"position\": [1, 0, 1]", "\"position\": [500, 0, 1]", "level07.json: items[0].position: [500, 0, 1] lies outside the map" },
        { "[12, 0, -20]]", "[12, 1000, -20]]", "level07.json: enemies[0].route[1]: [12, 1000, -20] lies outside the map" },
        { "\"position\": [5, 0, 5]", "\"position\": [5, -40, 5]", "level07.json: hazards[0].position: [5, -40, 5] lies outside the map" },
        { "\"position\": [0, 0, -20] }", "\"position\": [-121, 0, -20] }", "level07.json: objectives[1].position: [-121, 0, -20] lies outside the map" },
        { "\"size\": [2, 2] } ],\n  \"killZones\"", "\"size\": [2, 900] } ],\n  \"killZones\"", "level07.json: hazards[0].size: expected [width, depth] of at most 240 (the map's edge)" },
        { "\"kind\": \"reach\"", "\"kind\": \"reachh\"", "level07.json: objectives[1].kind: unknown objective kind 'reachh'; expected one of reach, training, defeat, rescue, vehicle, handover, destroy, escort, hold, chase" },
        { "\"kind\": \"defeat\"", "\"kind\": 3", "level07.json: objectives[2].kind: expected a text, found a number" },
        { "\"name\": \"Fixture\"", "\"name\": 5", "level07.json: name: expected a text, found a number" },
        { "\"instruction\": \"Walk there\"", "\"instruction\": 7", "level07.json: objectives[1].instruction: expected a text, found a number" },
        { "\"model\": \"crate\"", "\"model\": [1]", "level07.json: items[0].model: expected a text, found a list" },
        { "\"yaw\": 0 }", "\"yaw\": true }", "level07.json: primaryPlayer.yaw: expected a number, found true or false" },
    };

    /// <summary>
    /// A row passes when the expected error is in the level's issues and in the log, and the level
    /// counts as broken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFixture_NamesFileAndField_AndMarksTheLevelBroken(string find, string replace, string error)
    {
        // Replace returns the text unchanged when it finds nothing. This assertion makes a row
        // that no longer fits Good fail for that reason, and not with a puzzling missing issue.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        // Replace changes every match, so a find text must be long enough to hit one place.
        // "position": [0, 0, -20] } touches only the objective to reach, because the one to defeat
        // starts with 10.
        var level = LevelCatalog.Parse(Good.Replace(find, replace, StringComparison.Ordinal), "level07.json");

        // Contains rather than an exact list, since one edit may cause further issues, such as an
        // unknown field beside the expected error. Comparing the start lets a row leave out the
        // tail of a long message.
        Assert.Contains(level.Check.Issues, i => i.IsError && i.Text.StartsWith(error, StringComparison.Ordinal));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith(error, StringComparison.Ordinal));
        Assert.True(level.Broken);
    }

    /// <summary>
    /// The whole list is compared, so any follow-up complaint about objectives[2] or about the
    /// enemy that names it would fail the test. One spelling mistake should give its author one
    /// message to act on.
    /// </summary>
    [Fact]
    public void AnUnknownObjectiveKind_IsOneError_NotAlsoAnObjectiveWithoutATarget()
    {
        var level = LevelCatalog.Parse(Good.Replace("\"kind\": \"defeat\"", "\"kind\": \"defeet\"", StringComparison.Ordinal), "level07.json");

        Assert.Equal(new[] { "level07.json: objectives[2].kind: unknown objective kind 'defeet'; expected one of reach, training, defeat, rescue, vehicle, handover, destroy, escort, hold, chase" }, level.Check.Issues.Select(i => i.Text));
    }

    /// <summary>
    /// Again an exact list: a field of the wrong type must not also be reported in another way, for
    /// instance as an empty instruction.
    /// </summary>
    [Fact]
    public void ANumberForAText_IsNamedAsSuch_WithoutASecondWarning()
    {
        var level = LevelCatalog.Parse(Good.Replace("\"instruction\": \"Walk there\"", "\"instruction\": 7", StringComparison.Ordinal), "level07.json");

        Assert.Equal(new[] { "level07.json: objectives[1].instruction: expected a text, found a number" }, level.Check.Issues.Select(i => i.Text));
    }

    /// <summary>
    /// Rows come from the registry itself, so a newly registered kind is tested without an edit
    /// here.
    /// </summary>
    public static TheoryData<string> RegisteredKinds => new(LevelEntities.Kinds.Select(k => k.Field));

    /// <summary>Every registered kind, new ones included, is held to its limit: one entry more is an error naming it.</summary>
    [Theory]
    [MemberData(nameof(RegisteredKinds))]
    public void AListLongerThanTheGameRuns_IsAnError_ForEveryRegisteredKind(string field)
    {
        var kind = LevelEntities.Kinds.Single(k => k.Field == field);
        // One entry too many, each an empty object. With a limit of 20, say, this writes 21
        // entries with indexes 0 to 20.
        string entries = string.Join(", ", Enumerable.Repeat("{}", kind.Limit + 1));
        // Good's own list of this field, if it has one, is first renamed to "unused", so the JSON
        // does not hold the same member twice. For a kind that Good lacks, the first replacement
        // changes nothing and the second still adds the long list.
        string text = Good.Replace("\"" + field + "\": [", "\"unused\": [", StringComparison.Ordinal)
            .Replace("\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"" + field + "\": [" + entries + "],", StringComparison.Ordinal);

        var level = LevelCatalog.Parse(text, "level07.json");

        // Contains, because the empty entries within the limit may report issues of their own.
        Assert.Contains(level.Check.Issues, i => i.IsError && i.Text == "level07.json: " + field + ": " + (kind.Limit + 1) + " entries; the game runs at most " + kind.Limit + " (the first " + kind.Limit + " are checked)");
        // Indexes start at 0, so [Limit] is the first entry past the limit. It must get no message
        // of its own: checking stops at the limit, and a huge list cannot flood the report.
        Assert.DoesNotContain(level.Check.Issues, i => i.Text.StartsWith("level07.json: " + field + "[" + kind.Limit + "]", StringComparison.Ordinal));
        Assert.True(level.Broken);
    }

    /// <summary>
    /// Keeps the documented limits equal to those in code: changing a kind's Limit or registering a
    /// kind fails here until the table in the README follows.
    /// </summary>
    [Fact]
    public void TheLevelsReadme_NamesEveryKindsLimit()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file. It therefore
        // needs to run inside the source tree; elsewhere Parent ends as null and the loop throws.
        while (!File.Exists(Path.Combine(root.FullName, "Vorn.slnx")))
        {
            root = root.Parent!;
        }

        string readme = File.ReadAllText(Path.Combine(root.FullName, "game", "content", "gameplay", "levels", "README.md"));
        foreach (var kind in LevelEntities.Kinds)
        {
            // Looks for a table row with the field in backticks in one column and its limit in the
            // next. The bars are escaped because a bare | means "or" in a regular expression and
            // would let nearly any text match.
            Assert.Matches("\\| `" + kind.Field + "` \\| " + kind.Limit + " \\|", readme);
        }
    }

    /// <summary>
    /// The same level file is checked against two maps in turn, so only the map's size can explain
    /// the different results.
    /// </summary>
    [Fact]
    public void LevelPlaces_AreCheckedAgainstTheMapBesideTheLevels()
    {
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        string far = Good.Replace("\"position\": [1, 0, 1]", "\"position\": [200, 0, 1]", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(levels, "level01.json"), far);
        // Size is the full width of the map: 480 allows x and z from -240 to 240, which takes in
        // the crate at x 200 and the road's ends.
        File.WriteAllText(Path.Combine(folder, "map.json"), "{ \"size\": 480, \"roads\": [ { \"from\": [-200, 0], \"to\": [200, 0] } ] }");

        Assert.False(LevelCatalog.LoadAll(levels).Single().Broken);
        // Without a size the map reaches from -120 to 120, so x 200 now lies outside. The road is
        // shortened to stay inside the smaller map. The second LoadAll must read map.json again
        // for the change to show.
        File.WriteAllText(Path.Combine(folder, "map.json"), "{ \"roads\": [ { \"from\": [-100, 0], \"to\": [100, 0] } ] }");
        Assert.Contains(LevelCatalog.LoadAll(levels).Single().Check.Issues, i => i.Text.StartsWith("level01.json: items[0].position: [200, 0, 1] lies outside the map", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three faults sit in three separate lists, items, enemies and killZones, so the check has
    /// to go on after an error in one list to find the others.
    /// </summary>
    [Fact]
    public void OnePass_ReportsEveryFault_NotOnlyTheFirst()
    {
        string text = Good
            .Replace("\"model\": \"crate\"", "\"model\": \"piano\"", StringComparison.Ordinal)
            .Replace("\"kind\": \"Brute\"", "\"kind\": \"Dragon\"", StringComparison.Ordinal)
            .Replace("\"reason\": 1", "\"reason\": 7", StringComparison.Ordinal);

        var level = LevelCatalog.Parse(text, "level07.json");

        // An exact count: fewer would mean the pass stopped early, more that a fault was reported
        // twice.
        Assert.Equal(3, level.Check.Errors);
    }

    /// <summary>
    /// Marks the line between warning and error: a field nobody reads is named but ignored, and
    /// does not set Broken.
    /// </summary>
    [Fact]
    public void MisspeltField_IsAWarning_AndTheLevelStillPlays()
    {
        var level = LevelCatalog.Parse(Good.Replace("\"yaw\": 0 }", "\"yaw\": 0, \"jaw\": 3 }", StringComparison.Ordinal), "level07.json");

        Assert.Equal(new[] { "level07.json: primaryPlayer.jaw: unknown field, ignored" }, level.Check.Issues.Select(i => i.Text));
        Assert.False(level.Broken);
    }

    /// <summary>
    /// Run without a folder, the command checks the levels and the map that come with the game.
    /// Warnings must be zero too, so a misspelt field in a shipped level fails here although the
    /// level would still play.
    /// </summary>
    [Fact]
    public void CheckCommand_IsCleanOnTheShippedLevels()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = LevelCheckCommand.Run(output, errors);

        Assert.Equal(string.Empty, errors.ToString());
        Assert.Equal(0, code);
        Assert.StartsWith(LevelCatalog.CountFiles() + " level files checked: 0 errors, 0 warnings", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("map.json checked: 0 errors, 0 warnings", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The level is clean, so both the exit code 1 and the single error line must come from
    /// map.json. A fault in the map alone is enough to fail the command.
    /// </summary>
    [Fact]
    public void CheckCommand_ChecksTheMapBesideTheLevels()
    {
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "level01.json"), Good);
        File.WriteAllText(Path.Combine(folder, "map.json"), "{ \"roads\": [ null ] }");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = LevelCheckCommand.Run(output, errors, levels);

        Assert.Equal(1, code);
        // Equality after trimming the line end also shows that nothing else was written to the
        // error stream.
        Assert.Equal("map.json: roads[0]: expected an object", errors.ToString().Trim());
        Assert.Contains("map.json checked: 1 errors", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the command's result for a whole folder shows this fault, since it takes a level and a
    /// map together: the district is valid text, but the map has none of that name.
    /// </summary>
    [Fact]
    public void CheckCommand_RejectsADistrictTheMapDoesNotHave()
    {
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "level01.json"), Good.Replace("\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"district\": \"Docks\",", StringComparison.Ordinal));
        // Differs from the map's "Old Park" only in case and must be accepted; the single error
        // line expected below shows that it is.
        File.WriteAllText(Path.Combine(levels, "level02.json"), Good.Replace("\"name\": \"Fixture\",", "\"name\": \"Fixture\", \"district\": \"old park\",", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder, "map.json"), "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"districts\": [ { \"name\": \"Old Park\", \"kind\": \"park\", \"from\": [0, 0], \"to\": [40, 40] } ] }");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = LevelCheckCommand.Run(output, errors, levels);

        Assert.Equal(1, code);
        Assert.Equal("level01.json: district: no district 'Docks' in map.json; the map has Old Park", errors.ToString().Trim());
    }

    /// <summary>
    /// The building stands at x 30, z 10 and its size is width, height, depth, so it covers x 25 to
    /// 35 and z 7 to 13. The crates lie on z 10 at x 30, 24.7 and 24.2, which is inside, 0.3 m
    /// outside and 0.8 m outside the wall at x 25. The clearance the check demands must therefore
    /// lie between those two distances.
    /// </summary>
    [Fact]
    public void CheckCommand_RejectsAnAmmunitionCrateInsideABuilding()
    {
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        string crates = "\"ammoCrates\": [ { \"position\": [30, 0, 10] }, { \"position\": [24.7, 0, 10] }, { \"position\": [24.2, 0, 10] } ],";
        File.WriteAllText(Path.Combine(levels, "level01.json"), Good.Replace("\"name\": \"Fixture\",", "\"name\": \"Fixture\", " + crates, StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder, "map.json"), "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ { \"position\": [30, 10], \"size\": [10, 8, 6] } ] }");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = LevelCheckCommand.Run(output, errors, levels);

        // The first is in the middle of it; the second, 0.3 m off its wall, has no room for its sides; the third has.
        Assert.Equal(1, code);
        // Both lines give the building's footprint, 10 x 6, and leave out its height of 8.
        // Environment.NewLine matches what a StringWriter puts between lines on the platform in
        // use.
        Assert.Equal(
            "level01.json: ammoCrates[0].position: inside the building at [30, 10] (10 x 6 m); the robot cannot reach it" + Environment.NewLine
            + "level01.json: ammoCrates[1].position: inside the building at [30, 10] (10 x 6 m); the robot cannot reach it",
            errors.ToString().Trim());
    }

    /// <summary>
    /// Four entries in one folder: a clean level, one with an unknown enemy kind, a folder named
    /// like a level file and JSON that breaks off. The command must get through them all, since an
    /// unreadable file is an error to list and not a reason to stop.
    /// </summary>
    [Fact]
    public void CheckCommand_ListsEveryError_OfEveryFile_AndFails()
    {
        File.WriteAllText(Path.Combine(folder, "level01.json"), Good);
        File.WriteAllText(Path.Combine(folder, "level02.json"), Good.Replace("\"kind\": \"Brute\"", "\"kind\": \"Dragon\"", StringComparison.Ordinal));
        // A directory under a level's file name matches by name but cannot be read as text, so it
        // needs a message of its own.
        Directory.CreateDirectory(Path.Combine(folder, "level03.json"));
        File.WriteAllText(Path.Combine(folder, "level04.json"), "{ \"objectives\": [ ");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = LevelCheckCommand.Run(output, errors, folder);

        Assert.Equal(1, code);
        // Splitting at \n and trimming removes a \r as well, so the count of lines is the same
        // with either line ending.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("level02.json: enemies[0].kind: unknown enemy kind 'Dragon'", lines[0], StringComparison.Ordinal);
        Assert.Equal("level03.json: is a folder, not a level file", lines[1]);
        Assert.StartsWith("level04.json: is not valid JSON", lines[2], StringComparison.Ordinal);
        // The folder counts as one of the four files and as broken, so 1 playable and 3 broken add
        // up to 4.
        Assert.StartsWith("4 level files checked: 3 errors, 0 warnings; 1 playable, 3 broken.", output.ToString(), StringComparison.Ordinal);
    }

    // Each map keeps one good street, which must survive the bad entry beside it.
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { "{ \"roads\": [ null, { \"from\": [-50, 0], \"to\": [50, 0] } ] }", "map.json: roads[0]: expected an object" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] }, { \"from\": [0, 0], \"to\": [0, 50], \"width\": \"wide\" } ] }", "map.json: roads[1].width: expected a number" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ null ] }", "map.json: buildings[0]: expected an object" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ { \"position\": [0, 0], \"size\": [4, 0, 4] } ] }", "map.json: buildings[0].size: expected [width, height, depth] above 1" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"props\": [ null ] }", "map.json: props[0]: expected an object" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"props\": [ { \"model\": \"piano\", \"position\": [0, 0, 0] } ] }", "map.json: props[0].model: unknown prop model 'piano'" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"trees\": [ [1, 2], [3], null ] }", "map.json: trees[1]: expected [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"trees\": 5 }", "map.json: trees: expected a list of [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"yard\": { \"from\": [0, 0], \"to\": \"far\" } }", "map.json: yard.to: expected [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"yard\": [1, 2] }", "map.json: yard: expected an object" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"plaza\": { \"position\": [0], \"size\": 20 } }", "map.json: plaza.position: expected [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"plaza\": { \"position\": [0, 0], \"size\": -3 } }", "map.json: plaza.size: must be from 1 to 400" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"size\": \"big\" }", "map.json: size: expected a number" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] }, { \"from\": [-500, 0], \"to\": [0, 0] } ] }", "map.json: roads[1].from: [-500, 0] lies outside the map (x and z from -120 to 120)" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"trees\": [ [1, 2], [999, 0] ] }", "map.json: trees[1]: [999, 0] lies outside the map" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"props\": [ { \"model\": \"crate\", \"position\": [0, 400, 0] } ] }", "map.json: props[0].position: [0, 400, 0] lies outside the map" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"districts\": [ { \"name\": \"Docks\", \"kind\": \"moon\", \"from\": [0, 0], \"to\": [40, 40] } ] }", "map.json: districts[0].kind: unknown district kind 'moon'; expected one of civic, downtown" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"districts\": [ { \"kind\": \"park\", \"from\": [0, 0], \"to\": [40, 40] } ] }", "map.json: districts[0].name: missing (expected a text)" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"districts\": [ { \"name\": \"A\", \"kind\": \"park\", \"from\": [0, 0], \"to\": [40, 40] }, { \"name\": \"a\", \"kind\": \"rail\", \"from\": [-40, 0], \"to\": [0, 40] } ] }", "map.json: districts[1].name: another district is called 'a'" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"districts\": [ { \"name\": \"A\", \"kind\": \"park\", \"from\": [0, 0], \"to\": [4, 40] } ] }", "map.json: districts[0]: from and to must be at least 10 m apart" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"water\": [ { \"from\": [0, 0] } ] }", "map.json: water[0].to: missing (expected [x, z])" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"bridges\": [ { \"from\": [0, 0], \"to\": [0, 1] } ] }", "map.json: bridges[0].to: lies less than 2 m from from" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"bridges\": [ { \"from\": [0, 0], \"to\": [0, 10], \"width\": 50 } ] }", "map.json: bridges[0].width: must be from 1 to 20" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"cranes\": [ { \"position\": [0, 0], \"height\": 2 } ] }", "map.json: cranes[0].height: must be from 8 to 60" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"stacks\": [ { \"position\": [0, 0], \"tiers\": 9 } ] }", "map.json: stacks[0].tiers: must be from 1 to 5" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"chimneys\": [ { \"position\": [0, 0], \"radius\": \"thin\" } ] }", "map.json: chimneys[0].radius: expected a number" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"tanks\": [ { \"position\": [0] } ] }", "map.json: tanks[0].position: expected [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"pipes\": [ { \"points\": [[0, 0]] } ] }", "map.json: pipes[0].points: needs at least two places" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"pipes\": [ { \"points\": [[0, 0], [5], [9, 9]] } ] }", "map.json: pipes[0].points[1]: expected [x, z]" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"rails\": [ { \"from\": [0, 0], \"to\": [999, 0] } ] }", "map.json: rails[0].to: [999, 0] lies outside the map" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"platforms\": [ { \"from\": [0, 0], \"to\": [0, 30], \"width\": 1 } ] }", "map.json: platforms[0].width: must be from 2 to 20" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"wagons\": [ { \"yaw\": 90 } ] }", "map.json: wagons[0].position: missing (expected [x, z])" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"walls\": [ { \"from\": [0, 0], \"to\": [10, 0], \"height\": 40 } ] }", "map.json: walls[0].height: must be from 0.5 to 12" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"pylons\": [ null ] }", "map.json: pylons[0]: expected an object" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"transformers\": [ { \"position\": [0, 0], \"yaw\": \"east\" } ] }", "map.json: transformers[0].yaw: expected a number" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"monument\": { \"yaw\": 0 } }", "map.json: monument.position: missing (expected [x, z])" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ { \"position\": [0, 20], \"size\": [5, 5, 5], \"style\": \"igloo\" } ] }", "map.json: buildings[0].style: unknown building style 'igloo'; expected one of stone, sand, blue, brick, terrace" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ { \"position\": [0, 20], \"size\": [5, 5, 5], \"style\": 12 } ] }", "map.json: buildings[0].style: must be from 0 to 11" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\" } ] }", "map.json: streets[0].points: missing (expected a list of at least two [x, z])" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0]] } ] }", "map.json: streets[0].points: expected a list of at least two [x, z]; the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"points\": [[0, 0], [0, 30]] } ] }", "map.json: streets[0].name: missing (expected a text)" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"kind\": \"canal\", \"points\": [[0, 0], [0, 30]] } ] }", "map.json: streets[0].kind: unknown street kind 'canal'; expected one of street, lane, quay, service, drive" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 30]] }, { \"name\": \"a\", \"points\": [[20, 0], [20, 30]] } ] }", "map.json: streets[1].name: another street is called 'a'; each name once" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 30]], \"width\": 40 } ] }", "map.json: streets[0].width: must be from 3 to 14" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 30], [2, 0]] } ] }", "map.json: streets[0].points[1]: the street turns by 176.2 degrees here; at most 100; the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 2]] } ] }", "map.json: streets[0].points[1]: is 2 m from the place before it; a street's pieces are at least 4 m long; the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 119]] } ] }", "map.json: streets[0].points[1]: lies within 2 m of the boundary wall (x and z from -118 to 118); the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 300]] } ] }", "map.json: streets[0].points[1]: [0, 300] lies outside the map" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ { \"position\": [0, 20], \"size\": [8, 5, 8] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 40]] } ] }", "map.json: streets[0].points[0]: the street runs into the building at [0, 20] (buildings[0]); the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"stacks\": [ { \"position\": [20, 30], \"yaw\": 90 } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 30], [40, 30]] } ] }", "map.json: streets[0].points[1]: the street runs into the container stack at [20, 30] (stacks[0]); the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"walls\": [ { \"from\": [-10, 20], \"to\": [10, 20] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 40]] } ] }", "map.json: streets[0].points[0]: the street runs into the wall at [0, 20] (walls[0]); the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"water\": [ { \"from\": [-20, 20], \"to\": [20, 30] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 40]] } ] }", "map.json: streets[0].points[0]: the street runs into the water at [0, 25] (water[0]); the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 2], [0, 40]] } ] }", "map.json: streets[0].points[0]: ends inside roads[0], 2 m off its centre line; a street that joins another ends on its centre line; the street is left out" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"streets\": [ { \"name\": \"A\", \"points\": [[0, 0], [0, 40]] }, { \"name\": \"B\", \"points\": [[1.5, 20], [30, 20]] } ] }", "map.json: streets[1].points[0]: ends inside the street 'A', 1.5 m off its centre line" },
        { "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"trees\": [" + string.Join(", ", Enumerable.Repeat("[1, 1]", MapFile.TreeLimit + 1)) + "] }", "map.json: trees: 2001 entries; the game runs at most 2000" },
    };

    /// <summary>
    /// Each row pairs a map text with the start of its expected error. The figures in the messages
    /// follow from the rows: a street through [0, 0], [0, 30], [2, 0] goes 30 m out and almost
    /// straight back, a turn of 180 less about 3.8, so 176.2 degrees. A place at z 119 is on the
    /// map, which ends at 120, but beyond the 118 left by the 2 m strip along the wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void BrokenMapEntry_IsNamed_AndTheRestOfTheMapIsKept(string json, string error)
    {
        string path = Path.Combine(folder, "map.json");
        File.WriteAllText(path, json);

        // Load returns a map even for faulty text; the faults are gathered in its Check instead of
        // being thrown.
        var map = MapFile.Load(path);

        // For a street that hits something, points[n] names the start of the piece concerned. The
        // container stack at [20, 30] lies on the piece from [0, 30] to [40, 30], so the message
        // says points[1]. The water from [-20, 20] to [20, 30] is named by its middle, [0, 25].
        Assert.Contains(map.Check.Issues, i => i.IsError && i.Text.StartsWith(error, StringComparison.Ordinal));
        // The good road is recognised by its start at x -50, a value a float holds exactly. It
        // stands before the bad entry in some rows and after it in others, so neither order may
        // lose it.
        Assert.Contains(map.Roads, r => r.From.X == -50f);
    }

    /// <summary>
    /// The accepted counterpart to the street errors above: joining on a centre line gives no
    /// error, and an obstacle that is a tree or a prop gives a warning and leaves the street in the
    /// map, unlike a building, stack, wall or water.
    /// </summary>
    [Fact]
    public void Streets_ThatJoinARoadOnItsCentreLine_AreKept_AndATreeOrAPropOnOneIsAWarning()
    {
        string path = Path.Combine(folder, "map.json");
        // Lane starts at [0, 0] on the road's centre line, and Drive at [20, 40] on the middle of
        // Lane's second piece. The tree at [0, 20] lies on Lane's first piece, the bench at x 30,
        // z 40 on its second.
        File.WriteAllText(path, "{ \"roads\": [ { \"from\": [-50, 0], \"to\": [50, 0] } ], \"trees\": [ [0, 20] ], \"props\": [ { \"model\": \"bench\", \"position\": [30, 0, 40] } ],"
            + " \"streets\": [ { \"name\": \"Lane\", \"kind\": \"lane\", \"points\": [[0, 0], [0, 40], [40, 40]] }, { \"name\": \"Drive\", \"kind\": \"drive\", \"points\": [[20, 40], [20, 60]], \"traffic\": true } ] }");

        var map = MapFile.Load(path);

        Assert.Equal(0, map.Check.Errors);
        Assert.Equal(2, map.Check.Warnings);
        // The index is again the start of the piece: 0 for the tree, 1 for the bench. The bench's
        // place is printed as [x, z], without its height.
        Assert.Contains(map.Check.Issues, i => i.Text == "map.json: streets[0].points[0]: a tree stands on the street at [0, 20] (trees[0])");
        Assert.Contains(map.Check.Issues, i => i.Text == "map.json: streets[0].points[1]: a bench stands on the street at [30, 40] (props[0])");
        var lane = map.Streets[0];
        // The text gives Lane neither a width nor a traffic setting, so 5 and true are defaults.
        Assert.Equal(("Lane", "lane", 5f, true, 3), (lane.Name, lane.Kind, lane.Width, lane.Traffic, lane.Points.Count));
        var drive = map.Streets[1];
        Assert.Equal(("drive", true), (drive.Kind, drive.Traffic));
        // A drive has no traffic by default, so the true read above can only have come from the
        // file's own setting.
        Assert.False(MapStreet.DefaultTraffic("drive"));
    }

    /// <summary>
    /// Loading a faulty map is not enough; the builder must also cope with what is left of it. Null
    /// entries sit beside good ones in three lists, and the yard has the wrong type.
    /// </summary>
    [Fact]
    public void BrokenMap_StillBuilds_WithoutThrowing()
    {
        string path = Path.Combine(folder, "map.json");
        File.WriteAllText(path, "{ \"roads\": [ null, { \"from\": [-50, 0], \"to\": [50, 0] } ], \"buildings\": [ null, { \"position\": [20, 20], \"size\": [5, 5, 5] } ], \"props\": [ null ], \"trees\": [ null, [3, 4] ], \"yard\": 3 }");
        // This class has no loop of its own, so the test sets one up here and must take it down
        // again.
        var loop = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        // Entering makes this the current loop, which static lookups such as SceneObject.Find
        // depend on. The scope is declared outside the try, so the Reset in the finally block runs
        // first, while the loop is still entered.
        using var loopScope = loop.Enter();
        Vorn.Game.Session.GameControls.Install(loop);
        try
        {
            var root = GameplayMap.Build(loop, MapFile.Load(path));

            Assert.NotNull(root);
            // Of the two trees listed, null and [3, 4], only the second may become an object: one
            // child shows that the bad entry was skipped and the good one kept.
            Assert.Single(SceneObject.Find("Trees")!.Transform.Children);
        }
        finally
        {
            loop.Reset();
        }
    }

    /// <summary>
    /// Load without a path reads the game's own map. No issues at all are allowed, warnings
    /// included, so a tree standing on a street would fail here.
    /// </summary>
    [Fact]
    public void ShippedMap_IsClean()
    {
        var map = MapFile.Load();

        Assert.Empty(map.Check.Issues);
        // A map with nothing in it could also be free of issues, so these lines make sure that its
        // main parts were really read.
        Assert.NotEmpty(map.Roads);
        Assert.NotEmpty(map.Buildings);
        Assert.NotEmpty(map.Trees);
        Assert.NotNull(map.Yard);
    }
}
