using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A drop-zone source type's colours: the painted parts take the main one, the emblem and the crate's outline the light one.</summary>
public readonly record struct DropZoneFactionLook(Color Main, Color Light)
{
    /// <summary>One entry per source type, at the type's number (Wolf 0 … Lion 5).</summary>
    public static DropZoneFactionLook[] Defaults() =>
    [
        new(Hex(0x7A8AA8), Hex(0xE4EAF4)),
        new(Hex(0x3FA7D6), Hex(0xE6F6FF)),
        new(Hex(0x4E9E3A), Hex(0xDDF5B8)),
        new(Hex(0xE0842C), Hex(0xFFE6BE)),
        new(Hex(0x2E4A8C), Hex(0xC8D8FF)),
        new(Hex(0xB8342A), Hex(0xFFD36A)),
    ];

    /// <summary>The look of a zone without a card yet.</summary>
    public static DropZoneFactionLook Neutral => new(UnitPalette.DropZone, Color.white);

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
