namespace Korvessa.Game;

/// <summary>One bound call: a tutorial callback's name and its argument ("Arg" absent for none).</summary>
public sealed record TutoCallbackEntry
{
    public string Call { get; init; } = "";
    public TutoArgument Arg { get; init; } = TutoArgument.None;
}
