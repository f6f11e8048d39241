/*
 * Places the pieces of one consent card and sizes their fonts. Bind must come first: it hands over
 * the pieces and fits once, and until then the engine's callbacks return early because _scaler is
 * null. After that, OnEnable and LateUpdate compare the screen size and the label texts with those
 * of the last Fit and lay out again when something differs. Fit gets the rectangles from
 * GDPRCardLayout, places the pieces, fits the fonts and remembers the texts.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>
/// Keeps a consent card laid out by <see cref="GDPRCardLayout"/>: when it is shown, when the screen's size changes
/// and when one of its texts changes (the popup fills them in after building). Each label's font is the card's
/// size scaled, made smaller still where a text would not fit its slot.
/// </summary>
public sealed class GDPRCardFitter : Behaviour
{
    public const float TitleFont = 66f;
    public const float BodyFont = 42f;
    public const float ToggleFont = 40f;
    public const float LinkFont = 40f;
    public const float MainFont = 48f;
    public const float SecondFont = 44f;

    /// <summary>How far below its size a label may shrink to fit.</summary>
    public const float MinFontShare = 0.55f;

    public sealed class ToggleRow(RectTransform row, RectTransform box, RectTransform labelBox, Text label)
    {
        public RectTransform Row { get; } = row;
        public RectTransform Box { get; } = box;
        public RectTransform LabelBox { get; } = labelBox;
        public Text Label { get; } = label;
    }

    private CanvasScaler? _scaler;
    private RectTransform? _title;
    private Text? _titleText;
    private RectTransform? _body;
    private Text? _bodyText;
    private ToggleRow[] _toggles = [];
    private (RectTransform Holder, Text Label)? _link;
    private (RectTransform Holder, Text Label)? _main;
    private (RectTransform Holder, Text Label)? _second;
    /// <summary>
    /// Ordered as title, body, toggles, link, main, second. TextsUnchanged and RememberTexts walk
    /// it in that same order, so a new piece has to be added to both and to the length set in Bind.
    /// </summary>
    private string?[] _laidOutTexts = [];
    private int _laidOutWidth;
    private int _laidOutHeight;

    public GDPRCardRects? Rects { get; private set; }

    public void Bind(CanvasScaler scaler, RectTransform title, Text titleText, RectTransform body, Text bodyText, ToggleRow[] toggles,
        (RectTransform, Text)? link, (RectTransform, Text)? main, (RectTransform, Text)? second)
    {
        _scaler = scaler;
        _title = title;
        _titleText = titleText;
        _body = body;
        _bodyText = bodyText;
        _toggles = toggles;
        _link = link;
        _main = main;
        _second = second;
        // Title, body and link make the 3, the two buttons the 2. An absent piece keeps its slot,
        // holding null; with three toggles the length is 8.
        _laidOutTexts = new string?[3 + toggles.Length + 2];
        Fit();
    }

    protected override void OnEnable() => FitIfChanged();

    protected override void LateUpdate() => FitIfChanged();

    private void FitIfChanged()
    {
        if (_scaler is null) return;
        if (Screen.width == _laidOutWidth && Screen.height == _laidOutHeight && TextsUnchanged()) return;
        Fit();
    }

    // Compared by reference: a label whose text is set to the same string costs nothing.
    private bool TextsUnchanged()
    {
        var i = 0;
        // The single & evaluates both sides, so i++ runs twice whatever the first result. With &&
        // a changed title would skip the body's step and shift the later comparisons by one slot.
        var same = ReferenceEquals(_laidOutTexts[i++], _titleText!.text) & ReferenceEquals(_laidOutTexts[i++], _bodyText!.text);
        foreach (var t in _toggles) same &= ReferenceEquals(_laidOutTexts[i++], t.Label.text);
        same &= ReferenceEquals(_laidOutTexts[i++], _link?.Label.text);
        same &= ReferenceEquals(_laidOutTexts[i++], _main?.Label.text);
        same &= ReferenceEquals(_laidOutTexts[i], _second?.Label.text);
        return same;
    }

    private void RememberTexts()
    {
        var i = 0;
        _laidOutTexts[i++] = _titleText!.text;
        _laidOutTexts[i++] = _bodyText!.text;
        foreach (var t in _toggles) _laidOutTexts[i++] = t.Label.text;
        _laidOutTexts[i++] = _link?.Label.text;
        _laidOutTexts[i++] = _main?.Label.text;
        _laidOutTexts[i] = _second?.Label.text;
    }

    public void Fit()
    {
        _laidOutWidth = Screen.width;
        _laidOutHeight = Screen.height;
        var canvasScale = _scaler!.ComputeScaleFactor(Screen.width, Screen.height);
        // The layout works in canvas units: a screen of 1080 by 1920 with a scale factor of 2
        // becomes a canvas of 540 by 960.
        var canvas = new Vector2(Screen.width, Screen.height) / canvasScale;
        var rects = GDPRCardLayout.Compute(canvas.X, canvas.Y, _toggles.Length, _link is not null, _main is not null, _second is not null);
        Rects = rects;
        var card = (RectTransform)transform;
        Place(card, rects.Card.position, rects.Card.size);
        // The rectangles are measured from the canvas corner, but the pieces are children of the
        // card, so its corner is subtracted. On a canvas 1080 wide at scale 1 the card starts at
        // 54 and the title at 102, which places the title at 48.
        var origin = rects.Card.position;
        var s = rects.Scale;

        Place(_title!, rects.Title.position - origin, rects.Title.size);
        Place(_body!, rects.Body.position - origin, rects.Body.size);
        for (var i = 0; i < _toggles.Length; i++) PlaceToggle(_toggles[i], rects.Toggles[i], origin, s);
        if (_link is { } link) Place(link.Holder, rects.Link!.Value.position - origin, rects.Link.Value.size);
        if (_main is { } main) Place(main.Holder, rects.Main!.Value.position - origin, rects.Main.Value.size);
        if (_second is { } second) Place(second.Holder, rects.Second!.Value.position - origin, rects.Second.Value.size);

        FitFont(_titleText!, TitleFont * s, rects.Title.size);
        FitFont(_bodyText!, BodyFont * s, rects.Body.size);
        // Reads the size back from LabelBox, so the toggles have to be placed before this step.
        foreach (var t in _toggles) FitFont(t.Label, ToggleFont * s, t.LabelBox.rect.size);
        if (_link is { } l) FitFont(l.Label, LinkFont * s, rects.Link!.Value.size);
        if (_main is { } m) FitFont(m.Label, MainFont * s, rects.Main!.Value.size);
        if (_second is { } b) FitFont(b.Label, SecondFont * s, rects.Second!.Value.size);
        RememberTexts();
    }

    private static void PlaceToggle(ToggleRow toggle, Rect row, Vector2 origin, float scale)
    {
        Place(toggle.Row, row.position - origin, row.size);
        // At scale 1 a row 96 high gets a box of 76.8 placed 9.6 above the row's bottom, and the
        // label starts at 76.8 + 28 = 104.8.
        var side = row.height * 0.8f;
        Place(toggle.Box, new Vector2(0f, (row.height - side) / 2f), new Vector2(side, side));
        var labelLeft = side + 28f * scale;
        Place(toggle.LabelBox, new Vector2(labelLeft, 0f), new Vector2(row.width - labelLeft, row.height));
    }

    /// <summary>The label at its size, or smaller until its text fits the box (down to <see cref="MinFontShare"/>).</summary>
    public static void FitFont(Text label, float size, Vector2 box)
    {
        // Starts from the full size on each call, so a label shrunk earlier grows back when its
        // text gets shorter or its box larger.
        label.fontSize = size;
        var smallest = size * MinFontShare;
        // Takes 8 percent off per round and stops at the floor even if the text still does not
        // fit. From 40 the sizes go 36.8, 33.9 and so on, down to 22 at the least.
        while (label.fontSize > smallest && (label.preferredHeight > box.Y || label.preferredWidth > box.X))
            label.fontSize = Math.Max(smallest, label.fontSize * 0.92f);
    }

    // Anchored at the parent's bottom left with the pivot there too, so a position is the offset from that corner.
    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        // With both anchors on the same point, sizeDelta is the piece's actual size.
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
