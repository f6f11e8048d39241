using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The board of the level being played: a grid seven columns wide cut into sections of ten rows,
/// the fronts of the section being fought, the sets of enemies and allies, the section counters,
/// the bullet pools and the slot searches every placement uses.
/// </summary>
public sealed partial class BattleField : Behaviour
{
    public const int START_BUFFER_SIZE = 5;
    public const int ALLY_FRONT_SIZE = 4;
    public const int ENEMY_FRONT_SIZE = 10;
    public const int BFCOLUMNS = 7;
    public const int DROZONESIDE = 2;

    private static BattleField? _current;

    public Slot[,] Slots = new Slot[BFCOLUMNS, 0];
    public LevelInstance? CurrentLevel;
    public Material? FloorMat;
    public Transform? FrontLineObject;
    public Material? FrontLineMat, LineMat;
    public SimulationPreset EditorSimulationPreset = new();
    public SimulationPreset InGameSimulationPreset = new();
    public SimulationPreset InitialSimulationPreset = new();
    public Transform? SlotRoot;
    public readonly HashSet<EnemyUnit> ActiveEnemies = [];
    public readonly HashSet<EnemyUnit> SectionEnemies = [];
    public readonly HashSet<PlayerUnit> Allies = [];
    public bool IsLevelFinished;
    public Transform? BulletActivePool, BulletUnactivePool;
    private readonly Dictionary<BulletTemplate, Pool<Bullet>> _bulletPools = [];
    private int _remainingSectionBarricade;
    public int _remainingEnemies;
    public event GameEvent? OnLevelCleared;
    private Color _color1 = new(1f, 0.85f, 0.2f, 0.35f);
    private Color _color2 = new(1f, 1f, 0.6f, 0.8f);
    public readonly List<EnemyUnit> StartingUnits = [];

    private static readonly (int X, int Z)[] _toCheckPositions = [(0, -1), (0, 1), (-1, 0), (1, 0), (-1, -1), (1, -1), (1, 1), (-1, 1)];

    private LevelSave? _levelSave;
    private Material? _highlightMaterial;

    static BattleField() => EngineLoop.AddResetHandler(() => _current = null);

    /// <summary>The board of the game scene (the controller's <c>CurrentBattleField</c>).</summary>
    public static BattleField? Current => Exists(_current) ? _current : null;

    /// <summary>Makes this board the current one again after a board built beside it for a while (the balancing report's) took its place.</summary>
    internal void MakeCurrent() => _current = this;

    /// <summary>The controller that drives the board; none when the board stands alone (tests, benchmarks).</summary>
    public GameController? Controller { get; set; }

    /// <summary>The level save the fronts are read from: the one given, else the controller's.</summary>
    public LevelSave LevelSave
    {
        get => _levelSave ?? Controller?.CurrentLevelSave ?? (_levelSave = new LevelSave());
        set => _levelSave = value;
    }

    public int CurrentSection => LevelSave.CurrentSection;

    public int SectionCount => CurrentLevel?.SectionCount ?? 0;

    public int LevelTotalZ => Slots.GetLength(1);

    public float FrontMinX => 0f;

    public float FrontMaxX => 6f;

    public float AllyFrontMinZ => CurrentSection * ENEMY_FRONT_SIZE + START_BUFFER_SIZE;

    public float AllyFrontMaxZ => AllyFrontMinZ + ALLY_FRONT_SIZE;

    public float EnemyFrontMinZ => AllyFrontMinZ + ALLY_FRONT_SIZE;

    public float EnemyFrontMaxZ => AllyFrontMinZ + ALLY_FRONT_SIZE + ENEMY_FRONT_SIZE;

    public Vector3 FrontLinePosition => new(3f, 0.01f, AllyFrontMinZ + 3.5f);

    /// <summary>The one material of every slot's highlight quad.</summary>
    public Material HighlightMaterial => _highlightMaterial ??= new Material("SlotHighlight") { shaderName = "Unlit", color = _color1 };

    protected override void Awake()
    {
        _current = this;
        SlotRoot ??= new SceneObject("Slots", transform).transform;
        BulletActivePool ??= new SceneObject("BulletActivePool", transform).transform;
        BulletUnactivePool ??= new SceneObject("BulletUnactivePool", transform).transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    public Slot? GetSlotAtPosition(int x, int z) =>
        x < 0 || z < 0 || x >= BFCOLUMNS || z >= LevelTotalZ ? null : Slots[x, z];

    public Slot? GetSlotAtPosition((int X, int Z) pos) => GetSlotAtPosition(pos.X, pos.Z);

    public Slot? GetSlotAtPositionWorldSpace(float x, float z) => GetSlotAtPosition(Mathf.RoundToInt(x), Mathf.RoundToInt(z));

    public bool IsSlotOnAllyFront(Slot? slot) =>
        slot is not null && slot.X is >= 0 and < BFCOLUMNS && slot.Z >= AllyFrontMinZ && slot.Z < AllyFrontMaxZ;

    public bool IsSlotOnAllySide(Slot? slot) =>
        slot is not null && slot.X is >= 0 and < BFCOLUMNS && slot.Z >= 0 && slot.Z < AllyFrontMaxZ;

    public int GetUnitCountOnBoard()
    {
        var save = LevelSave;
        var count = save.PlayerUnits.Count;
        foreach (var loot in save.Loots)
        {
            if (loot?.Reward?.Type == RewardDefinition.RewardType.Unit) count++;
        }

        return count;
    }

    public int GetRVBoxCountOnBoard()
    {
        var count = 0;
        foreach (var loot in LevelSave.Loots)
        {
            if (loot?.BoxType == Loot.BoxType.RV) count++;
        }

        return count;
    }

    public bool IsMaxUnitCountReached() => CurrentLevel is { } level && GetUnitCountOnBoard() >= level.MaxUnits;

    /// <summary>Creates every slot of the current level, the tutorial's cells highlighted.</summary>
    public void GenerateGrid()
    {
        if (SlotRoot is { } root)
        {
            for (var i = root.childCount - 1; i >= 0; i--) DestroyImmediate(root.GetChild(i).sceneObject);
        }

        var rows = CurrentLevel?.LevelTotalZ ?? 0;
        Slots = new Slot[BFCOLUMNS, rows];
        var forced = LevelSave.ForcedSlots;
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                var slot = new SceneObject("Slot", SlotRoot).AddComponent<Slot>();
                slot.Init(x, z);
                Slots[x, z] = slot;
                if (forced.Contains((x, z))) slot.SetHighlighted(true, HighlightMaterial);
            }
        }
    }

    public void RaiseLevelCleared() => OnLevelCleared?.Invoke();

    protected override void Update()
    {
        if (Controller is { Initialized: false }) return;
        UpdateAttacks();
        var t = (MathF.Sin(2f * MathF.PI * Time.time) + 1f) / 2f;
        HighlightMaterial.color = Color.LerpUnclamped(_color1, _color2, t);
    }
}
