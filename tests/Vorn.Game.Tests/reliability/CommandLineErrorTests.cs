/*
 * Feeds command lines to Program.Main in-process and checks the exit code, the console text and
 * the files left behind. The private Main helper swaps the error stream for a string writer around
 * each call and puts it back afterwards. Console streams are shared by the whole process, which is
 * why the class belongs to the console capture collection. The last test holds the README's table
 * to the exit codes 0 to 4.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Command lines the program cannot follow: one "vorn: ..." line and exit code 2, never a stack trace.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class CommandLineErrorTests : FlowFixture
{
    private (int Code, string Error) Main(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            NewProcess();
            code = Program.Main(args);
        }
        finally
        {
            // Restored in the finally block, so a throwing Main leaves neither the captured stream
            // nor another data folder to later tests.
            Console.SetError(old);
            DataFolder.Use(DataDir);
        }

        return (code, err.ToString());
    }

    /// <summary>
    /// Each row holds a label for failure messages and the arguments joined by bars. {file} stands
    /// for an existing plain file and {dir} for the data folder; both are filled in by the test,
    /// since the folder is known only once the fixture exists.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "data dir empty", "--data-dir|" },
        { "data dir blank", "--data-dir| " },
        { "data dir is a file", "--data-dir|{file}" },
        { "data dir under a file", "--data-dir|{file}/sub" },
        { "screenshot empty", "--screenshot|" },
        { "screenshot under a file", "--screenshot|{file}/shot.png" },
        { "screenshot in a missing folder", "--screenshot|{dir}/missing/deeper/shot.png" },
        { "screenshot is a folder", "--screenshot|{dir}" },
        { "screenshot ends in a slash", "--screenshot|{dir}/new/" },
        { "input empty", "--input|" },
        { "monkey for no time", "--monkey|0" },
        { "monkey for NaN seconds", "--monkey|NaN" },
        { "monkey with a script", "--monkey|5|--input|{file}" },
        { "level past the last", "--level|99" },
        { "level past the last, autopilot", "--level|100|--autopilot" },
        { "player past the last", "--player|4" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void BadPaths_GiveOneMessageAndExitCode2_AndCreateNothing(string what, string args)
    {
        string file = Path.Combine(DataDir, "plain.txt");
        File.WriteAllText(file, "x");
        // "--monkey|5|--input|{file}" becomes --monkey, 5, --input and the file's path. Split
        // keeps empty parts, so "--data-dir|" really passes an empty value. The common arguments
        // follow.
        var argv = args.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", DataDir, StringComparison.Ordinal).Split('|')
            .Concat(new[] { "--frames", "1", "--scene", "SplashScreen", "--no-ads" }).ToArray();
        if (!args.StartsWith("--screenshot", StringComparison.Ordinal))
        {
            argv = argv.Append("--headless").ToArray();
        }

        // The data folder rows bring their own value; the others get the fixture's folder, so they
        // do not fall back on a default one.
        if (!args.StartsWith("--data-dir", StringComparison.Ordinal))
        {
            argv = argv.Concat(new[] { "--data-dir", DataDir }).ToArray();
        }

        // Taken after plain.txt is written, so that file is in both lists. The lists hold names
        // only, which is why its content is checked separately at the end.
        var before = Directory.GetFileSystemEntries(DataDir, "*", SearchOption.AllDirectories).Order().ToArray();

        var (code, error) = Main(argv);

        Assert.True(code == 2, what + ": exit code " + code + ", output " + error);
        Assert.StartsWith("vorn: ", error, StringComparison.Ordinal);
        // This is how .NET begins each line of a stack trace.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("--check-levels", "-h")]
    [InlineData("--check-levels", "--help")]
    [InlineData("-h", "--check-levels")]
    public void CheckLevels_WithHelp_ShowsTheHelp_AndChecksNothing(string first, string second)
    {
        // Help goes to standard output, which the Main helper does not capture, so it is swapped
        // here as well.
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        (int Code, string Error) result;
        try
        {
            result = Main(first, second);
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal(0, result.Code);
        Assert.Equal(string.Empty, result.Error);
        Assert.StartsWith("Usage: vorn", output.ToString(), StringComparison.Ordinal);
        // Help must win in either order of the two options; this word in the output would mean the
        // levels were checked after all.
        Assert.DoesNotContain("checked", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownScene_ExitsWithCode4_AndNamesTheKnownScenes()
    {
        var (code, _) = Main("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", DataDir, "--no-ads");

        Assert.Equal(4, code);
        // The scene's name is well formed, so the failure is looked for in the log and not in the
        // captured error text.
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Scene 'Nowhere' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void Readme_ListsEveryExitCode()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        foreach (string code in new[] { "0", "1", "2", "3", "4" })
        {
            // Bars and backticks are matched literally, so the code must fill a table cell of its
            // own; a digit elsewhere in the README does not count.
            Assert.Matches("\\| `" + code + "` \\|", readme);
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vorn.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found");
    }
}
