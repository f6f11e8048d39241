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

    public static void Reset() => Instance = new ConfigFixtureController();

    /// <summary>Lets configuration code reach this type, as the game does for its own controller.</summary>
    public static void AllowInScripts() => ScriptHostTypes.Allow(typeof(ConfigFixtureController));
}
