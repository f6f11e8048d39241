using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PopUpCardUpgrade
{
    /// <summary>Wait before the page starts its animation; a tap skips it.</summary>
    public const float PageWaitSeconds = 0.75f;

    /// <summary>From the animation's start, when a tap closes the page.</summary>
    public const float ClosableAfterSeconds = 0.7f;

    public SceneObject? _upgradePageRoot;
    public RectTransform? _UPCardPlaceholder;
    public Text? _UPTitleText;
    public CanvasGroup? _UPOldLevelRoot;
    public Text? _UPOldLevelLevelText, _UPOldLevelMultText;
    public CanvasGroup? _UPNewLevelRoot;
    public Text? _UPNewLevelLevelText, _UPNewLevelMultText;
    public SceneObject? _UPTapToQuit;
    private CardUI? _UPCardUI;
    private bool _canClickOutOfUP;
    private readonly List<Tween> _cancellableTweens = [];
    private Action? _onUpgradeCardCloseCallback;

    public SceneObject? UpgradePageRoot => _upgradePageRoot;

    /// <summary>The page's tile, none while the page is hidden or the game has no tile template.</summary>
    public CardUI? UpgradePageTile => _UPCardUI;

    /// <summary>Whether a tap on the page closes it now.</summary>
    public bool CanClickOutOfUpgradePage => _canClickOutOfUP;

    private bool IsUpgradePageShown => _upgradePageRoot is { activeSelf: true };

    public void OpenUpgradePage(CardDefinition card, CardUpgrade upgrade, Action? onUpgradeCardCloseCallback)
    {
        _onUpgradeCardCloseCallback = onUpgradeCardCloseCallback;
        _upgradePageRoot?.SetActive(true);
        _canClickOutOfUP = false;
        SetText(_UPTitleText, card.DisplayName);
        SetLevelGroup(_UPOldLevelRoot, 1f, _UPOldLevelLevelText, _UPOldLevelMultText, card, upgrade.Level - 1);
        SetLevelGroup(_UPNewLevelRoot, 0f, _UPNewLevelLevelText, _UPNewLevelMultText, card, upgrade.Level);
        _UPTapToQuit?.SetActive(false);
        StartUpgradePageAnimation();
    }

    /// <summary>
    /// The page's timeline after a wait that a tap skips. The wait and the timed steps are delayed calls on
    /// real time; the fades and scales are tweens on game time. All of them are found by this popup, so a
    /// page that ends early stops them.
    /// </summary>
    public void StartUpgradePageAnimation()
    {
        var wait = Tweens.Delay(PageWaitSeconds, PlayUpgradePageTimeline, ignoreTimeScale: true).SetTarget(this);
        _cancellableTweens.Add(wait);
    }

    /// <summary>A tap on the page: closes it once it may close; in every case the wait ends at once.</summary>
    public void OnUpgradePageClicked()
    {
        if (_canClickOutOfUP) CloseUpgradePage();
        var pending = _cancellableTweens.ToArray();
        _cancellableTweens.Clear();
        foreach (var tween in pending) tween.Complete();
    }

    private void PlayUpgradePageTimeline()
    {
        _cancellableTweens.Clear();
        if (_UPOldLevelRoot is { } oldLevel) Tweens.Float(() => oldLevel.alpha, a => oldLevel.alpha = a, 0f, 0.3f).SetTarget(this);
        if (_UPNewLevelRoot is { } newLevel)
        {
            newLevel.transform.localScale = new System.Numerics.Vector3(0.3f);
            Tweens.Float(() => newLevel.alpha, a => newLevel.alpha = a, 1f, 0.3f).SetDelay(0.25f).SetTarget(this);
            Tweens.Scale(newLevel.transform, 1.1f, 0.3f).SetDelay(0.25f).SetEase(Ease.OutBack).SetTarget(this);
        }

        At(0.4f, BouncePageTile);
        At(0.5f, () =>
        {
            GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
            if (Exists(_UPCardUI)) _UPCardUI.ShineCard();
        });
        At(ClosableAfterSeconds, () => _canClickOutOfUP = true);
        At(1.0f, () => _UPTapToQuit?.SetActive(true));
    }

    // Down, then the tile shows its new level and springs up past its size.
    private void BouncePageTile()
    {
        if (!Exists(_UPCardUI)) return;
        var tile = _UPCardUI;
        Tweens.Scale(tile.transform, 0.8f, 0.2f).SetTarget(this).OnComplete(() =>
        {
            if (!Exists(tile)) return;
            tile.Refresh();
            Tweens.Scale(tile.transform, 1.2f, 0.2f).SetEase(Ease.OutBack).SetTarget(this);
        });
    }

    private void At(float seconds, Action step) => Tweens.Delay(seconds, step, ignoreTimeScale: true).SetTarget(this);

    // Hides the page, lets go of its tile and answers its caller once.
    private void CloseUpgradePage()
    {
        Tweens.Kill(this);
        _cancellableTweens.Clear();
        _canClickOutOfUP = false;
        _upgradePageRoot?.SetActive(false);
        DestroyTile(ref _UPCardUI);
        var callback = _onUpgradeCardCloseCallback;
        _onUpgradeCardCloseCallback = null;
        callback?.Invoke();
    }

    private static void SetLevelGroup(CanvasGroup? group, float alpha, Text? levelText, Text? multText, CardDefinition card, int level)
    {
        if (group is not null)
        {
            group.alpha = alpha;
            group.transform.localScale = System.Numerics.Vector3.One;
        }

        SetText(levelText, Format(LevelFormat, level));
        SetText(multText, card.GetUpgradeString(level));
    }
}
