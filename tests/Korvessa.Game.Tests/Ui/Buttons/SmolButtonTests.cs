/*
 * Checks when the small menu buttons redraw, using two that the interface builds itself. Refresh
 * takes the locked state and a force flag, and without force it acts only if the state changes.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class SmolButtonTests : BareUiFixture
{
    [Fact]
    public void An_unforced_refresh_to_the_same_state_changes_nothing_and_a_forced_one_applies_the_new_sprite()
    {
        var button = Ui._cardListButton!;
        Assert.False(button.IsLocked); // starts unlocked
        button.Refresh(true, false);
        Assert.True(button._lockedRoot!.activeSelf);
        Assert.False(button._unlockedRoot!.activeSelf);

        var newSprite = SpriteAtlas.Find("StarIcon");
        button.NormalSprite = newSprite;
        button.Refresh(true, false);
        // The button was locked already, so the unforced call returned without applying the new
        // sprite.
        Assert.NotSame(newSprite, button._image!.sprite);

        button.Refresh(true, true);
        Assert.Same(newSprite, button._image.sprite);
        Assert.True(button.IsLocked);

        button.Refresh(false, false);
        Assert.False(button._lockedRoot.activeSelf);
        Assert.True(button._unlockedRoot.activeSelf);
    }

    [Fact]
    public void The_event_icon_of_an_event_replaces_the_event_button_sprite()
    {
        var button = Ui._eventButton!;
        // The event's Icon names the sprite that the button must show after the change.
        Ui.OnEventChanged(new EventDefinition { EventName = "Winter", Icon = "WheelIcon" });
        Assert.Equal("WheelIcon", button._image!.sprite!.Name);
        Assert.True(button.IsLocked); // no level: locked
    }
}
