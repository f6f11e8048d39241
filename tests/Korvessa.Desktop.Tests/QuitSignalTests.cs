namespace Korvessa.Desktop.Tests;

/// <summary>The real program, headless and without a run limit, ended by a signal as a service manager or a terminal would.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("korvessa-signal-");

    public void Dispose() => _data.Delete(recursive: true);

    private string DataFile(string name) => Path.Combine(_data.FullName, name);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_ends_the_run_as_closing_the_window_does(string name, int number)
    {
        using var program = ProgramProcess.Start(["--headless", "--data-dir", _data.FullName]);
        await program.WaitForLine("Game scene started.");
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
}
