using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A level's template (resources "Levels/…"): its sections, the enemies, barricades and doors placed
/// on the grid, its drop zones, its van, the power-ups it may hold, its start gifts, its unit limit
/// and the seed and friction curve of its balancing. Checked when loaded, so a level that binds
/// never meets an enemy outside the grid or in a section that does not exist.
/// </summary>
public sealed class LevelPrefab : IDesignerAsset
{
    public int Seed;
    public int SectionCount = 1;
    public int _maxUnits = 10;
    public List<PowerUpTemplate> LevelUnitsPowerUpPrefabs = [];
    public string ChestID = "wooden_chest";
    public List<RewardDefinition> StartLevelGifts = [];
    public VanTemplate Van = new();
    public AnimationCurve FrictionEvolution = new();
    public List<ChestExpectation> ChestExpectations = [];
    public double UCExpectation;
    public List<LevelEnemy> Enemies = [];
    public List<LevelDropZone> DropZones = [];

    public int LevelTotalZ => SectionCount * BattleField.ENEMY_FRONT_SIZE + 9;

    /// <summary>The level's name: its file's name.</summary>
    public string Name => DesignerData.SourceOf(this) is { } source ? source[(source.LastIndexOf('/') + 1)..] : "Level";

    public void Validate(DesignerValidation v)
    {
        v.Require(SectionCount >= 1, nameof(SectionCount), "must be 1 or more");
        v.Require(_maxUnits >= 1, nameof(_maxUnits), "must be 1 or more");
        v.Require(!string.IsNullOrWhiteSpace(ChestID), nameof(ChestID), "must not be empty");
        v.Require(double.IsFinite(UCExpectation) && UCExpectation >= 0, nameof(UCExpectation), "must be 0 or more");
        if (v.Require(FrictionEvolution is not null, nameof(FrictionEvolution), "is required"))
            v.Child(FrictionEvolution!, nameof(FrictionEvolution), FrictionEvolution!.Validate);
        if (v.Require(Van is not null, nameof(Van), "is required")) v.Child(Van!, nameof(Van), c => Van!.Validate(c, LevelTotalZ));
        ValidateList(v, nameof(LevelUnitsPowerUpPrefabs), LevelUnitsPowerUpPrefabs, (c, p) => p.Validate(c));
        ValidateList(v, nameof(StartLevelGifts), StartLevelGifts, (c, r) => c.Require(r.Amount > HugeNumber.Zero || r.Type == RewardDefinition.RewardType.Card,
            nameof(RewardDefinition.Amount), "must be above 0"));
        ValidateList(v, nameof(ChestExpectations), ChestExpectations, (c, e) =>
        {
            c.Require(!string.IsNullOrWhiteSpace(e.ChestId), nameof(e.ChestId), "must not be empty");
            c.Require(e.Expectation >= 0, nameof(e.Expectation), "must be 0 or more");
        });
        ValidateList(v, nameof(DropZones), DropZones, (c, zone) => zone.Validate(c, LevelTotalZ));
        ValidateList(v, nameof(Enemies), Enemies, (c, enemy) => enemy.Validate(c, SectionCount, LevelTotalZ));
        ValidateCells(v);
        ValidateFriction(v);
    }

    // The balancing shares the time goal by the curve sampled once per enemy: a sum of 0 leaves nothing to share.
    private void ValidateFriction(DesignerValidation v)
    {
        if (Enemies is null || FrictionEvolution?.Keys is not { Count: > 0 }) return;
        var balanced = Enemies.Where(e => e?.Definition is { Type: not (EnemyType.Unbreakable or EnemyType.PassThrough) }).ToList();
        if (balanced.Count == 0) return;
        var sum = 0.0;
        for (var i = 0; i < balanced.Count; i++) sum += FrictionEvolution.Evaluate(i / (float)balanced.Count);
        v.Require(sum > 0, nameof(FrictionEvolution), $"sampled over the {balanced.Count} enemies must add up to more than 0, not {sum.ToString(CultureInfo.InvariantCulture)}");
        v.Require(balanced.Any(e => (e.RelativeFriction ?? e.Definition!.RelativeFriction) > 0), nameof(Enemies),
            "must hold an enemy with a RelativeFriction above 0");
    }

    // One enemy per corner and no footprints over each other: binding would give two enemies one record, or one cell two occupants.
    private void ValidateCells(DesignerValidation v)
    {
        if (Enemies is null) return;
        var owner = new Dictionary<(int, int), int>();
        for (var i = 0; i < Enemies.Count; i++)
        {
            var (x0, z0) = Enemies[i].Corner;
            var size = Enemies[i].Definition!;
            v.Require(!Enemies.Take(i).Any(e => e.Corner == (x0, z0)), $"{nameof(Enemies)}[{i}].Position",
                $"puts a second enemy on the corner ({x0}, {z0})");
            for (var x = x0; x < x0 + size.GridSizeX; x++)
            {
                for (var z = z0; z < z0 + size.GridSizeZ; z++)
                {
                    if (owner.TryGetValue((x, z), out var other))
                        v.Require(false, $"{nameof(Enemies)}[{i}].Position", $"overlaps Enemies[{other}] on the cell ({x}, {z})");
                    owner[(x, z)] = i;
                }
            }
        }
    }

    internal static void ValidateList<T>(DesignerValidation v, string field, List<T>? list, Action<DesignerValidation, T> validate) where T : class
    {
        if (!v.Require(list is not null, field, "is required")) return;
        for (var i = 0; i < list!.Count; i++)
        {
            var item = list[i];
            if (v.Require(item is not null, $"{field}[{i}]", "is null")) v.Child(item!, $"{field}[{i}]", c => validate(c, item!));
        }
    }

    internal static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the level's objects under <paramref name="parent"/>; what was built is destroyed again when building fails.</summary>
    public LevelInstance Instantiate(Transform? parent)
    {
        var root = new SceneObject("Level_" + Name, parent);
        try
        {
            var level = root.AddComponent<LevelInstance>();
            level.Build(this);
            return level;
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
    }
}

/// <summary>An enemy placed by a level: its kind, the centre of its footprint and its section.</summary>
public sealed class LevelEnemy
{
    public string Name = "";
    public EnemyDefinition? Definition;
    public float[] Position = [0, 0];
    public int SectionIndex;
    public int Level = 1;
    public string? TutorialID;
    public int TutoOrder = -1;
    public bool ChestHolder;

    /// <summary>Overrides the kind's friction for this placement.</summary>
    public float? RelativeFriction;

    /// <summary>The footprint corner under <see cref="Position"/>.</summary>
    public (int X, int Z) Corner => (Mathf.RoundToInt(Position[0] + 0.5f - (Definition?.GridSizeX ?? 1) * 0.5f),
        Mathf.RoundToInt(Position[1] + 0.5f - (Definition?.GridSizeZ ?? 1) * 0.5f));

    public void Validate(DesignerValidation v, int sectionCount, int rows)
    {
        if (!v.Require(Definition is not null, nameof(Definition), "is required")) return;
        // A kind written inside the level is checked here; a kind from its own file was checked when it loaded.
        if (DesignerData.SourceOf(Definition!) is null) v.Child(Definition!, nameof(Definition), Definition!.Validate);
        if (!v.Require(Position is { Length: 2 } && float.IsFinite(Position[0]) && float.IsFinite(Position[1]), nameof(Position), "must be [x, z]")) return;
        var def = Definition!;
        var (x, z) = Corner;
        v.Require(Position[0] == x + def.GridSizeX * 0.5f - 0.5f && Position[1] == z + def.GridSizeZ * 0.5f - 0.5f, nameof(Position),
            $"[{LevelPrefab.Text(Position[0])}, {LevelPrefab.Text(Position[1])}] is not the centre of a {def.GridSizeX} × {def.GridSizeZ} footprint on the cells");
        v.Require(x >= 0 && z >= 0 && x + def.GridSizeX <= BattleField.BFCOLUMNS && z + def.GridSizeZ <= rows, nameof(Position),
            $"puts the {def.GridSizeX} × {def.GridSizeZ} footprint at ({x}, {z}) outside the grid of 7 × {rows}");
        v.Require(SectionIndex >= 0 && SectionIndex < sectionCount, nameof(SectionIndex), $"must be below the section count {sectionCount}");
        v.Require(Level >= 1, nameof(Level), "must be 1 or more");
        v.Require(RelativeFriction is null || (RelativeFriction >= 0 && float.IsFinite(RelativeFriction.Value)), nameof(RelativeFriction), "must be 0 or more");
    }
}

/// <summary>
/// A drop zone placed by a level: the centre of its 2 × 2 block, the card that automates it and the
/// card level that takes (designer data until the level balancing sets them).
/// </summary>
public sealed class LevelDropZone
{
    public float[] Position = [0.5f, 0.5f];
    public CardDefinition? CardToAutomate;
    public int CardLevelRequiredToAutomate = 1;

    public void Validate(DesignerValidation v, int rows)
    {
        if (!v.Require(Position is { Length: 2 } && float.IsFinite(Position[0]) && float.IsFinite(Position[1]), nameof(Position), "must be [x, z]")) return;
        float x = Position[0] - 0.5f, z = Position[1] - 0.5f;
        v.Require(x == MathF.Floor(x) && z == MathF.Floor(z), nameof(Position), "must be the centre of a 2 × 2 block of cells (halves)");
        v.Require(x >= 0 && z >= 0 && x + BattleField.DROZONESIDE <= BattleField.BFCOLUMNS && z + BattleField.DROZONESIDE <= rows, nameof(Position),
            $"puts the 2 × 2 footprint outside the grid of 7 × {rows}");
        ValidateCard(v);
    }

    // A zone without its card has no faction and no source; a level no card reaches could never be automated.
    private void ValidateCard(DesignerValidation v)
    {
        if (!v.Require(CardToAutomate is not null, nameof(CardToAutomate), "is required")) return;
        if (!v.Require(CardToAutomate is DropZoneCardDefinition, nameof(CardToAutomate), $"\"{CardToAutomate!.ID}\" is not a drop-zone card")) return;
        if (!v.Require(CardLevelRequiredToAutomate >= 1, nameof(CardLevelRequiredToAutomate), "must be 1 or more")) return;
        var last = CardUtility.LastLevel(CardToAutomate);
        v.Require(CardLevelRequiredToAutomate <= last, nameof(CardLevelRequiredToAutomate),
            $"is beyond the last level {last} of the card \"{CardToAutomate.ID}\"");
    }
}

/// <summary>The van's footprint, counted from its slot of the section.</summary>
public sealed class VanTemplate
{
    public int GridSizeX = 2;
    public int GridSizeZ = 3;

    public void Validate(DesignerValidation v, int rows)
    {
        // The van stands at column 2, from row 0 of the first section.
        v.Require(GridSizeX >= 1 && 2 + GridSizeX <= BattleField.BFCOLUMNS, nameof(GridSizeX), "puts the van outside the grid");
        v.Require(GridSizeZ >= 1 && GridSizeZ <= rows, nameof(GridSizeZ), "puts the van outside the grid");
    }
}

/// <summary>A power-up kind a level may hold, found by its id.</summary>
public sealed class PowerUpTemplate
{
    public string ID = "";
    public double NominalDamages = 1200;

    public void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(ID), nameof(ID), "must not be empty");
        v.Require(NominalDamages > 0 && double.IsFinite(NominalDamages), nameof(NominalDamages), "must be above 0");
    }
}
