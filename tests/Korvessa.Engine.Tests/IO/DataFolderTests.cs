/*
 * Checks which directory game data goes to and which file names are accepted inside it. The first
 * test passes its whole environment as a lookup; the second points the static DataFolder at a new
 * temporary directory and asks it for paths.
 */
namespace Korvessa.Engine.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/cli", "/tmp/own", "/tmp/xdg", "/tmp/cli")]
    [InlineData(null, "/tmp/own", "/tmp/xdg", "/tmp/own")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/korvessa")]
    [InlineData(null, "", "", "/home/player/.local/share/korvessa")]
    [InlineData("  ", null, null, "/home/player/.local/share/korvessa")]
    public void Folder_follows_command_line_then_environment_then_home(string? cli, string? own, string? xdg, string expected)
    {
        // Empty and blank values count as unset, so "" for both variables falls through to the
        // home folder.
        var environment = new Dictionary<string, string?> { ["KORVESSA_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(cli, k => environment.GetValueOrDefault(k), "/home/player"));
    }

    [Fact]
    public void File_refuses_names_that_leave_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("korvessa-data-").FullName;
        DataFolder.Set(dir);
        Assert.Equal(Path.Combine(dir, "a", "b.json"), DataFolder.File("a/b.json"));
        Assert.Throws<ArgumentException>(() => DataFolder.File("../escape.json"));
        Assert.Throws<ArgumentException>(() => DataFolder.File("/etc/passwd"));
    }
}
