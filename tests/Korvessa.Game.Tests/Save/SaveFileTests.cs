/*
 * Exercises JSONUtils.SaveJson and LoadJson against real files in the folder that
 * SaveFolderFixture creates and sets as the data folder. The tests follow a save through writing,
 * backup and reading back, then through the failures: a missing file, unreadable content, a
 * blocked write and a path that leaves the folder. Log.Capture must be in place before the call
 * whose messages are checked.
 */
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SaveFileTests : SaveFolderFixture
{
    [Fact]
    public void A_missing_file_is_logged_and_gives_none()
    {
        using var log = Log.Capture();
        Assert.Null(JSONUtils.LoadJson<KVSave>("save.json"));
        Assert.Equal(["JSON> Loading save.json", "JSON> File not found save.json"], log.Messages);
    }

    [Fact]
    public void The_file_is_compact_utf8_without_a_byte_order_mark_and_reads_back()
    {
        var save = new KVSave { SessionIdx = 7, Inventory = ["NoAds"] };
        JSONUtils.SaveJson(save, "save.json");

        var bytes = File.ReadAllBytes(SavePath);
        // 0xEF is the first byte of the UTF-8 byte order mark, so checking the first byte is
        // enough.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain((byte)'\n', bytes);
        var back = JSONUtils.LoadJson<KVSave>("save.json")!;
        Assert.Equal(7, back.SessionIdx);
        Assert.Equal(["NoAds"], back.Inventory);
        // The temporary file must be gone once a save has succeeded.
        Assert.False(File.Exists(SavePath + JSONUtils.TempSuffix));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        JSONUtils.SaveJson(new KVSave { SessionIdx = 1 }, "save.json");
        // The first save has no earlier file to keep, so no backup appears until the second.
        Assert.False(File.Exists(SavePath + ".bak"));
        JSONUtils.SaveJson(new KVSave { SessionIdx = 2 }, "save.json");
        JSONUtils.SaveJson(new KVSave { SessionIdx = 3 }, "save.json");

        Assert.Equal(3, JSONUtils.LoadJson<KVSave>("save.json")!.SessionIdx);
        // The backup is one step deep: after saves 1, 2 and 3 it holds 2, and 1 is gone.
        Assert.Equal(2, JSONUtils.LoadJson<KVSave>("save.json.bak")!.SessionIdx);
    }

    [Theory]
    [InlineData("truncated", """{"SessionIdx":4,"CampaignLevel":{"SoftCurr""")]
    [InlineData("empty", "")]
    [InlineData("wrong type", """{"SessionIdx":true}""")]
    [InlineData("not json", "\u0000\u0001garbage")]
    public void An_unreadable_file_is_moved_aside_with_its_bytes_intact(string name, string content)
    {
        File.WriteAllText(SavePath, content, new UTF8Encoding(false));
        using var log = Log.Capture();

        // A missing file also gives null, so the out flag is what tells the caller that a file was
        // there but could not be read.
        Assert.Null(JSONUtils.LoadJson<KVSave>("save.json", out var unreadable));

        Assert.True(unreadable, name);
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Directory.GetFiles(Folder, "save.json.corrupt-*"));
        // The suffix is a UTC time to the second, in the form 20260102T030405Z.
        Assert.Matches(@"save\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Messages, m => m.StartsWith("Failed parsing json : ", StringComparison.Ordinal));
        Assert.Contains("JSON> Unreadable save.json moved aside as " + Path.GetFileName(aside), log.Messages);
    }

    [Fact]
    public void Two_broken_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(SavePath, "{");
        JSONUtils.LoadJson<KVSave>("save.json");
        File.WriteAllText(SavePath, "[");
        JSONUtils.LoadJson<KVSave>("save.json");
        // The time in the name only resolves seconds, so the second file needs a different name or
        // it would collide with the first.
        Assert.Equal(2, Directory.GetFiles(Folder, "save.json.corrupt-*").Length);
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_old_file_untouched()
    {
        JSONUtils.SaveJson(new KVSave { SessionIdx = 5 }, "save.json");
        var before = File.ReadAllBytes(SavePath);
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(SavePath + JSONUtils.TempSuffix);

        // Which of the two exception types a blocked path raises can differ by platform, so the
        // exception is recorded and either is accepted.
        var error = Record.Exception(() => JSONUtils.SaveJson(new KVSave { SessionIdx = 6 }, "save.json"));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_path_outside_the_data_folder_is_refused()
    {
        // Both directions must refuse: a path that climbs out with ".." throws ArgumentException
        // on saving as well as on loading.
        Assert.Throws<ArgumentException>(() => JSONUtils.SaveJson(new KVSave(), "../escape.json"));
        Assert.Throws<ArgumentException>(() => JSONUtils.LoadJson<KVSave>("../../etc/passwd"));
    }
}
