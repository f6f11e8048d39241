using System.Numerics;
using System.Text;

namespace Korvessa.Engine;

/// <summary>
/// A label. Rich-text tags are parsed into runs when the text or its style changes, and the runs are
/// laid out again only when the rectangle or the font metrics change as well, so a label set to the
/// same value every frame costs nothing.
/// </summary>
public class Text : Graphic
{
    private readonly StringBuilder _visible = new();
    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();

    private string _textValue = "";
    private float _fontSizeValue = 36f;
    private bool _boldValue;
    private bool _richTextValue = true;
    private bool _wordWrapValue = true;
    private TextAnchor _alignmentValue = TextAnchor.UpperLeft;
    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    private Rect _laidOutRect;
    private int _laidOutMetricsVersion = -1;

    /// <summary>How many times the label has parsed its text (to see that unchanged values are free).</summary>
    public int ParseCount { get; private set; }

    public string text
    {
        get => _textValue;
        set
        {
            value ??= "";
            if (string.Equals(_textValue, value, StringComparison.Ordinal)) return;
            _textValue = value;
            _parseDirty = true;
        }
    }

    public override Color color
    {
        get => base.color;
        set
        {
            if (base.color == value) return;
            base.color = value;
            _parseDirty = true;
        }
    }

    public float fontSize
    {
        get => _fontSizeValue;
        set => SetStyle(ref _fontSizeValue, value);
    }

    public bool bold
    {
        get => _boldValue;
        set => SetStyle(ref _boldValue, value);
    }

    public bool richText
    {
        get => _richTextValue;
        set => SetStyle(ref _richTextValue, value);
    }

    public bool wordWrap
    {
        get => _wordWrapValue;
        set
        {
            if (_wordWrapValue == value) return;
            _wordWrapValue = value;
            _layoutDirty = true;
        }
    }

    public TextAnchor alignment
    {
        get => _alignmentValue;
        set
        {
            if (_alignmentValue == value) return;
            _alignmentValue = value;
            _layoutDirty = true;
        }
    }

    /// <summary>The characters drawn, tags removed.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return _visible.ToString();
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>Glyphs in local space after layout in the current rectangle.</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return _layout.Glyphs;
        }
    }

    public float preferredWidth => Extent().X;

    public float preferredHeight => Extent().Y;

    private Vector2 Extent()
    {
        EnsureLayout();
        return _layout.Extent;
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _parseDirty = true;
    }

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        RichTextParser.Parse(_textValue, base.color, _fontSizeValue, _boldValue, _richTextValue, _visible, _runs);
        ParseCount++;
        _parseDirty = false;
        _layoutDirty = true;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = rectTransform.rect;
        var metrics = FontMetrics.Current;
        if (!_layoutDirty && rect == _laidOutRect && _laidOutMetricsVersion == FontMetrics.Version) return;
        _layout.Build(_visible, _runs, rect, _alignmentValue, _wordWrapValue, metrics);
        _laidOutRect = rect;
        _laidOutMetricsVersion = FontMetrics.Version;
        _layoutDirty = false;
    }
}
