/*
 * Checks the pictures CardEmblems paints for the main campaign deck, the symbol it picks per card,
 * and the text tags that turn into inline sprites. The deck is loaded once and shared, while the
 * constructor and Dispose reset the engine around each test, because the sprite atlas is static
 * state that would otherwise carry over. Illustrations are compared by the bytes PixelsOf copies
 * out of the atlas.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CardEmblemsTests : IDisposable
{
    private static readonly CardsDeck _deck = GameControllerSettings.Load().MainCampaignDefinition!.Deck!;

    public CardEmblemsTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    private static CardDefinition Card(string id) => _deck.GetCardByID(id)!;

    private static byte[] PixelsOf(Sprite sprite)
    {
        var bytes = new List<byte>();
        // The sprite is a rectangle inside a square atlas with four bytes per pixel, so its rows
        // are not adjacent in memory. Row y starts at byte (y * Size + X) * 4 and is copied on its
        // own.
        for (var y = sprite.Y; y < sprite.Y + sprite.Height; y++)
            bytes.AddRange(SpriteAtlas.Pixels.AsSpan((y * SpriteAtlas.Size + sprite.X) * 4, sprite.Width * 4).ToArray());
        return bytes.ToArray();
    }

    [Fact]
    public void Every_card_of_the_deck_gets_its_illustration_under_its_own_name_once()
    {
        foreach (var card in _deck.Deck)
        {
            var sprite = CardEmblems.For(card);
            Assert.NotNull(sprite);
            Assert.Equal(card.Illustration, sprite.Name);
            Assert.Same(sprite, CardEmblems.For(card));
        }
    }

    [Fact]
    public void An_illustration_is_painted_the_same_after_a_reset_and_differs_between_cards_of_one_kind()
    {
        // FNV-1a: fixed across runs and machines, unlike the runtime's string hash.
        Assert.Equal(0xE40C292Cu, CardEmblems.Hash("a"));
        // PixelsOf returns a copy, so these bytes outlive the atlas reset below and can be
        // compared with the repainted picture.
        var first = PixelsOf(CardEmblems.For(Card("kevlar_vests"))!);
        SpriteAtlas.Reset();
        Assert.Equal(first, PixelsOf(CardEmblems.For(Card("kevlar_vests"))!));
        Assert.NotEqual(first, PixelsOf(CardEmblems.For(Card("jeep_profits"))!));
    }

    [Theory]
    [InlineData("reinforcements", CardEmblems.Symbol.Shield)]
    [InlineData("frag_grenades", CardEmblems.Symbol.Burst)]
    [InlineData("kevlar_vests", CardEmblems.Symbol.Rising)]
    [InlineData("wolf_pack", CardEmblems.Symbol.Target)] // a multiplier too, but a drop-zone card first
    public void The_emblem_symbol_follows_the_card_kind(string id, CardEmblems.Symbol symbol)
    {
        Assert.Equal(symbol, CardEmblems.SymbolOf(Card(id)));
    }

    [Fact]
    public void The_lock_and_rarity_tags_draw_the_mission_flag_and_each_rarity_card()
    {
        CardEmblems.EnsureInlineSprites();
        var label = new SceneObject("Label").AddComponent<Text>();
        label.text = Consts.LOCK_SPRITE + " Mission 4";
        Assert.Equal(CardEmblems.MissionFlag, label.Runs.Single(r => r.Sprite is not null).Sprite!.Name);
        // The tag becomes a sprite run and leaves the visible text, but the space after it stays.
        Assert.Equal(" Mission 4", label.VisibleText);

        string[] rarities = ["Common", "Rare", "Epic", "Legendary"];
        // The names must stand in the same order as the entries of CARD_RARITY_SPRITE, since one
        // index picks both.
        for (var i = 0; i < rarities.Length; i++)
        {
            label.text = Consts.CARD_RARITY_SPRITE[i] + rarities[i];
            Assert.Equal(CardEmblems.RarityIconPrefix + rarities[i], label.Runs.Single(r => r.Sprite is not null).Sprite!.Name);
        }

        label.text = Consts.UPGRADE_CURRENCY_SPRITE + "20";
        Assert.Equal("UpgradeCurrencyIcon", label.Runs.Single(r => r.Sprite is not null).Sprite!.Name);
    }
}
