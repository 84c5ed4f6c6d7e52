/*
 * Two level files, equal but for their setting, go through the game's own "GamePlay" scene, and
 * the tests read the sky, light, materials and camera that come out. The base fixture creates the
 * folder and points the catalog at it before this constructor writes into it, and xUnit builds a
 * new instance for each test, so no files carry over. Play loads a level and leaves its briefing
 * open, which the opening-view test relies on.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A level's time of day, weather and opening view, from its file to the built scene.</summary>
public sealed class LevelSettingTests : LevelFolderFixture
{
    /// <summary>
    /// SETTING is not JSON and has to be replaced before the file is written. The replacement
    /// brings its own trailing comma, so an empty one still leaves a valid object.
    /// </summary>
    private const string Level = """
        {
          "name": "Setting",
          SETTING
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [ { "instruction": "Walk there", "kind": "reach", "position": [0, 0, -20] } ]
        }
        """;

    public LevelSettingTests()
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), Level.Replace("SETTING", "\"time\": \"night\", \"weather\": \"rain\", \"opening\": { \"position\": [30, 12, 30], \"lookAt\": [0, 0, 0] },", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(LevelsFolder, "level02.json"), Level.Replace("SETTING", string.Empty, StringComparison.Ordinal));
    }

    private Vorn_GameController Play(int level)
    {
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(3);
        return SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
    }

    /// <summary>
    /// Matches the start of the material name, so a name that only contains the text elsewhere does
    /// not count. A renderer without a material compares null with true and is passed over.
    /// </summary>
    private static bool Draws(string material) =>
        GameLoop.Running.GetSystem<RenderSystem>().Renderers.Any(r => r.Material?.Name.StartsWith(material, StringComparison.Ordinal) == true);

    [Fact]
    public void NightLevel_IsDark_WithLitWindows_AndRain()
    {
        Play(1);
        var sky = SceneObject.FindFirstObjectOfType<SceneLighting>()!;
        var moon = SceneObject.FindFirstObjectOfType<Light>()!;

        Assert.True(sky.SkyTop.R + sky.SkyTop.G + sky.SkyTop.B < 0.3f);
        Assert.True(moon.Intensity < 0.5f);
        Assert.True(Draws("LitWindow"));
        Assert.NotNull(SceneObject.Find("Rain"));
    }

    [Fact]
    public void LevelWithoutSetting_PlaysAtNoon_InTheClear_WithUnlitWindows()
    {
        Play(2);
        var sky = SceneObject.FindFirstObjectOfType<SceneLighting>()!;
        var sun = SceneObject.FindFirstObjectOfType<Light>()!;

        Assert.Equal(Daylight.For(TimeOfDay.Noon, Weather.Clear).SkyTop, sky.SkyTop);
        Assert.True(sun.Intensity > 1f);
        Assert.False(Draws("LitWindow"));
        Assert.Null(SceneObject.Find("Rain"));
    }

    [Fact]
    public void OpeningView_HoldsTheCamera_WhileTheBriefingShows_ThenCutsBehindThePlayer()
    {
        var c = Play(1);
        var cam = SceneObject.FindWithTag(Camera.MainCameraTag)!.Transform;
        Frames(30);

        Assert.Equal(new Vector3(30, 12, 30), cam.Position);
        // The view looks at the origin, so the expected direction is the negated camera position.
        // A dot product above 0.999 allows about 2.5 degrees of error.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(-cam.Position)) > 0.999f);

        c.OkPresssed();
        Frames(2);
        // The opening view is about 39 units from the player's start at (0, 0, 8), so being within
        // 8 after two frames needs a cut, not a slow glide.
        Assert.True(Vector3.Distance(cam.Position, c.PlayerMain!.Transform.Position) < 8f);
    }
}
