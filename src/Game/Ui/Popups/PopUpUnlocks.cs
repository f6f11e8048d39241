/*
 * Shows newly unlocked cards as a row of tiles sliding past one at a time. Open makes the tiles at
 * the spawn point and starts BringNextCard, which moves one tile to the placeholder and its
 * predecessor to the cemetery. Taps count only while _canClick is set, which happens when the
 * arriving tile's tween completes. A tap after the last card closes the popup, and Finish destroys
 * the tiles and calls the stored callback.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>After a mission, reveals the cards the next level unlocks, one card per tap.</summary>
public class PopUpUnlocks : PopUp
{
    public const float MoveDuration = 0.3f;

    public Text? _missionText;
    public RectTransform? _cardSpawn, _cardPlaceHolder, _cardCemetery;
    private readonly List<CardUI> _cards = [];
    private int _displayingCardIndex;
    private bool _canClick;
    private Action? _onCloseCallback;

    public IReadOnlyList<CardUI> Cards => _cards;

    public bool CanClick => _canClick;

    public void Open(int missionIdx, List<CardDefinition> unlockedCards, Action onCloseCallback)
    {
        // Opened again over an unfinished reveal: the old tiles go, the old caller still hears the end.
        if (_cards.Count > 0 || _onCloseCallback is not null) Finish();
        sceneObject.SetActive(true);
        _onCloseCallback = onCloseCallback;
        if (_missionText is not null) _missionText.text = string.Format(CultureInfo.CurrentCulture, "Mission {0}", missionIdx - 1);
        foreach (var card in unlockedCards)
        {
            TrackingEvents.CardUnlock(card.ID);
            if (_cardSpawn is not null && UIController.Instance?.CreateCardUI(card, _cardSpawn, true, false) is { } tile) _cards.Add(tile);
        }

        _displayingCardIndex = 0;
        _canClick = false;
        // With no tiles made, index 0 already equals the count, so the popup closes at once and
        // the callback can run before Open returns.
        BringNextCard();
    }

    /// <summary>The full-screen button: the next card, once the one shown has arrived.</summary>
    public void OnPopUpClicked()
    {
        if (!_canClick) return;
        _canClick = false;
        BringNextCard();
    }

    private void BringNextCard()
    {
        if (_displayingCardIndex >= _cards.Count)
        {
            Close();
            return;
        }

        var tile = _cards[_displayingCardIndex];
        MoveX(tile, _cardPlaceHolder).OnComplete(() => _canClick = true);
        if (_displayingCardIndex > 0) MoveX(_cards[_displayingCardIndex - 1], _cardCemetery);
        _displayingCardIndex++;
    }

    /// <summary>
    /// Without a target the tile tweens to its own X, so the completion that allows the next tap
    /// still comes.
    /// </summary>
    private Tween MoveX(CardUI tile, RectTransform? to) =>
        Tweens.MoveX(tile.transform, to?.position.X ?? tile.transform.position.X, MoveDuration).SetLink(tile.sceneObject);

    public override void Close()
    {
        if (!CanBeClosed) return;
        base.Close();
        Finish();
    }

    private void Finish()
    {
        foreach (var tile in _cards)
        {
            if (Exists(tile)) Destroy(tile.sceneObject);
        }

        _cards.Clear();
        _canClick = false;
        var callback = _onCloseCallback;
        // Cleared before the call, so a callback that opens this popup again keeps the new
        // callback it sets.
        _onCloseCallback = null;
        callback?.Invoke();
    }
}
