using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A region of the one UI atlas. <see cref="Index"/> is what "&lt;sprite index=N&gt;" names.</summary>
public sealed class Sprite
{
    internal Sprite(string name, int index, int x, int y, int width, int height)
    {
        Name = name;
        Index = index;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Index { get; }

    /// <summary>Pixel rectangle in the atlas, origin top-left (the order of the atlas's rows).</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Left, bottom, right, top insets kept unstretched when the sprite is sliced.</summary>
    public Vector4 Border { get; internal set; }

    public override string ToString() => $"Sprite {Name} #{Index}";
}
