/// <summary>A pool that takes pooled components back.</summary>
public abstract class AObjectPool
{
    public abstract void Return(APoolableComponent objectInstance);
}
