using System.Text.Json.Serialization;

namespace Korvessa.Game;

public partial class CardExpectation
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
