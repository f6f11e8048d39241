using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Over an enemy or barricade: a two-layer health bar (a trailing strip shows the damage just taken),
/// its level and a countdown of the predicted time to kill it. Placed late every frame; texts are
/// formatted only when what they show changes.
/// </summary>
public sealed class EnemyHUD : Behaviour
{
    public static bool UA_ShowLevel = true;
    public static bool UA_ShowHealthBar = true;
    public static bool UA_ShowTimer = true;
    public static bool UA_ShowBigLevel;

    public SceneObject? HealthBarRoot, LevelRoot;
    public RectTransform? LeftRoot, TimerRoot;
    public Image? HealthBar1, HealthBar2;
    public Text? LevelTMP, TimerTMP, UA_LevelTMP;
    private EnemyUnit? _linkedEnemy;
    private float _accumulatedDelaTime;

    private Tween _trailTween;
    private long _shownCountdown = -1;
    private Color _barColour = new(0.91f, 0.25f, 0.18f), _barricadeColour = new(0.95f, 0.65f, 0.19f);
    private Vector2 _barSize = new(16f, 50f), _barricadeBarSize = new(100f, 18f);

    static EnemyHUD() => EngineLoop.AddResetHandler(() =>
    {
        UA_ShowLevel = UA_ShowHealthBar = UA_ShowTimer = true;
        UA_ShowBigLevel = false;
    });

    public EnemyUnit? LinkedEnemy => _linkedEnemy;

    public float AccumulatedDeltaTime => _accumulatedDelaTime;

    public float TargetLifeRatio
    {
        get
        {
            if (_linkedEnemy?.Save is not { } save) return 1f;
            var hp = _linkedEnemy.GetHP();
            return hp <= 0 ? 0f : (float)((hp - save.DamageTaken) / hp);
        }
    }

    /// <summary>The designer values of the bars.</summary>
    public void Configure(EnemyOverlayValues values)
    {
        _barColour = values.Bar;
        _barricadeColour = values.BarricadeBar;
        _barSize = new Vector2(values.BarSize[0], values.BarSize[1]);
        _barricadeBarSize = new Vector2(values.BarricadeBarSize[0], values.BarricadeBarSize[1]);
        if (HealthBar1 is not null) HealthBar1.color = values.Trail;
    }

    public void Init(EnemyUnit player)
    {
        _linkedEnemy = player;
        _accumulatedDelaTime = 0f;
        _shownCountdown = -1;
        if (TimerTMP is not null) ShowTimerText("");
        var barricade = player.IsBarricade;
        foreach (var bar in Bars())
        {
            bar.fillMethod = barricade ? FillMethod.Horizontal : FillMethod.Vertical;
            OverlayLook.SetFill(bar, 1f);
        }

        if (HealthBar2 is not null) HealthBar2.color = barricade ? _barricadeColour : _barColour;
        RefreshHealthBar(TargetLifeRatio, true);
        LateUpdate();
        var level = player.Level.ToString(CultureInfo.CurrentCulture);
        if (LevelTMP is not null) LevelTMP.text = level;
        if (UA_LevelTMP is not null) UA_LevelTMP.text = level;
        OverlayLook.Show(HealthBarRoot, UA_ShowHealthBar);
        OverlayLook.Show(LevelRoot, UA_ShowLevel && !UA_ShowBigLevel);
        OverlayLook.Show(TimerRoot?.sceneObject, UA_ShowTimer);
        OverlayLook.Show(UA_LevelTMP?.sceneObject, UA_ShowBigLevel);
        if (UA_ShowBigLevel) PlaceBigLevel();
        if (HealthBarRoot is not null) UIObjects.RectTransformOf(HealthBarRoot).sizeDelta = barricade ? _barricadeBarSize : _barSize;
    }

    private Image[] Bars() => HealthBar1 is null || HealthBar2 is null ? [] : [HealthBar1, HealthBar2];

    protected override void LateUpdate()
    {
        if (_linkedEnemy is not { } enemy || !enemy) return;
        RefreshPos(enemy.transform.position);
        OverlayLook.Show(HealthBarRoot, UA_ShowHealthBar && TargetLifeRatio < 1f);
        RefreshTimer();
        OverlayLook.Show(TimerRoot?.sceneObject, UA_ShowTimer && enemy.TargetedBy.Count > 0 && !enemy.IsBlocked());
    }

    public void RefreshPos(Vector3 worldPos)
    {
        if (_linkedEnemy is not { } enemy) return;
        if (LeftRoot is not null)
        {
            var left = enemy.IsBarricade ? worldPos : worldPos - Vector3.UnitX * (enemy.GridSizeX * 0.5f);
            if (OverlayLook.ScreenPoint(left, out var screen))
            {
                LeftRoot.position = new Vector3(screen.X, screen.Y, 0f);
                if (HealthBarRoot is { activeSelf: true }) LeftRoot.anchoredPosition -= new Vector2(0f, 20f);
            }
        }

        if (TimerRoot is not null && OverlayLook.ScreenPoint(worldPos, out var point))
        {
            TimerRoot.position = new Vector3(point.X, point.Y, 0f);
            TimerRoot.anchoredPosition += new Vector2(0f, enemy.TimerAnchorY);
        }
    }

    public void RefreshTimer()
    {
        if (_linkedEnemy is not { } enemy || TimerTMP is null) return;
        if (enemy.EstimatedDeathTime <= 0f)
        {
            if (_shownCountdown != 0) ShowTimerText("");
            _shownCountdown = 0;
            return;
        }

        _accumulatedDelaTime += Time.deltaTime;
        var left = Math.Max(1.0, enemy.EstimatedDeathTime - _accumulatedDelaTime);
        // The text is written only when its count or unit changes: once a second at most, once a day at least.
        var shown = CountdownKey(left);
        if (shown == _shownCountdown) return;
        _shownCountdown = shown;
        ShowTimerText(FormatTime(left));
    }

    // The shown count and unit of a countdown as one number (count × 4 + unit), so comparing allocates nothing.
    private static long CountdownKey(double n)
    {
        var count = CountdownUnit(n, out var unit);
        return (long)count * 4 + unit;
    }

    private static double CountdownUnit(double n, out int unit)
    {
        var days = Math.Ceiling(n / 86400);
        if (days > 1)
        {
            unit = 3;
            return days;
        }

        // From here n is at most one day, so no whole day needs removing.
        var hours = Math.Ceiling(n / 3600);
        if (hours > 1)
        {
            unit = 2;
            return hours;
        }

        var minutes = Math.Ceiling(n / 60);
        if (minutes > 1)
        {
            unit = 1;
            return minutes;
        }

        unit = 0;
        return Math.Ceiling(n);
    }

    // The countdown's pill is drawn only behind a text, so an enemy without a prediction shows nothing.
    private void ShowTimerText(string text)
    {
        TimerTMP!.text = text;
        if (TimerRoot?.GetComponent<Image>() is { } back) back.enabled = text.Length > 0;
    }

    public void SimulatedTimeChanged() => _accumulatedDelaTime = 0f;

    public void ShowDamage(bool instant) => RefreshHealthBar(TargetLifeRatio, instant);

    public void RefreshHealthBar(float healthRatio, bool instant)
    {
        if (HealthBar2 is null || HealthBar1 is null) return;
        _trailTween = OverlayLook.SetHealth(HealthBar2, HealthBar1, healthRatio, instant, _trailTween, this);
    }

    public void PlaceBigLevel()
    {
        if (_linkedEnemy is not { } enemy || UA_LevelTMP is null) return;
        var rect = UA_LevelTMP.rectTransform;
        if (enemy.IsBarricade)
        {
            var parent = rect.parent as RectTransform;
            rect.anchoredPosition = new Vector2((parent?.rect.width ?? 0f) / 2f, rect.anchoredPosition.Y);
        }
        else if (enemy.GridSizeX > 1)
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2(enemy.GridSizeX == 2 ? 90f : 130f, rect.anchoredPosition.Y);
        }
    }

    /// <summary>
    /// The largest unit whose rounded-up count is more than one: 90 s is "2min", 5000 s "2h". A span of
    /// exactly one unit is written in the next smaller one (60 s is "60s", 3600 s "60min", 86400 s "24h").
    /// </summary>
    public static string FormatTime(double n)
    {
        var count = CountdownUnit(n, out var unit);
        return Unit(count, unit switch { 3 => "D", 2 => "h", 1 => "min", _ => "s" });
    }

    private static string Unit(double count, string suffix) =>
        count.ToString(CultureInfo.CurrentCulture) + "<size=25>" + suffix + "</size>";

    public void Reset()
    {
        _linkedEnemy = null;
        if (_trailTween.IsActive) _trailTween.Kill();
    }
}
