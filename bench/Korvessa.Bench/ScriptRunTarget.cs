namespace Korvessa.Bench;

/// <summary>Stands for the game singleton that configuration scripts and patches change.</summary>
public class ScriptRunTarget
{
    public static ScriptRunTarget Instance { get; } = new();

    public double MoveThreshold = 1;
    public double Speed = 1;
    public int Lives = 3;
    public string Label = "";
    public long Gold;
}

/// <summary>The variables of the compiled arithmetic expression, as Roslyn scripting's globals.</summary>
public class ScriptRunGlobals
{
    public double a = 1.5;
    public double b = 2;
    public double c = 3;
    public double d = 4;
}
