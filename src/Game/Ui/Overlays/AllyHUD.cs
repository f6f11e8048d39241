using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Under a soldier: a health bar that shows after a hit or while life is low, doubles as the healing
/// gauge while the soldier is wounded, and its merge level.
/// </summary>
public sealed class AllyHUD : Behaviour
{
    public static bool UA_ShowLevel = true;
    public static bool UA_ShowHealthBar = true;
    public static bool UA_ShowBigLevel;

    public SceneObject? HealthBarRoot, LevelBarRoot;
    public Image? HealthBar1, HealthBar2;
    public Text? LevelTMP, UA_LevelTMP;
    public float UA_BigTextYPosDown = -40f, UA_BigTextYPosUp = 60f;
    public float TimeToDisapearAfterDamage = 2f;
    public float ShowBarUnderLifeRatio = 0.5f;
    private PlayerUnit? _target;
    public Color BaseHealthBarColor = new(0.36f, 0.82f, 0.24f), HealingHealthBarColor = new(0.24f, 0.7f, 1f);
    private float _lastDamageTakenTime = float.MinValue;

    private Tween _trailTween;

    static AllyHUD() => EngineLoop.AddResetHandler(() =>
    {
        UA_ShowLevel = UA_ShowHealthBar = true;
        UA_ShowBigLevel = false;
    });

    public PlayerUnit? Target => _target;

    public float TargetLifeRatio
    {
        get
        {
            if (_target?.Save is not { } save) return 1f;
            var hp = _target.GetHP();
            return hp <= 0 ? 0f : (float)((hp - save.DamageTaken) / hp);
        }
    }

    public void Configure(AllyOverlayValues values)
    {
        UA_BigTextYPosDown = values.UA_BigTextYPosDown;
        UA_BigTextYPosUp = values.UA_BigTextYPosUp;
        TimeToDisapearAfterDamage = values.TimeToDisapearAfterDamage;
        ShowBarUnderLifeRatio = values.ShowBarUnderLifeRatio;
        BaseHealthBarColor = values.Base;
        HealingHealthBarColor = values.Healing;
    }

    public void Init(PlayerUnit player)
    {
        _target = player;
        _lastDamageTakenTime = float.MinValue;
        OverlayLook.Show(HealthBarRoot, UA_ShowHealthBar);
        OverlayLook.Show(LevelBarRoot, UA_ShowLevel && !UA_ShowBigLevel);
        LateUpdate();
        var level = player.GetMergeLevel();
        var text = level.ToString(CultureInfo.CurrentCulture);
        if (LevelTMP is not null) LevelTMP.text = text;
        if (UA_LevelTMP is not null) UA_LevelTMP.text = text;
        if (LevelBarRoot?.GetComponent<Image>() is { } badge) badge.color = OverlayLook.LevelColour(level);
        OverlayLook.Show(UA_LevelTMP?.sceneObject, UA_ShowBigLevel);
        PlaceBigLevel();
        RefreshHealthBar(TargetLifeRatio, true);
    }

    protected override void LateUpdate()
    {
        if (_target is not { } soldier || !soldier) return;
        RefreshPos(soldier.transform.position);
        if (soldier.IsWounded())
        {
            OverlayLook.Show(HealthBarRoot, UA_ShowHealthBar);
            if (HealthBar2 is not null) HealthBar2.color = HealingHealthBarColor;
            var progress = soldier.Save!.HealReceived / soldier.GetHealCoolDown();
            if (_trailTween.IsActive) _trailTween.Kill();
            if (HealthBar1 is not null) OverlayLook.SetFill(HealthBar1, progress);
            if (HealthBar2 is not null) OverlayLook.SetFill(HealthBar2, progress);
            return;
        }

        if (HealthBar2 is not null) HealthBar2.color = BaseHealthBarColor;
        bool shown;
        if (!UA_ShowHealthBar) shown = false;
        else if (Time.time < _lastDamageTakenTime + TimeToDisapearAfterDamage) shown = true;
        else shown = ShowBarUnderLifeRatio > TargetLifeRatio;
        OverlayLook.Show(HealthBarRoot, shown);
    }

    public void RefreshPos(Vector3 worldPos)
    {
        if (!OverlayLook.ScreenPoint(worldPos, out var screen)) return;
        var rect = UIObjects.RectTransformOf(sceneObject);
        rect.position = new Vector3(screen.X, screen.Y, 0f);
        rect.anchoredPosition -= new Vector2(0f, 20f);
    }

    public void ShowDamage(bool instant)
    {
        _lastDamageTakenTime = Time.time;
        RefreshHealthBar(TargetLifeRatio, instant);
    }

    public void RefreshHealthBar(float healthRatio, bool instant)
    {
        if (HealthBar2 is null || HealthBar1 is null) return;
        _trailTween = OverlayLook.SetHealth(HealthBar2, HealthBar1, healthRatio, instant, _trailTween, this);
    }

    public void PlaceBigLevel()
    {
        if (!UA_ShowBigLevel || _target is null || UA_LevelTMP is null) return;
        var rect = UA_LevelTMP.rectTransform;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, BigLevelHeight(_target, UA_BigTextYPosDown, UA_BigTextYPosUp));
    }

    /// <summary>
    /// Up when the slot behind the item is occupied and the one in front is free, so the big level is not
    /// hidden behind the unit in front; on the last row (no slot in front) nothing can cover it, so also up.
    /// </summary>
    public static float BigLevelHeight(Slottable item, float down, float up)
    {
        if (BattleField.Current is not { } board || item.Slots.Count == 0) return down;
        var first = item.Slots[0];
        var behind = board.GetSlotAtPosition(first.X, first.Z - 1);
        var front = board.GetSlotAtPosition(first.X, first.Z + 1);
        return behind?.Item is not null && front?.Item is null ? up : down;
    }

    public void Reset()
    {
        _target = null;
        if (_trailTween.IsActive) _trailTween.Kill();
    }
}
