using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    /// <summary>The characters who speak in dialogues, each named by its character id.</summary>
    public List<Template> _pnjs = [];

    /// <summary>The first dialogue character named <paramref name="id"/>, or none.</summary>
    public Template? GetPNJPrefabByID(string id) => _pnjs.FirstOrDefault(pnj => string.Equals(pnj.name, id, StringComparison.Ordinal));
}
