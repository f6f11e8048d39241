using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    public BattleField? CurrentBattleField;
    public LevelPrefab? CurrentLevel;
    public Slot? ParkingSlot;
    private ResourcesLoader.SingleResourceLoader<LevelPrefab>? _levelPrefabSingleLoader;

    /// <summary>
    /// Loads the level template at the path and builds it on the board, bound to the level save. A
    /// level that fails to load or to build is logged with its reason and leaves an empty board:
    /// nothing of it stays half built.
    /// </summary>
    private void BuildLevel(string levelPath)
    {
        if (CurrentBattleField is not { } board) return;
        board.Controller = this;
        if (board.CurrentLevel) DestroyImmediate(board.CurrentLevel!.sceneObject);
        board.CurrentLevel = null;
        try
        {
            CurrentLevel = LoadLevelTemplate(levelPath);
            board.CurrentLevel = CurrentLevel.Instantiate(board.transform);
            board.InitLevel();
        }
        catch (Exception e) when (e is DesignerDataException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error("Level \"" + levelPath + "\" could not be built: " + e.Message);
            CurrentLevel = null;
            board.ClearLevel();
        }
    }

    /// <summary>The template at the path, through the one-level loader, so loading the next releases the last.</summary>
    private LevelPrefab LoadLevelTemplate(string levelPath)
    {
        _levelPrefabSingleLoader ??= ResourcesLoader.GetSingleResourceLoader<LevelPrefab>();
        return _levelPrefabSingleLoader.LoadResource(levelPath, p => DesignerData.Load<LevelPrefab>(p))
               ?? throw new DesignerDataException(levelPath, "", "holds no level");
    }

    /// <summary>Where the camera target stands for the current front; (3, 0, 4) without a board.</summary>
    private Vector3 FrontLineTarget() =>
        CurrentBattleField is { CurrentLevel: not null } board ? new Vector3(3f, 0f, MathF.Max(_minZ, board.AllyFrontMinZ - 1f)) : new Vector3(3f, 0f, _minZ);

    /// <summary>The camera follows the fronts; the board takes no input until it has arrived.</summary>
    public void OnBattleFieldFrontPositionChanged(bool instant)
    {
        if (!Exists(_camFrontLineTarget)) return;
        var target = FrontLineTarget();
        _prevCamVelocity = 0f;
        if (instant)
        {
            SetCamFrontLineTargetZ(target.Z);
            _cameraIsMoving = false;
            return;
        }

        _cameraIsMoving = true;
        Tweens.MoveZ(_camFrontLineTarget!, target.Z, CameraFrontFollowDuration).SetLink(_camFrontLineTarget!)
            .OnComplete(() => _cameraIsMoving = false).OnKill(() => _cameraIsMoving = false);
    }

    /// <summary>Normal or highlighted look of a unit's renderer (the outline materials carry the highlight).</summary>
    public void SwapMaterials(MeshRenderer renderer, bool highlighted, bool ally)
    {
        if (renderer.sharedMaterial is not { } material) return;
        var outline = ally ? UnitOutlineMaterial : EnemyOutlineMaterial;
        renderer.sharedMaterial = highlighted && outline is not null ? UnitPalette.Highlighted(material, outline.color) : UnitPalette.Plain(material);
    }

    private void UpdateSectionVisibility()
    {
        if (!_initialized || CurrentBattleField?.CurrentLevel is not { } level || Camera.main is not { } camera) return;
        var far = GroundPoint(camera, new Vector2(Screen.width / 2f, Screen.height)) ?? new Vector3(float.PositiveInfinity);
        var near = GroundPoint(camera, new Vector2(Screen.width / 2f, 0)) ?? new Vector3(float.NegativeInfinity);
        level.UpdateUnitsVisibility(near, far);
    }
}
