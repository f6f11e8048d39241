using Tamber.AST;

namespace Korvessa.Game.Tests;

/// <summary>A stand-in for a game controller whose values the configuration patches.</summary>
public sealed class ConfigFixtureController
{
    public static ConfigFixtureController Instance { get; private set; } = new();

    public int Lives = 1;
    public float Speed = 1f;
    public HugeNumber Price;
    public string Label = "";

    /// <summary>Setting it overflows the stack: a fault that still takes the game down, whatever the script limits.</summary>
    public int Overflow
    {
        get => 0;
        set => Overflow = value + 1;
    }

    public static void Reset() => Instance = new ConfigFixtureController();

    /// <summary>Lets configuration code reach this type, as the game does for its own controller.</summary>
    public static void AllowInScripts() => ScriptHostTypes.Allow(typeof(ConfigFixtureController));
}
