/*
 * Checks the gallery's command-line rules, its handling of the output path and the camera that
 * frames each level. The path tests go through AppOptions and the disk; the framing test projects
 * a level's places through the camera that LevelOverview returns and expects them within the
 * picture.
 */
using System.Numerics;
using Vorn.App;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The level gallery's command line and its overview framing.</summary>
public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// Only a unique path; nothing is created here, because one test checks that CheckPaths creates
    /// the folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorn-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path may end as a folder, a file or nothing, depending on the test and on where it
        // stopped.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
        else if (File.Exists(folder))
        {
            File.Delete(folder);
        }
    }

    [Theory]
    [InlineData("--gallery", "--gallery needs a folder path")]
    [InlineData("--gallery out --headless", "--gallery needs the window and runs alone")]
    [InlineData("--gallery out --autopilot", "--gallery needs the window and runs alone")]
    [InlineData("--gallery out --screenshot a.png", "--gallery needs the window and runs alone")]
    public void BadGalleryCommandLine_IsRefused_WithItsReason(string line, string reason)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out string? error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void GalleryFolder_IsCreated_ButAFileOfThatNameIsRefused()
    {
        var options = AppOptions.Parse(["--gallery", folder], out _)!;
        Assert.Null(options.CheckPaths());
        Assert.True(Directory.Exists(folder));

        // The non-recursive delete also requires the new folder to be empty. The path is then free
        // for a file of the same name.
        Directory.Delete(folder);
        File.WriteAllText(folder, "not a folder");
        Assert.EndsWith("is a file, not a folder", options.CheckPaths(), StringComparison.Ordinal);
    }

    /// <summary>
    /// One row for each number from 1 to the count of level files, so an added level is covered
    /// without an edit here, provided the numbering has no gaps.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.CountFiles(); n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Overview_TakesInTheStart_EveryObjective_AndEveryEnemy(int number)
    {
        var level = LevelCatalog.Load(Path.Combine(LevelCatalog.DefaultFolder, LevelCatalog.FileName(number)));
        const float fov = 62f;
        var view = LevelOverview.For(level, fov);
        var viewMatrix = Matrix4x4.CreateLookAt(view.Position, view.LookAt, Vector3.UnitY);
        // The overview takes the field of view in degrees, the projection in radians, so the same
        // 62 is converted here.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, 16f / 9f, 0.3f, 1000f);

        var places = new List<Vector3> { level.PrimaryPlayer.Position };
        places.AddRange(level.Objectives.Where(o => o.Position != null).Select(o => o.Position!.Value));
        places.AddRange(level.Of<EnemyEntity>().Select(e => e.Position));
        foreach (var p in places)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), viewMatrix * projection);
            // Must come before the divisions: for a point behind the camera W is negative, and
            // dividing by it mirrors the point, which could then seem to lie in the picture.
            Assert.True(clip.W > 0, p + " is behind the overview camera");
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
        }
    }
}
