using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// A disk that fills up in play: each data file's "cannot be written" error is logged once in the
/// run, the files already there stay whole, a short notice says that progress could not be saved,
/// and saving works again once there is room.
/// </summary>
public sealed class FullDiskTests : FlowFixture
{
    [Fact]
    public void AFullDisk_IsLoggedOncePerFile_ToldOnScreen_AndLosesNothing()
    {
        using var disk = FullDisk.Create();
        DataFolder.Use(disk.Folder);
        string save = Path.Combine(disk.Folder, Vorn_SaveLoad.FileName);
        string settings = Path.Combine(disk.Folder, SettingsStore.FileName);
        string options = Path.Combine(disk.Folder, GameSettings.FileName);
        StartupStep.Run();
        SettingsStore.SetInt(ConsentScript.FirstTimeKey, 1);
        GameSettings.Apply(GameSettings.Current.Copy());
        var notice = SaveNotice.Create(Loop);
        Frames(2);
        Assert.False(notice.Showing);

        disk.Fill();
        for (int i = 0; i < 5; i++)
        {
            SettingsStore.SetInt("Bullets", 10 + i);
            var changed = GameSettings.Current.Copy();
            changed.MusicVolume = 0.1f * i;
            GameSettings.Apply(changed);
            SaveData.Instance.Level = 2 + i;
            Vorn_SaveLoad.SaveProgress();
            Frames(1);
        }

        Assert.Equal(1, Errors("Progress could not be saved to " + save));
        Assert.Equal(1, Errors("Settings store " + settings + " cannot be written"));
        Assert.Equal(1, Errors("Options could not be saved to " + options));
        Assert.True(notice.Showing);
        Assert.Equal("Progress could not be saved", notice.Title);

        // A short notice: gone a few seconds after the last failed write.
        Frames((int)(notice.ShowSeconds * 60) + 2);
        Assert.False(notice.Showing);

        disk.Free();
        var kept = new SaveData();
        Assert.True(Vorn_SaveLoad.TryFill(kept, File.ReadAllText(save)), "the save was damaged while the disk was full");
        Assert.Equal(1, kept.Level);
        Assert.True(SettingsStore.TryParse(File.ReadAllText(settings), out var held, out _));
        Assert.False(held.ContainsKey("Bullets"));

        // Room again: the next save goes through and nothing more is said.
        SaveData.Instance.Level = 9;
        Vorn_SaveLoad.SaveProgress();
        Assert.True(Vorn_SaveLoad.TryFill(kept, File.ReadAllText(save)));
        Assert.Equal(9, kept.Level);
        Assert.Equal(1, Errors("Progress could not be saved to " + save));
        Assert.Empty(Directory.GetFiles(disk.Folder, ".*.tmp"));
        DataFolder.Use(DataDir);
    }

    private static int Errors(string start) => Log.Captured.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith(start, StringComparison.Ordinal));
}
