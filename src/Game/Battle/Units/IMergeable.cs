namespace Korvessa.Game;

/// <summary>What a soldier and a power-up share: the player grabs them and merges equal ones.</summary>
public interface IMergeable
{
    SlottableSave getSave();

    int GetMergeLevel();

    bool IsMergeableBy(IMergeable other);

    void Grab();

    void Ungrab();
}
