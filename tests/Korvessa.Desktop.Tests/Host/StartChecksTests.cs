namespace Korvessa.Desktop.Tests;

/// <summary>What the program refuses before it runs, each with one line on standard error.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartChecksTests : IDisposable
{
    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("korvessa-start-");

    public void Dispose()
    {
        foreach (var folder in _scratch.EnumerateDirectories()) folder.UnixFileMode |= UnixFileMode.UserWrite;
        _scratch.Delete(recursive: true);
    }

    [Fact]
    public async Task A_screenshot_into_a_missing_folder_is_refused_at_start_and_no_folder_is_made()
    {
        var missing = Path.Combine(_scratch.FullName, "no", "such");
        var data = _scratch.CreateSubdirectory("data").FullName;

        var (exit, error) = await ProgramProcess.Run(["--frames", "1", "--screenshot", Path.Combine(missing, "shot.png"), "--data-dir", data]);

        Assert.Equal(2, exit);
        Assert.Equal($"Cannot write the screenshot: the folder \"{missing}\" does not exist.", error.Trim());
        Assert.False(Directory.Exists(Path.Combine(_scratch.FullName, "no")));
    }

    [Fact]
    public void A_screenshot_beside_the_program_or_in_a_folder_that_exists_passes()
    {
        Assert.Null(StartChecks.ScreenshotProblem(null));
        Assert.Null(StartChecks.ScreenshotProblem("shot.png"));
        Assert.Null(StartChecks.ScreenshotProblem(Path.Combine(_scratch.FullName, "shot.png")));
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_at_start()
    {
        var folder = _scratch.CreateSubdirectory("shot.png").FullName;

        Assert.Equal($"Cannot write the screenshot: \"{folder}\" is a folder.", StartChecks.ScreenshotProblem(folder));
    }

    // The reported case: the log, an existing file, can be written, but the folder takes no new file,
    // so every save (a new file renamed into place) would fail. Root writes anywhere, so there the
    // program runs as an ordinary user who owns the folder and the log but not the folder's write right.
    [Fact]
    public async Task A_data_folder_that_takes_no_new_file_is_refused_even_when_its_log_can_be_written()
    {
        var data = _scratch.CreateSubdirectory("data");
        var log = Path.Combine(data.FullName, DesktopHost.LogFileName);
        File.WriteAllText(log, "");
        var user = Environment.IsPrivilegedProcess ? UnprivilegedUser.Name : null;
        if (user is not null)
        {
            _scratch.UnixFileMode |= UnixFileMode.OtherExecute;
            UnprivilegedUser.GiveAway(data.FullName);
            UnprivilegedUser.GiveAway(log);
        }
        data.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;

        var (exit, error) = await ProgramProcess.Run(["--headless", "--frames", "1", "--data-dir", data.FullName], user);

        Assert.Equal(2, exit);
        var line = Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("Cannot use the data folder: ", line);
        Assert.Equal([log], Directory.GetFileSystemEntries(data.FullName));
    }
}
