using System.Globalization;
using System.Numerics;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A level built from its template and standing on the board: its enemies, drop zones and van, bound
/// to the grid and to the level's saved state; it answers which chest a section gives and shows only
/// the sections in view.
/// </summary>
public sealed partial class LevelInstance : Behaviour
{
    public int Seed;
    public int SectionCount;
    public int _maxUnits = 10;
    public List<PowerUpTemplate> LevelUnitsPowerUpPrefabs = [];
    public Transform? EnemiesRoot, AlliesRoot, DropZonesRoot, PowerUpRoot;
    private List<EnemyUnit> _enemies = [];
    private Transform[] _sectionHolders = [];
    public Transform? LootRoot;
    public string ChestID = "wooden_chest";
    public List<RewardDefinition> StartLevelGifts = [];
    public Van? Van;
    public AnimationCurve FrictionEvolution = new();
    private List<DropZone> _dropZones = [];
    public List<ChestExpectation> ChestExpectations = [];
    public double UCExpectation;

    public LevelPrefab? Template { get; private set; }

    /// <summary>The floor's materials, the board's first; the fronts set their "_FrontLinePosZ".</summary>
    public Material[] FloorMaterials { get; private set; } = [];

    public int MaxUnits => _maxUnits + (int)Math.Truncate(BattleField.Current?.Controller?.GetModulator(Consts.ARMY_SIZE_MODULATOR, 0) ?? 0);

    public int LevelTotalZ => SectionCount * BattleField.ENEMY_FRONT_SIZE + 9;

    public List<DropZone> DropZones => _dropZones;

    public IReadOnlyList<EnemyUnit> Enemies => _enemies;

    public IReadOnlyList<Transform> SectionHolders => _sectionHolders;

    internal void Build(LevelPrefab template)
    {
        Template = template;
        Seed = template.Seed;
        SectionCount = template.SectionCount;
        _maxUnits = template._maxUnits;
        LevelUnitsPowerUpPrefabs = [.. template.LevelUnitsPowerUpPrefabs];
        ChestID = template.ChestID;
        StartLevelGifts = [.. template.StartLevelGifts];
        FrictionEvolution = template.FrictionEvolution;
        ChestExpectations = [.. template.ChestExpectations.Select(e => new ChestExpectation { ChestId = e.ChestId, Expectation = e.Expectation })];
        UCExpectation = template.UCExpectation;

        FloorMaterials = BoardLook.BuildFloor(transform, LevelTotalZ, SectionCount);
        EnemiesRoot = new SceneObject("Enemies", transform).transform;
        AlliesRoot = new SceneObject("Allies", transform).transform;
        DropZonesRoot = new SceneObject("DropZones", transform).transform;
        PowerUpRoot = new SceneObject("PowerUps", transform).transform;
        LootRoot = new SceneObject("Loot", transform).transform;
        foreach (var entry in template.Enemies) EnemyFactory.Create(entry, EnemiesRoot);
        for (var i = 0; i < template.DropZones.Count; i++)
        {
            var zone = new SceneObject("DropZone_" + i.ToString(CultureInfo.InvariantCulture), DropZonesRoot);
            zone.transform.position = new Vector3(template.DropZones[i].Position[0], 0f, template.DropZones[i].Position[1]);
            var dropZone = zone.AddComponent<DropZone>();
            // Numbered from 1 as the balancing numbers them, so a board without one reports the same zones.
            dropZone.IndexInLevel = i + 1;
            dropZone.ChestID = template.ChestID;
            dropZone.SetCardToAutomate(template.DropZones[i].CardToAutomate as DropZoneCardDefinition, template.DropZones[i].CardLevelRequiredToAutomate);
            BoardLook.BuildDropZone(zone.transform);
        }

        Van = PropLook.BuildVan(transform, template.Van).AddComponent<Van>();
        Van.GridSizeX = template.Van.GridSizeX;
        Van.GridSizeZ = template.Van.GridSizeZ;
    }

    /// <summary>Binds to the grid and the save, then starts the drop zones.</summary>
    public void Init()
    {
        Bind();
        RefreshDropZones();
    }

    public void Bind()
    {
        BindToBattlefield();
        Board.CalculateDependencies();
        Board.BalanceOnBind(this, BattleField.Current?.Controller?.CurrentProgressionSave?.MetaProgress);
        BindToSave();
        BindToHolders();
        BindToUI();
    }

    private static BattleField Board => BattleField.Current ?? throw new InvalidOperationException("A level binds only to a board");

    /// <summary>Every enemy of the template takes its cells before any save is read.</summary>
    public void BindToBattlefield()
    {
        _enemies = [];
        foreach (var enemy in DirectEnemies())
        {
            var (x, z) = enemy.ComputeGridPosFromTransform();
            enemy.BindToGrid(x, z);
            if (enemy.Type is EnemyType.Breakable or EnemyType.Breakablecover) _enemies.Add(enemy);
        }
    }

    /// <summary>The HUD's troop shop takes the campaign's soldier (the HUD work builds it).</summary>
    public void BindToUI()
    {
    }

    public void RefreshDropZones()
    {
        foreach (var zone in _dropZones) zone.Init();
    }

    /// <summary>One empty holder per section under the enemies root; the killable enemies move under theirs.</summary>
    public void BindToHolders()
    {
        _sectionHolders = new Transform[SectionCount];
        for (var i = 0; i < SectionCount; i++)
            _sectionHolders[i] = new SceneObject(string.Format(CultureInfo.InvariantCulture, "SectionRoot_{0}", i), EnemiesRoot).transform;
        foreach (var enemy in _enemies)
        {
            if (enemy && enemy.SectionIndex >= 0 && enemy.SectionIndex < SectionCount) enemy.transform.SetParent(_sectionHolders[enemy.SectionIndex], true);
        }
    }

    /// <summary>Chest 0 for the first half, chest 2 for the last of more than three sections, chest 1 otherwise.</summary>
    public string ChestIDBySection(int section)
    {
        var chests = BattleField.Current?.Controller?.CurrentDeck?.Chests;
        return chests is { Count: > 0 } ? chests[Math.Min(ChestIndexBySection(section), chests.Count - 1)].ID : ChestID;
    }

    /// <summary>Which of the deck's chests a section gives.</summary>
    public int ChestIndexBySection(int section) =>
        section <= (int)Math.Ceiling(SectionCount * 0.5) ? 0 : SectionCount > 3 && SectionCount == section + 1 ? 2 : 1;

    public void AddChestExpectations(string chestId, int amount)
    {
        if (amount <= 0) return;
        foreach (var entry in ChestExpectations)
        {
            if (entry.ChestId != chestId) continue;
            entry.Expectation += amount;
            return;
        }

        ChestExpectations.Add(new ChestExpectation { ChestId = chestId, Expectation = amount });
    }

    public void DumpExpectations()
    {
        var text = new StringBuilder();
        text.Append("Level expectations:\n").Append("UC: ").Append(UCExpectation.ToString(CultureInfo.InvariantCulture)).Append('\n').Append("Chests:");
        foreach (var entry in ChestExpectations)
            text.Append('\n').Append("  -").Append(entry.ChestId).Append(": ").Append(((double)entry.Expectation).ToString("n2", CultureInfo.InvariantCulture));
        Log.Info(text.ToString());
    }

    public PowerUpTemplate? GetPowerUpPrefabByID(string? id)
    {
        foreach (var template in LevelUnitsPowerUpPrefabs)
        {
            if (template.ID == id) return template;
        }

        return null;
    }

    /// <summary>The start gifts drop from the van onto the back line (the van's and the loot's work).</summary>
    public void SpawnStarLevelGifts()
    {
        foreach (var gift in StartLevelGifts) BattleField.Current?.Controller?.DropLootFromVanToSlot(gift, Loot.BoxType.Classic, FirstBackLineSlotWithoutLoot(), false);
    }

    // Until loot stands on the board as objects, a cell that a loot record names counts as taken.
    private Slot? FirstBackLineSlotWithoutLoot()
    {
        var board = Board;
        for (var z = (int)board.AllyFrontMinZ - 2; z >= 0; z--)
        {
            for (var x = 0; x < BattleField.BFCOLUMNS; x++)
            {
                if (board.GetSlotAtPosition(x, z) is { IsFree: true } slot && !board.LevelSave.Loots.Exists(l => l.X == x && l.Z == z)) return slot;
            }
        }

        return null;
    }

    public static int GetSectionIndexAtZPos(float zPos) => (int)((zPos - 9f) / 10f) % 10;

    /// <summary>
    /// Shows exactly the section holders between the near and far board points. The section is read
    /// from the row without a remainder by ten, so levels of more than ten sections are shown right.
    /// </summary>
    public void UpdateUnitsVisibility(Vector3 downPos, Vector3 upPos)
    {
        var lo = SectionAt(downPos.Z);
        var hi = SectionAt(upPos.Z);
        for (var i = 0; i < _sectionHolders.Length; i++)
        {
            if (_sectionHolders[i]) _sectionHolders[i].sceneObject.SetActive(lo <= i && i <= hi);
        }
    }

    private int SectionAt(float z)
    {
        var section = (z - 9f) / 10f;
        if (float.IsNaN(section)) return 0;
        return (int)Math.Clamp(section, -1f, SectionCount + 1f);
    }

    private List<EnemyUnit> DirectEnemies()
    {
        var list = new List<EnemyUnit>();
        if (EnemiesRoot is null) return list;
        foreach (var child in EnemiesRoot)
        {
            if (child.GetComponent<EnemyUnit>() is { } enemy) list.Add(enemy);
        }

        return list;
    }
}
