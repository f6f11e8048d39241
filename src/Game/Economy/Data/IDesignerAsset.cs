namespace Korvessa.Game;

/// <summary>
/// Designer data that can live in its own file: another file refers to it by its resource path,
/// or holds it inline. Checked once when loaded.
/// </summary>
public interface IDesignerAsset
{
    void Validate(DesignerValidation v);
}
