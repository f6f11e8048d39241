namespace Korvessa.Game;

/// <summary>An income source's level and the time gathered towards its next gain.</summary>
public class UpgradableCurrencySourceSave
{
    public int Level = 1;
    public float ElapsedTime;
}
