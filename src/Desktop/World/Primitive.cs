namespace Korvessa.Desktop.World;

/// <summary>The shapes the desktop renderer can draw for a figure, each one unit across, centred on its origin.</summary>
public enum Primitive
{
    Cube,
    Sphere,
    Cylinder,
}
