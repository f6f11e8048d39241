/// <summary>Base of components that live in an <see cref="AObjectPool"/>.</summary>
public abstract class APoolableComponent : Korvessa.Engine.Behaviour
{
    private AObjectPool? _pool;

    public void SetPool(AObjectPool pool) => _pool = pool;

    public void ReturnMe() => _pool?.Return(this);

    public abstract void OnCreated();

    public abstract void OnSpawned();

    public abstract void OnReturned();
}
