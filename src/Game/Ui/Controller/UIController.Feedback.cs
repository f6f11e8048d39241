using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The feedback half of the controller: the currency header, the fly effects, the pooled overlays,
// preview arrows and floating texts, and the message banner.
public sealed partial class UIController
{
    public const float CurrencyFlyScale = 0.85f, CurrencyFlyDuration = 0.6f, CurrencyFlyDelay = 0.2f, CurrencyFlyLoopDelay = 0.05f;
    public const int CurrencyFlyLoops = 6;

    public CurrencyHeader? CurrencyHeader;
    public PoppingMessage? PoppingMessage;
    public Template? EnemyHUDTemplate, AllyHUDTemplate, PowerUpHUDTemplate, FlySpriteTemplate, TargetPreviewArrowTemplate;
    public Template? PoppingTextTemplate, PoppingNumberTemplate;

    private Pool<EnemyHUD>? _enemyHUDs;
    private Pool<AllyHUD>? _allyHUDs;
    private Pool<PowerUpHUD>? _powerUpHUDPool;
    private Pool<FlySprite>? _flySpritePool;
    private Pool<TargetPreviewArrow>? _targetPreviewPool;
    private Pool<PoppingText>? _poppingTextPool;
    private Pool<PoppingText>? _poppingNumberPool;

    // The overlays in use, so the display switches can initialise them again.
    private readonly List<EnemyHUD> _enemyHUDsInUse = [];
    private readonly List<AllyHUD> _allyHUDsInUse = [];
    private readonly List<PowerUpHUD> _powerUpHUDsInUse = [];

    public Pool<EnemyHUD>? EnemyHUDPool => _enemyHUDs;
    public Pool<AllyHUD>? AllyHUDPool => _allyHUDs;
    public Pool<PowerUpHUD>? PowerUpHUDPool => _powerUpHUDPool;
    public Pool<FlySprite>? FlySpritePool => _flySpritePool;
    public Pool<TargetPreviewArrow>? TargetPreviewPool => _targetPreviewPool;
    public Pool<PoppingText>? PoppingTextPool => _poppingTextPool;
    public Pool<PoppingText>? PoppingNumberPool => _poppingNumberPool;

    public IReadOnlyList<EnemyHUD> EnemyHUDsInUse => _enemyHUDsInUse;
    public IReadOnlyList<AllyHUD> AllyHUDsInUse => _allyHUDsInUse;

    /// <summary>Makes the widget pools from the templates; the overlays park under <see cref="PoolParkingRoot"/> while unused.</summary>
    public void CreateFeedbackPools()
    {
        if (EnemyHUDTemplate is { } enemy) _enemyHUDs = OverlayPool<EnemyHUD>(enemy, 40, "EnemyHUD");
        if (AllyHUDTemplate is { } ally) _allyHUDs = OverlayPool<AllyHUD>(ally, 10, "AllyHUD");
        if (PowerUpHUDTemplate is { } powerUp) _powerUpHUDPool = OverlayPool<PowerUpHUD>(powerUp, 10, "PowerUpHUD");
        if (FlySpriteTemplate is { } fly) _flySpritePool = WidgetPool<FlySprite>(fly, SpritesRoot, 50, "FlySprite", null);
        if (TargetPreviewArrowTemplate is { } preview) _targetPreviewPool = WidgetPool<TargetPreviewArrow>(preview, SpritesRoot, 2, "TargetPreviewArrow", null);
        if (PoppingTextTemplate is { } text) _poppingTextPool = WidgetPool<PoppingText>(text, PoppingTextsRoot, 10, "PoppingText", t => t.Reset());
        if (PoppingNumberTemplate is { } number) _poppingNumberPool = WidgetPool<PoppingText>(number, PoppingTextsRoot, 3, "PoppingNumber", t => t.Reset());
    }

    private Pool<T> OverlayPool<T>(Template template, int startSize, string name) where T : Behaviour =>
        new(() => template.Instantiate<T>(HUDRoot),
            w =>
            {
                w.transform.SetParent(HUDRoot, false);
                w.sceneObject.SetActive(true);
            },
            w =>
            {
                w.sceneObject.SetActive(false);
                w.transform.SetParent(PoolParkingRoot, false);
            },
            startSize, name);

    private static Pool<T> WidgetPool<T>(Template template, Transform? parent, int startSize, string name, Action<T>? afterDrop) where T : Behaviour =>
        new(() => template.Instantiate<T>(parent),
            w => w.sceneObject.SetActive(true),
            w =>
            {
                w.sceneObject.SetActive(false);
                afterDrop?.Invoke(w);
            },
            startSize, name);

    partial void InitFeedback()
    {
        // A header about to appear for the first time takes the balances now: its own start comes a frame
        // later, and the level is drawn in between. At a next level it counts to the new level's balance,
        // which no balance event announces.
        if (CurrencyHeader is { } header && CurrencyHeaderValues.Instance is { } values) values.Refresh(!header.sceneObject.activeInHierarchy);
        OverlayLook.Show(PoppingTextsRoot?.sceneObject, true);
        OverlayLook.Show(GameScreen?.sceneObject, true);
        OverlayLook.Show(HUDRoot?.sceneObject, true);
        OverlayLook.Show(CurrencyHeader?.sceneObject, true);
    }

    // ---- Fly effects

    public void FlySoftCurrency(Vector3 startPos, bool worldPos, Action? callback) =>
        FlySprite(startPos, CurrencyHeader?.SoftCurrencyRT, SoftCurrencyIcon, CurrencyFlyScale, CurrencyFlyDuration, CurrencyFlyDelay,
            CurrencyFlyLoops, CurrencyFlyLoopDelay, worldPos, callback);

    public void FlyUpgradeCurrency(Vector3 startPos, bool worldPos, Action? callback) =>
        FlySprite(startPos, CurrencyHeader?.UpgradeCurrencyRT, UpgradeCurrencyIcon, CurrencyFlyScale, CurrencyFlyDuration, CurrencyFlyDelay,
            CurrencyFlyLoops, CurrencyFlyLoopDelay, worldPos, callback);

    public void FlyHardCurrency(Vector3 startPos, bool worldPos, Action? callback) =>
        FlySprite(startPos, CurrencyHeader?.HardCurrencyRT, HardCurrencyIcon, CurrencyFlyScale, CurrencyFlyDuration, CurrencyFlyDelay,
            CurrencyFlyLoops, CurrencyFlyLoopDelay, worldPos, callback);

    /// <summary>
    /// Launches <paramref name="loops"/> icons, one every <paramref name="loopDelay"/> real seconds, each popping,
    /// jittering and then flying on a bent path to <paramref name="endPosRT"/>. <paramref name="onComplete"/> runs once,
    /// when the last icon has arrived; without a target or pool (no header on screen) it runs at once, so a payment
    /// waiting on it is never lost.
    /// </summary>
    public void FlySprite(Vector3 startPos, RectTransform? endPosRT, Sprite? sprite, float scale, float duration, float delay, int loops,
        float loopDelay, bool worldPos, Action? onComplete)
    {
        if (loops <= 0) return;
        if (endPosRT is null || _flySpritePool is null || GameScreen is null)
        {
            onComplete?.Invoke();
            return;
        }

        var arrived = 0;
        void OneArrived()
        {
            arrived++;
            if (arrived == loops) onComplete?.Invoke();
        }

        for (var i = 0; i < loops; i++)
        {
            if (i == 0) LaunchFlySprite(startPos, endPosRT, sprite, scale, duration, delay, worldPos, OneArrived);
            else Tweens.Delay(i * loopDelay, () => LaunchFlySprite(startPos, endPosRT, sprite, scale, duration, delay, worldPos, OneArrived), true).SetLink(this);
        }
    }

    private void LaunchFlySprite(Vector3 startPos, RectTransform endPosRT, Sprite? sprite, float scale, float duration, float delay, bool worldPos,
        Action arrived)
    {
        var start = startPos;
        if (worldPos)
        {
            if (!OverlayLook.ScreenPoint(startPos, out start)) start = new Vector3(start.X, start.Y, 0f);
        }

        if (GrabFlySprite() is not { } fly || GameScreen is not { } screen)
        {
            arrived();
            return;
        }

        fly.Init(sprite, new Vector3(start.X, start.Y, 0f), 1f);
        fly.sceneObject.SetActive(true);
        fly.transform.SetAsLastSibling();
        fly.transform.localScale = Vector3.One;
        var rect = fly.RectTransform;
        var from = SwitchToRectTransform(rect, screen);
        var to = SwitchToRectTransform(endPosRT, screen);
        rect.anchoredPosition = from;
        var px = SharedRandom.Range(0.5f, 1f);
        var py = SharedRandom.Range(0.5f, 1f);
        var owner = fly.sceneObject;
        Tweens.Float(0f, SharedRandom.Range(-20f, 20f), 0.2f, JitterSetter(rect, 0, from.X)).SetLink(owner);
        Tweens.Float(0f, SharedRandom.Range(-20f, 20f), 0.2f, JitterSetter(rect, 1, from.Y)).SetLink(owner);
        rect.localScale = new Vector3(scale / 5f);
        Tweens.Scale(rect, scale, 0.3f).SetEase(Ease.OutBack).SetLink(owner);
        Tweens.Float(0f, 1f, duration, f => rect.anchoredPosition = new Vector2(
                from.X + (to.X - from.X) * MathF.Pow(f, px), from.Y + (to.Y - from.Y) * MathF.Pow(f, py)))
            .SetEase(Ease.Linear).SetDelay(delay + 0.2f).SetLink(owner)
            .OnStart(fly.Show)
            .OnComplete(() =>
            {
                arrived();
                DropFlySprite(fly);
            });
    }

    private static Action<float> JitterSetter(RectTransform rect, int axis, float origin) => offset =>
    {
        var p = rect.anchoredPosition;
        rect.anchoredPosition = axis == 0 ? new Vector2(origin + offset, p.Y) : new Vector2(p.X, origin + offset);
    };

    /// <summary>
    /// A rectangle's pivot expressed in the anchored coordinates of another rectangle (both on the overlay
    /// canvas, where world positions are screen pixels).
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.rect;
        var fromPivotOffset = new Vector2(fromRect.width * from.pivot.X + fromRect.xMin, fromRect.height * from.pivot.Y + fromRect.yMin);
        var screenPoint = new Vector2(from.position.X, from.position.Y) + fromPivotOffset;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screenPoint, out var local);
        var toRect = to.rect;
        var toPivotOffset = new Vector2(toRect.width * to.pivot.X + toRect.xMin, toRect.height * to.pivot.Y + toRect.yMin);
        return to.anchoredPosition + local - toPivotOffset;
    }

    /// <summary>A time in seconds as hours, minutes and seconds in fixed-width blocks; whole days are dropped.</summary>
    public static string FormatTime(double time)
    {
        var span = TimeSpan.FromSeconds(time);
        return string.Format(CultureInfo.InvariantCulture, "<mspace=50>{0:D2}</mspace>:<mspace=50>{1:D2}</mspace>:<mspace=50>{2:D2}</mspace>",
            span.Hours, span.Minutes, span.Seconds);
    }

    // ---- Floating texts and the banner

    public void ShowPoppingText(string text, Color color, Vector3 pos, float scale, bool worldPos) =>
        GrabPoppingText()?.Show(text, color, pos, scale, worldPos);

    public void ShowPoppingNumber(string num, string spriteBefore, Color color, Vector3 pos, float scale, bool worldPos) =>
        GrabPoppingNumber()?.Show(string.IsNullOrEmpty(spriteBefore) ? num : "<sprite name=" + spriteBefore + ">" + num, color, pos, scale, worldPos);

    public void ShowPoppingMessage(string message, float duration, Color bgColor, Color textColor) =>
        PoppingMessage?.Show(message, duration, bgColor, textColor);

    // ---- Pooled widgets

    public EnemyHUD? RequireHUDForEnemy() => Take(_enemyHUDs, _enemyHUDsInUse);

    public void RemoveHUDFromEnemy(EnemyHUD eHUD)
    {
        eHUD.Reset();
        Give(_enemyHUDs, _enemyHUDsInUse, eHUD);
    }

    public AllyHUD? RequireHUDForAlly() => Take(_allyHUDs, _allyHUDsInUse);

    public void RemoveHUDFromAlly(AllyHUD aHUD)
    {
        aHUD.Reset();
        Give(_allyHUDs, _allyHUDsInUse, aHUD);
    }

    public PowerUpHUD? RequireHUDForPowerUp() => Take(_powerUpHUDPool, _powerUpHUDsInUse);

    public void RemoveHUDForPowerUp(PowerUpHUD puHUD) => Give(_powerUpHUDPool, _powerUpHUDsInUse, puHUD);

    public TargetPreviewArrow? RequireTargetPreviewArrow() => _targetPreviewPool?.Grab();

    public void RemoveTargetPreviewArrow(TargetPreviewArrow other)
    {
        other.Follow = null;
        _targetPreviewPool?.Drop(other);
    }

    public FlySprite? GrabFlySprite() => _flySpritePool?.Grab();

    public void DropFlySprite(FlySprite flySprite) => _flySpritePool?.Drop(flySprite);

    public PoppingText? GrabPoppingText() => _poppingTextPool?.Grab();

    public void DropPoppingText(PoppingText text) => _poppingTextPool?.Drop(text);

    public PoppingText? GrabPoppingNumber() => _poppingNumberPool?.Grab();

    public void DropPoppingNumber(PoppingText poppingNum) => _poppingNumberPool?.Drop(poppingNum);

    private static T? Take<T>(Pool<T>? pool, List<T> inUse) where T : Behaviour
    {
        if (pool?.Grab() is not { } widget) return null;
        inUse.Add(widget);
        return widget;
    }

    private static void Give<T>(Pool<T>? pool, List<T> inUse, T widget) where T : Behaviour
    {
        // A widget given back twice would be handed to two units at once; one torn down with the scene stays out.
        if (!inUse.Remove(widget) || !widget) return;
        pool?.Drop(widget);
    }

    /// <summary>
    /// Initialises every overlay in use again, after a display switch flipped (the soldier and power-up
    /// overlays also after a binding while the big level shows).
    /// </summary>
    partial void RefreshOverlayDisplays() => RefreshOverlays();

    public void RefreshOverlays()
    {
        foreach (var hud in _enemyHUDsInUse)
        {
            if (hud.LinkedEnemy is { } enemy && enemy) hud.Init(enemy);
        }

        RefreshAllyOverlays();
    }

    public void RefreshAllyOverlays()
    {
        foreach (var hud in _allyHUDsInUse)
        {
            if (hud.Target is { } soldier && soldier) hud.Init(soldier);
        }

        foreach (var hud in _powerUpHUDsInUse)
        {
            if (hud.Target is { } target && target) hud.Init(target, hud.LevelText?.text ?? "");
        }
    }
}
