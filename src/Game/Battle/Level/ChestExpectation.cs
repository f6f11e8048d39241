namespace Korvessa.Game;

/// <summary>A chest the balancing expects a level to give, and how many.</summary>
public sealed class ChestExpectation
{
    public string ChestId = "";
    public int Expectation;
}
