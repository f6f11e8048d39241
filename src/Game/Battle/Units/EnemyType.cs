namespace Korvessa.Game;

/// <summary>How an enemy stands in the lines of fire.</summary>
public enum EnemyType
{
    /// <summary>Targeted; blocks the fire of enemies behind it.</summary>
    Breakable = 0,

    /// <summary>Targeted; soldiers firing on it are not known to the enemies behind it.</summary>
    Breakablecover = 1,

    /// <summary>Never targeted; stops the line of fire.</summary>
    Unbreakable = 2,

    /// <summary>Ignored by the lines of fire.</summary>
    PassThrough = 3,
}
