/*
 * Checks that data files are written, created, moved and read without half-done results and
 * without going through symbolic links. Each test works in a folder of its own, and a second
 * folder, outside it, holds the file that a link points to. The link tests create that file with
 * Victim, plant a link to it, call AtomicFile or DataFile, and then check that the file's text and
 * the link's target are unchanged. Listing the folder afterwards shows whether temporary files
 * were left behind.
 */
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

/// <summary>The data-file writes: whole or not at all, under fresh temporary names, never through a symbolic link.</summary>
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets fresh, empty folders. Tests that
    /// compare the whole folder listing depend on that, and the random names keep parallel runs
    /// apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorn-atomic-" + Guid.NewGuid().ToString("N"));
    private readonly string outside = Path.Combine(Path.GetTempPath(), "vorn-outside-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(outside);
    }

    /// <summary>
    /// xUnit calls this after a failed test too. The recursive delete removes a link itself and
    /// does not follow it to its target.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(folder, true);
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// Creating symbolic links on Windows needs a special right or developer mode. The link tests
    /// return early there and so count as passed, not as skipped.
    /// </summary>
    private static bool LinksSupported => !OperatingSystem.IsWindows();

    /// <summary>
    /// Puts the link target outside the working folder, so a write that followed the link would
    /// show up as changed text there.
    /// </summary>
    private string Victim(string text = "keep me")
    {
        string victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, text);
        return victim;
    }

    [Fact]
    public void Write_ReplacesTheFileWhole_AndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(folder, "data.json");
        File.WriteAllText(path, "old");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // The listing includes names that start with a dot, so a forgotten temporary file would
        // appear as a second entry.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void TemporaryNames_AreFresh_AndStillNameTheirProcess()
    {
        string path = Path.Combine(folder, "SavedGame.json");
        // The set drops duplicates, so the count of 50 below holds only if no two names are equal.
        // The process number is just a value to be read back; no such process has to exist.
        var names = Enumerable.Range(0, 50).Select(_ => Path.GetFileName(AtomicFile.TemporaryPath(path, 4242))).ToHashSet();

        Assert.Equal(50, names.Count);
        foreach (var name in names)
        {
            // The name is a dot, the file name, the process number and then the part that differs.
            // TryTemporaryOwner must get the number back from it although the file name contains a
            // dot itself.
            Assert.StartsWith(".SavedGame.json.4242.", name, StringComparison.Ordinal);
            Assert.True(AtomicFile.TryTemporaryOwner(name, out int pid) && pid == 4242, name);
        }

        // The older form of earlier versions is still recognised, so their leftovers are cleared.
        Assert.True(AtomicFile.TryTemporaryOwner(".SavedGame.json.77.tmp", out int old) && old == 77);
        // Without a process number the name does not count as a temporary file, even though it
        // begins with a dot and ends in .tmp.
        Assert.False(AtomicFile.TryTemporaryOwner(".notes.tmp", out _));
    }

    [Fact]
    public void Write_ToAPathThatIsALink_IsRefused_AndNeitherTheLinkNorItsTargetChanges()
    {
        if (!LinksSupported)
        {
            return;
        }

        string victim = Victim();
        string path = Path.Combine(folder, "data.json");
        File.CreateSymbolicLink(path, victim);

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Contains("symbolic link", e.Message, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Replacing a file by renaming over it would turn the link into an ordinary file and leave
        // the target's text intact, so the link has to be checked separately.
        Assert.Equal(victim, new FileInfo(path).LinkTarget);
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Write_WithLinksPlantedAtPredictableTemporaryNames_LandsInTheFolder()
    {
        if (!LinksSupported)
        {
            return;
        }

        string victim = Victim();
        string path = Path.Combine(folder, "data.json");
        // This name can be worked out from the file name and the running process. If the write
        // used it, the text would land in the victim file through the link.
        string planted = Path.Combine(folder, ".data.json." + Environment.ProcessId + ".tmp");
        File.CreateSymbolicLink(planted, victim);

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // LinkTarget is null for an ordinary file, so the written file is a real one in this
        // folder.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void CreateFresh_StartsAnEmptyFile_AndRefusesALink()
    {
        string path = Path.Combine(folder, "vorn.log");
        File.WriteAllText(path, "last run");
        // The old text is longer than the new one on purpose: without emptying the file, the
        // result would read "xast run".
        using (var stream = AtomicFile.CreateFresh(path))
        {
            stream.Write("x"u8);
        }

        Assert.Equal("x", File.ReadAllText(path));
        if (!LinksSupported)
        {
            return;
        }

        string victim = Victim();
        // The path must be free first, because creating a link fails when something already exists
        // there.
        File.Delete(path);
        File.CreateSymbolicLink(path, victim);
        // Dispose matters only if no exception comes: it closes the stream so that the failure is
        // not followed by an open file.
        Assert.ThrowsAny<IOException>(() => AtomicFile.CreateFresh(path).Dispose());
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void TryCreateNew_NeverReplacesWhatIsThere()
    {
        string path = Path.Combine(folder, "copy.bad");

        Assert.True(AtomicFile.TryCreateNew(path, "first"u8.ToArray()));
        // An existing file is reported by the return value, not by an exception, and the second
        // content is dropped.
        Assert.False(AtomicFile.TryCreateNew(path, "second"u8.ToArray()));

        Assert.Equal("first", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// The text of each case selects the paths and the overwrite flag in the test, so a changed
    /// string also changes what is run.
    /// </summary>
    public static TheoryData<string> MoveCases => new() { "same folder", "other folder", "other folder, overwrite" };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_CarriesTheFileWhole_AndKeepsAnExistingDestinationUnlessAsked(string how)
    {
        string source = Path.Combine(folder, "SavedGame.json");
        // The "new home" folder does not exist in the plain case, so Move has to create it. The
        // overwrite case creates it here, because it needs an older file in place.
        string destination = how == "same folder" ? Path.Combine(folder, "moved.json") : Path.Combine(outside, "new home", "SavedGame.json");
        File.WriteAllText(source, "progress");
        if (how.EndsWith("overwrite", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.WriteAllText(destination, "older");
            AtomicFile.Move(source, destination, overwrite: true);
        }
        else
        {
            AtomicFile.Move(source, destination);
        }

        Assert.False(File.Exists(source));
        Assert.Equal("progress", File.ReadAllText(destination));
        // The pattern matches the dotted temporary names, in the folder where the moved file
        // arrived.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(destination)!, ".*.tmp"));

        // Without overwrite, a file already there stops the move and both stay as they were.
        File.WriteAllText(source, "another");
        // In each case the destination exists by now, and overwrite is off by default.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Move(source, destination));
        Assert.Equal("another", File.ReadAllText(source));
        Assert.Equal("progress", File.ReadAllText(destination));
    }

    [Fact]
    public void Move_OfALink_IsRefused_AndTheLinkStays()
    {
        if (!LinksSupported)
        {
            return;
        }

        string victim = Victim();
        string source = Path.Combine(folder, "SavedGame.json");
        File.CreateSymbolicLink(source, victim);

        Assert.ThrowsAny<IOException>(() => AtomicFile.Move(source, Path.Combine(outside, "moved.json")));

        // The link must still be at the source, and nothing may have arrived at the destination,
        // neither the link nor a copy of the text it points to.
        Assert.Equal(victim, new FileInfo(source).LinkTarget);
        Assert.False(File.Exists(Path.Combine(outside, "moved.json")));
    }

    [Fact]
    public void Read_RefusesALink_UnlessAskedToFollow()
    {
        if (!LinksSupported)
        {
            return;
        }

        string victim = Victim("{\"a\":1}");
        string path = Path.Combine(folder, "settings.json");
        File.CreateSymbolicLink(path, victim);

        // By default a link gives Unreadable with a fixed reason, although the target could be
        // read. Passing FileLinks.Follow reads through the same path.
        Assert.Equal(DataFileStatus.Unreadable, DataFile.TryReadText(path, 1024, out _, out string reason));
        Assert.Equal(DataFile.LinkReason, reason);
        Assert.Equal(DataFileStatus.Read, DataFile.TryReadText(path, 1024, out string text, out _, FileLinks.Follow));
        Assert.Equal("{\"a\":1}", text);

        // A dangling link is still a link, not a missing file.
        File.Delete(victim);
        // The status must stay Unreadable after the target is gone, so that a caller does not take
        // the path for free.
        Assert.Equal(DataFileStatus.Unreadable, DataFile.TryReadText(path, 1024, out _, out _));
        Assert.True(DataFile.IsLink(path));
    }
}
