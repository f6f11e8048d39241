using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One slice of the prize wheel: its coloured face, the prize's picture and its amount.</summary>
public sealed class WocSegment : Behaviour
{
    public Image? Slice;
    public Image? Picto;
    public Text? Text;
}
