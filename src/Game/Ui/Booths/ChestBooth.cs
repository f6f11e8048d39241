using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The booth of a chest: the chest faces the camera without its outline and opens on request.</summary>
public sealed class ChestBooth : Booth<Chest>
{
    public override void Init(RenderTexture rt, Func<Transform, Chest> createItem)
    {
        base.Init(rt, createItem);
        if (_item is null) return;
        _item.Outline?.SetActive(false);
        _item.SetPositionForBooth();
    }

    public void PlayOpenAnim()
    {
        if (_item is not null && Exists(_item)) _item.PlayAnim(_item.OpeningAnimName);
    }
}
