using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// Cost of one debounced save on the main thread: a late-game state (a full board, owned cards,
/// drop zones) turned into JSON, written whole to save.json, and read back at start.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly KVSave _save = new();
    private string _folder = "";
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("korvessa-bench-save-").FullName;
        DataFolder.Set(_folder);
        var level = _save.CampaignLevel;
        for (var i = 0; i < 70; i++) level.CreatePlayerUnit("Soldier", i % 12 + 1, i % 7, i / 7).DamageTaken = i * 3.5;
        for (var i = 0; i < 40; i++) level.EnemyUnits.Add(new EnemyUnitSave(i % 7, 10 + i / 7) { FireIndex = i % 3, AttackTime = 0.4f });
        for (var i = 0; i < 10; i++) level.CreateLoot(i % 7, i, new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, HugeNumber.FromString("1.5#4")), Loot.BoxType.Classic);
        for (var i = 0; i < 6; i++) level.DropZones.Add(new DropZoneSave { Level = 30 + i, Liberated = true });
        for (var i = 0; i < 16; i++) _save.CampaignProgression.AddCard("Card" + i, i);
        _text = JsonSerializer.Serialize(_save, SaveJsonOptions.File);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int Serialise() => JsonSerializer.SerializeToUtf8Bytes(_save, SaveJsonOptions.File).Length;

    /// <summary>The whole write: temporary file flushed to disk, then swapped in with the backup kept.</summary>
    [Benchmark]
    public void WriteFile() => JSONUtils.SaveJson(_save, "save.json");

    [Benchmark]
    public int Read() => JSONUtils.FromJson<KVSave>(_text)!.CampaignLevel.PlayerUnits.Count;
}
