namespace Korvessa.Desktop.Tests;

/// <summary>The real program, headless and without a run limit, ended by a signal as a service manager or a terminal would.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("korvessa-signal-");

    public void Dispose() => _data.Delete(recursive: true);

    private string DataFile(string name) => Path.Combine(_data.FullName, name);

    // A new game is in the tutorial, which saves nothing on the way out: the run skips it first.
    private const string SkipTutorial = "SkipTuto";

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_ends_the_run_as_closing_the_window_does(string name, int number)
    {
        using var program = ProgramProcess.Start(["--headless", "--data-dir", _data.FullName, "--console", SkipTutorial]);
        await program.WaitForLine("> " + SkipTutorial);
        // Whatever the run wrote so far goes, so what is there at the end was written on the way out.
        File.Delete(DataFile("save.json"));
        File.Delete(DataFile(Korvessa.Engine.PreferenceStore.FileName));

        program.Signal(number);
        var exit = await program.WaitForExit();

        Assert.Equal(0, exit);
        Assert.True(File.Exists(DataFile("save.json")), program.Error);
        Assert.True(File.Exists(DataFile(Korvessa.Engine.PreferenceStore.FileName)), program.Error);
        var log = File.ReadAllText(DataFile(DesktopHost.LogFileName));
        Assert.Contains($"{name} received: quitting.", log);
        Assert.Contains("Headless run ended after", log);
    }

    // Closing the terminal window the program runs in: a hang-up, and from then on every write to
    // standard error fails. The log file still gets every line and the run still saves.
    [Fact]
    public async Task A_hang_up_of_its_terminal_ends_the_run_with_a_save()
    {
        using var terminal = new PseudoTerminal();
        using var program = ProgramProcess.StartOnTerminal(terminal.DevicePath, ["--headless", "--data-dir", _data.FullName, "--console", SkipTutorial]);
        await terminal.WaitFor("> " + SkipTutorial, ProgramProcess.Patience);
        File.Delete(DataFile("save.json"));

        terminal.HangUp();
        program.Signal(1);
        var exit = await program.WaitForExit();

        Assert.Equal(0, exit);
        Assert.True(File.Exists(DataFile("save.json")), terminal.Seen);
        var log = File.ReadAllText(DataFile(DesktopHost.LogFileName));
        Assert.Contains("SIGHUP received: quitting.", log);
        Assert.Contains("Headless run ended after", log);
    }
}
