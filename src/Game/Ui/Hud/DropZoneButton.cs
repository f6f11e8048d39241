using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The widget of a drop zone: liberates it, then shows its commander, its gain, its level-up button, its
/// collect button and its automate button. It is placed late every frame beside its zone, hugging the
/// screen edge on the zone's side (mirrored for a zone at the board's left edge); the liberate root and
/// the collect anchor follow their own points of the zone.
/// </summary>
public sealed partial class DropZoneButton : Behaviour, IUIIncomeSource
{
    public const string GainTag = "<sprite index=2>";
    public const float CompactAspect = 0.74f;
    public const float TopInset = 114.5f, BottomOffset = -63.5f;
    public const float CompactTopInset = 21.5f, CompactBottomOffset = 27.5f;
    public const float AboveAnchor = 150f;
    public const float LiberateForward = 0.5f;
    public const float LiberatePopHeight = 50f, LiberatePopScale = 0.5f, LiberatePopDuration = 0.2f;

    public RectTransform? BGRectTransform;
    public KVButton? AutomateButton;
    private DropZone? _target;
    public Image? FactionImage;
    public Text? CommanderText;
    public UpgradeButton? UpgradeButton;
    public SceneObject? _liberateRoot, _liberateRootVisual, _upgradeRoot;
    public RectTransform? _gainRoot;
    public Text? _gainText;
    public SceneObject? _automateButton;
    public Transform? _collectFlyingRoot;

    /// <summary>The collect button under the collect anchor: up while a manual zone's crate waits.</summary>
    public SceneObject? _collectButton;

    private bool _initialized;
    private bool _snapToLeft;
    private float _liberateScale = 1f;
    private GameController? _subscribedTo;
    private HugeNumber? _shownGain;

    public DropZone? Target => _target;

    public Transform? LiberateRootVisual => _liberateRootVisual?.transform;

    public bool IsLinked => _initialized;

    public bool SnapToLeft => _snapToLeft;

    public void SetTarget(DropZone target) => _target = target;

    public void LinkWithUpgradableCurrencySource(UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int indexInLevel)
    {
        if (UpgradeButton is not null)
        {
            UpgradeButton.LinkWithUpgradableCurrencySource(source, save, indexInLevel, _target);
            UpgradeButton.SetTarget(_target?.CrateHolder);
        }

        if (!_initialized)
        {
            if (UpgradeButton is not null) UpgradeButton.OnButtonClicked += Refresh;
            if (GameController.Instance is { } controller)
            {
                controller.OnUpgradeCurrencyUpdate += RefreshAutomateButtonVisual;
                // The gain takes the card's modulator, rebuilt on a card change perhaps after this widget heard of it.
                controller.OnModulatorsRefresh += Refresh;
                _subscribedTo = controller;
            }

            CardUtility.OnCardUpdated += RefreshAutomateButtonVisual;
            _initialized = true;
        }

        sceneObject.SetActive(true);
        SetUpgradeMode(_target?.Liberated == true);
        Refresh();
        if (Exists(_target)) Place(_target!);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (!_initialized) return;
        if (UpgradeButton is not null) UpgradeButton.OnButtonClicked -= Refresh;
        if (_subscribedTo is not null)
        {
            _subscribedTo.OnUpgradeCurrencyUpdate -= RefreshAutomateButtonVisual;
            _subscribedTo.OnModulatorsRefresh -= Refresh;
        }

        _subscribedTo = null;
        CardUtility.OnCardUpdated -= RefreshAutomateButtonVisual;
    }

    public void SetUpgradeMode(bool upgradeMode)
    {
        BGRectTransform?.sceneObject.SetActive(upgradeMode);
        _upgradeRoot?.SetActive(upgradeMode);
        if (!upgradeMode) PopLiberateIn();
        _liberateRoot?.SetActive(!upgradeMode);
        RefreshAutomateButtonVisual();
        if (upgradeMode) UpgradeButton?.Refresh();
    }

    private void PopLiberateIn()
    {
        Tweens.Kill(this);
        if (_liberateRootVisual is { } visual)
        {
            var t = visual.transform;
            t.localPosition = t.localPosition with { Y = LiberatePopHeight };
            Tweens.LocalMoveY(t, 0f, LiberatePopDuration).SetEase(Ease.OutQuad).SetTarget(this);
        }

        _liberateScale = LiberatePopScale;
        ApplyMirror();
        Tweens.Float(LiberatePopScale, 1f, LiberatePopDuration, v =>
        {
            _liberateScale = v;
            ApplyMirror();
        }).SetEase(Ease.OutQuad).SetTarget(this);
    }

    public void Refresh()
    {
        RefreshSpacing();
        if (_target is not { } zone) return;
        zone.RefreshCacheValues();
        var gain = zone.CachedGain;
        if (_gainText is not null && gain != _shownGain)
        {
            _shownGain = gain;
            _gainText.text = GainTag + gain;
        }

        if (FactionImage is not null && SourceType(zone) is { } type) FactionImage.sprite = UIController.Instance?.GetCommanderSprite(type);
        if (CommanderText is not null) CommanderText.text = CommanderName(zone.CardToAutomate?.DisplayName ?? "");
    }

    public void RefreshAutomateButtonVisual()
    {
        RefreshSpacing();
        if (AutomateButton is null) return;
        var ready = _target?.CanBeAutomated() == true;
        AutomateButton.Color = ready ? ButtonColor.Green : ButtonColor.Blue;
        HudLook.Refresh(AutomateButton);
        AutomateButton.InitialBlink = ready;
        AutomateButton.Blink = ready;
    }

    /// <summary>A card changed: the gain and the commander may have, and so may the automation's conditions.</summary>
    public void RefreshAutomateButtonVisual(string id)
    {
        Refresh();
        RefreshAutomateButtonVisual();
    }

    /// <summary>On a narrow screen an automated zone's widget, without its automate button, draws a shorter background.</summary>
    public void RefreshSpacing()
    {
        if (BGRectTransform is null) return;
        var compact = Screen.height > 0 && Screen.width / (float)Screen.height <= CompactAspect && _target?.Automated == true;
        var top = compact ? CompactTopInset : TopInset;
        var bottom = compact ? CompactBottomOffset : BottomOffset;
        BGRectTransform.offsetMax = BGRectTransform.offsetMax with { Y = -top };
        BGRectTransform.offsetMin = BGRectTransform.offsetMin with { Y = bottom };
    }

    public void OnLiberateButtonClicked()
    {
        if (_target is not { } zone || zone.Liberated) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        TutorialManager.Instance?.OnDropZoneLiberateButtonClicked(zone);
        zone.Liberate();
    }

    public void OnCollectButtonClicked()
    {
        if (_target is not { } zone) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        zone.Collect();
    }

    public void OnAutomateButtonClicked()
    {
        if (_target is not { } zone || zone.Automated) return;
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        UIController.Instance?.OpenDropZoneAutomation(zone, RefreshAutomateButtonVisual);
        RefreshAutomateButtonVisual();
    }

    protected override void Update()
    {
        if (!_initialized || !Exists(_target)) return;
        var zone = _target!;
        _gainRoot?.sceneObject.SetActive(zone.Liberated);
        // A zone left without a card offers neither liberation nor automation.
        var hasCard = zone.CardToAutomate is not null;
        _automateButton?.SetActive(hasCard && zone.Liberated && !zone.Automated);
        // A zone frozen by the level's end offers neither liberation nor a collection.
        _liberateRoot?.SetActive(hasCard && !zone.Liberated && !zone.IsLevelCleared);
        _collectButton?.SetActive(zone.Liberated && !zone.Automated && zone.ReadyToCollect && !zone.IsLevelCleared);
    }

    /// <summary>The automation card's name without its first word, in capitals: "Wolf Pack" shows "PACK".</summary>
    public static string CommanderName(string displayName) =>
        _firstWord.Replace(displayName, "", 1).Trim().ToUpper(CultureInfo.CurrentCulture);

    private static readonly Regex _firstWord = new(@"^[\w-]+", RegexOptions.CultureInvariant);

    // The zone's own source once the campaign gives it one, else the type its card names.
    private static UpgradableCurrencySource.CurrencySourceType? SourceType(DropZone zone) =>
        zone.CurrencySource?.Type ?? zone.CardToAutomate?.SourceType;
}
