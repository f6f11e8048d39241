using System.Diagnostics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// Runs this test assembly again as a child process that saves in a loop, kills it at random
/// moments and checks that "save.json" is whole every time.
/// </summary>
public sealed class KilledWhileSavingTests : SaveFolderFixture
{
    /// <summary>The child: saves a big file again and again until killed.</summary>
    [ChildJob("save-loop")]
    private static int SaveInALoop(string[] args)
    {
        DataFolder.Set(args[0]);
        var save = BigSave();
        var stop = Stopwatch.StartNew();
        // Bounded, so a child whose parent died does not run for ever.
        for (var i = 1; stop.Elapsed < TimeSpan.FromSeconds(20); i++)
        {
            save.SessionIdx = i;
            JSONUtils.SaveJson(save, "save.json");
        }

        return 0;
    }

    private static KVSave BigSave()
    {
        var save = new KVSave();
        for (var i = 0; i < 3000; i++) save.CampaignLevel.CreatePlayerUnit("Soldier" + i, i % 20 + 1, i % 7, i / 7).DamageTaken = i * 0.5;
        return save;
    }

    [Fact]
    public void A_process_killed_in_a_loop_of_saves_always_leaves_a_whole_file()
    {
        var random = new Random(1234);
        var lastSession = 0;
        for (var round = 0; round < 6; round++)
        {
            using var child = ChildProcess.Start(typeof(KilledWhileSavingTests).Assembly, "save-loop", Folder);
            try
            {
                // Let it reach its loop (a first file or a newer one), then kill it mid-way.
                var deadline = Stopwatch.StartNew();
                while (!IsNewer(lastSession) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 25));
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }

            var save = JSONUtils.LoadJson<KVSave>("save.json");
            Assert.True(save is not null, $"round {round}: save.json is not whole");
            Assert.Equal(3000, save!.CampaignLevel.PlayerUnits.Count);
            Assert.True(save.SessionIdx >= 1);
            lastSession = save.SessionIdx;
            Assert.Empty(Directory.GetFiles(Folder, "save.json.corrupt-*"));
        }
    }

    private bool IsNewer(int session)
    {
        if (!File.Exists(SavePath)) return false;
        return session == 0 || File.GetLastWriteTimeUtc(SavePath) > DateTime.UtcNow.AddMilliseconds(-50);
    }
}
