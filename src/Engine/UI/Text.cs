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
    private readonly StringBuilder visible = new();
    private readonly List<TextRun> runs = [];
    private readonly TextLayout layout = new();

    private string textValue = "";
    private float fontSizeValue = 36f;
    private bool boldValue;
    private bool richTextValue = true;
    private bool wordWrapValue = true;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private Rect laidOutRect;
    private int laidOutMetricsVersion = -1;

    /// <summary>How many times the label has parsed its text (to see that unchanged values are free).</summary>
    public int ParseCount { get; private set; }

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (string.Equals(textValue, value, StringComparison.Ordinal)) return;
            textValue = value;
            parseDirty = true;
        }
    }

    public override Color color
    {
        get => base.color;
        set
        {
            if (base.color == value) return;
            base.color = value;
            parseDirty = true;
        }
    }

    public float fontSize
    {
        get => fontSizeValue;
        set => SetStyle(ref fontSizeValue, value);
    }

    public bool bold
    {
        get => boldValue;
        set => SetStyle(ref boldValue, value);
    }

    public bool richText
    {
        get => richTextValue;
        set => SetStyle(ref richTextValue, value);
    }

    public bool wordWrap
    {
        get => wordWrapValue;
        set
        {
            if (wordWrapValue == value) return;
            wordWrapValue = value;
            layoutDirty = true;
        }
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set
        {
            if (alignmentValue == value) return;
            alignmentValue = value;
            layoutDirty = true;
        }
    }

    /// <summary>The characters drawn, tags removed.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return visible.ToString();
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Glyphs in local space after layout in the current rectangle.</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return layout.Glyphs;
        }
    }

    public float preferredWidth => Extent().X;

    public float preferredHeight => Extent().Y;

    private Vector2 Extent()
    {
        EnsureLayout();
        return layout.Extent;
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        parseDirty = true;
    }

    private void EnsureParsed()
    {
        if (!parseDirty) return;
        RichTextParser.Parse(textValue, base.color, fontSizeValue, boldValue, richTextValue, visible, runs);
        ParseCount++;
        parseDirty = false;
        layoutDirty = true;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = rectTransform.rect;
        var metrics = FontMetrics.Current;
        if (!layoutDirty && rect == laidOutRect && laidOutMetricsVersion == FontMetrics.Version) return;
        layout.Build(visible, runs, rect, alignmentValue, wordWrapValue, metrics);
        laidOutRect = rect;
        laidOutMetricsVersion = FontMetrics.Version;
        layoutDirty = false;
    }
}
