namespace Korvessa.Engine.Tests;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvessa-log-").FullName;

    private string LogFile => Path.Combine(_dir, "korvessa.log");

    private string PreviousFile => Path.Combine(_dir, "korvessa.previous.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Run(string message)
    {
        using var sink = new LogFileSink(LogFile);
        sink.Write(new LogEntry(LogLevel.Error, message));
    }

    [Fact]
    public void Each_start_keeps_the_previous_run_log_beside_the_new_one_and_only_that()
    {
        Run("first run");
        Assert.False(File.Exists(PreviousFile)); // nothing to keep on a first start

        Run("second run crashed");
        Assert.Contains("[Error] second run crashed", File.ReadAllText(LogFile));
        Assert.DoesNotContain("first run", File.ReadAllText(LogFile));
        Assert.Contains("first run", File.ReadAllText(PreviousFile));

        Run("third run");
        Assert.Contains("second run crashed", File.ReadAllText(PreviousFile));
        Assert.DoesNotContain("first run", File.ReadAllText(PreviousFile));
        Assert.Equal([LogFile, PreviousFile], Directory.GetFiles(_dir).Order(StringComparer.Ordinal));
    }

    // Keeping the old log is a help, not a condition of the run: the program starts as it did
    // before it kept one, and the new log says why the old one is gone.
    [Fact]
    public void A_previous_log_that_cannot_be_kept_is_replaced_and_the_new_log_says_so()
    {
        Run("first run");
        Directory.CreateDirectory(PreviousFile); // the old log cannot be renamed over a folder

        Run("second run");

        var log = File.ReadAllText(LogFile);
        Assert.Contains($"[Warning] The previous run's log could not be kept as {PreviousFile}", log);
        Assert.Contains("second run", log);
        Assert.DoesNotContain("first run", log);
    }
}
