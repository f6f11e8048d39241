using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>The copies of one card a player is expected to own (fractions included) and its expected level.</summary>
public class CardExpectation
{
    [JsonPropertyName("expc")]
    public float Expectation;
    public string Id = "";
    public int Level = 1;

    public CardExpectation()
    {
    }

    public CardExpectation(string cardId, float expectation)
    {
        Id = cardId;
        Expectation = expectation;
    }
}
