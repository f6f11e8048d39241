namespace Korvessa.Engine;

/// <summary>Insets of a layout group's content from its edges, in canvas units.</summary>
public sealed class RectOffset
{
    private int _leftValue, _rightValue, _topValue, _bottomValue;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        _leftValue = left;
        _rightValue = right;
        _topValue = top;
        _bottomValue = bottom;
    }

    public int left { get => _leftValue; set => Set(ref _leftValue, value); }
    public int right { get => _rightValue; set => Set(ref _rightValue, value); }
    public int top { get => _topValue; set => Set(ref _topValue, value); }
    public int bottom { get => _bottomValue; set => Set(ref _bottomValue, value); }

    public int horizontal => _leftValue + _rightValue;
    public int vertical => _topValue + _bottomValue;

    /// <summary>Changes on every edit, so the group that owns it knows to lay out again.</summary>
    internal int Version { get; private set; }

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        Version++;
    }

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
