/*
 * Runs the whole application headless for ten frames at a time and checks the save file it leaves
 * on disk. RunApp clears the in-memory state before each run, so only the file carries over from
 * one run to the next. The test goes through three runs in order: the first creates the default
 * save, the second must accept a reformatted copy, and the third must reject an edited one.
 */
using System.Text.Json.Nodes;
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Flow;

/// <summary>The save file as the application leaves it, run from the command line in one process after another.</summary>
public sealed class CommandLineSaveTests : FlowFixture
{
    private int RunApp()
    {
        NewProcess();
        var options = AppOptions.Parse(new[] { "--headless", "--frames", "10", "--data-dir", DataDir, "--scene", "SplashScreen" }, out string? error);
        Assert.NotNull(options);
        Assert.Null(error);
        int code = Program.Run(options!);
        DataFolder.Use(DataDir);
        return code;
    }

    private JsonObject File() => JsonNode.Parse(System.IO.File.ReadAllText(SavePath))!.AsObject();

    [Fact]
    public void SplashRun_LeavesDefaultSave_AndResetsOnlyWhenValuesAreEdited()
    {
        Assert.Equal(0, RunApp());
        var first = File();
        Assert.Equal(1, (int)first["Level"]!);
        Assert.Equal(0, (int)first["Coins"]!);
        // SaveObjectJSON works on the current record, so the default values have to be put there
        // before the expected digest is computed.
        SaveData.Instance = new SaveData(1, 0);
        Assert.Equal(Vorn_SaveLoad.HashGenerator(Vorn_SaveLoad.SaveObjectJSON()), (string?)first["hashOfSaveData"]);

        // Re-indented, keys reordered: kept.
        System.IO.File.WriteAllText(SavePath, "{\"hashOfSaveData\":\"" + (string?)first["hashOfSaveData"] + "\",\"Coins\":0,\"Level\":1}");
        Log.ClearCapture();
        Assert.Equal(0, RunApp());
        Assert.False(Log.Contains(Vorn_SaveLoad.TamperedLog));

        // Coins edited: reset with the warning, defaults rewritten.
        System.IO.File.WriteAllText(SavePath, System.IO.File.ReadAllText(SavePath).Replace("\"Coins\":0", "\"Coins\":5000", StringComparison.Ordinal));
        Log.ClearCapture();
        Assert.Equal(0, RunApp());
        Assert.True(Log.Contains(Vorn_SaveLoad.TamperedLog, LogLevel.Warning));
        var reset = File();
        Assert.Equal(0, (int)reset["Coins"]!);
        Assert.Equal((string?)first["hashOfSaveData"], (string?)reset["hashOfSaveData"]);
    }
}
