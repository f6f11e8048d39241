using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A booth showing one copy of an item of type <typeparamref name="T"/>.</summary>
public abstract class Booth<T> : BoothBase where T : Behaviour
{
    protected T? _item;

    public T? Item => _item;

    /// <summary>Draws into <paramref name="rt"/> and places a copy made by <paramref name="createItem"/> under the placeholder.</summary>
    public virtual void Init(RenderTexture rt, Func<Transform, T> createItem)
    {
        SetTexture(rt);
        var item = createItem(_itemPlaceholder ?? transform);
        item.transform.localPosition = Vector3.Zero;
        item.transform.localRotation = Quaternion.Identity;
        item.sceneObject.SetLayerRecursively(PHOTOBOOTH_LAYER_INT);
        _item = item;
    }
}
