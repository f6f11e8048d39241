/*
 * Tells Transform.Translate and Transform.Rotate whose axes their argument follows.
 */
namespace Korvessa.Engine;

public enum Space
{
    World,
    Self,
}
