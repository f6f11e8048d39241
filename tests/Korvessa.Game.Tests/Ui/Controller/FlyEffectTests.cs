/*
 * Checks the icons that fly from a point to a currency slot in the header, and the callback that
 * pays when they land. Icons come from a pool and go back to it after landing, so the size of its
 * stack tells how many are in flight. The last test covers the clock text used for skipped time.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class FlyEffectTests : FeedbackFixture
{
    [Fact]
    public void A_currency_burst_runs_its_callback_once_when_the_sixth_icon_lands_on_the_header_slot_about_1_25_seconds_later()
    {
        var calls = 0;
        var idle = Ui.FlySpritePool!.Stack.Count;
        Ui.FlySoftCurrency(new Vector3(3f, 0f, 10f), true, () => calls++);
        Seconds(0.3f);
        // All six icons of the burst have left the pool by now.
        Assert.Equal(idle - 6, Ui.FlySpritePool.Stack.Count);
        Seconds(0.85f);
        // At 1.15 seconds the last icon is still flying; by 1.3 seconds it has landed and all six
        // are back in the pool.
        Assert.Equal(0, calls);
        Seconds(0.15f);
        Assert.Equal(1, calls);
        Assert.Equal(idle, Ui.FlySpritePool.Stack.Count);
        Seconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Each_icon_ends_its_flight_on_the_target_slot()
    {
        var target = Ui.CurrencyHeader!.HardCurrencyRT!;
        FlySprite? last = null;
        // The callback looks for the icon that is still active, so it has to run before the landed
        // icon returns to the pool, or Single would throw.
        Ui.FlySprite(new Vector3(100f, 100f, 0f), target, Ui.HardCurrencyIcon, 0.85f, 0.6f, 0.2f, 1, 0.05f, false, () =>
            last = Ui.SpritesRoot!.GetComponentsInChildren<FlySprite>(false).Single(s => s.sceneObject.activeSelf));
        var flying = Ui.SpritesRoot!.GetComponentsInChildren<FlySprite>(false).Single(s => s.sceneObject.activeSelf);
        Assert.Equal(Ui.HardCurrencyIcon, flying.Image!.sprite);
        Seconds(1.1f);
        Assert.Same(flying, last);
        Assert.Equal(target.position.X, flying.transform.position.X, 0);
        Assert.Equal(target.position.Y, flying.transform.position.Y, 0);
    }

    [Fact]
    public void Without_a_header_slot_the_payment_behind_a_burst_still_runs_at_once()
    {
        var calls = 0;
        Ui.FlySprite(Vector3.Zero, null, null, 1f, 0.6f, 0.2f, 6, 0.05f, false, () => calls++);
        // No frame is stepped: without a target the callback must run inside the call, or the
        // payment would be lost.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void No_icons_means_no_flight_and_no_callback()
    {
        var calls = 0;
        Ui.FlySoftCurrency(Vector3.Zero, false, null);
        // The slot exists but the count is zero, so unlike a missing slot this drops the callback.
        Ui.FlySprite(Vector3.Zero, Ui.CurrencyHeader!.SoftCurrencyRT, null, 1f, 0.6f, 0.2f, 0, 0.05f, false, () => calls++);
        Seconds(2f);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Fractions of a second are cut and not rounded, so 59.9 gives 59 seconds and never 60.
    /// </summary>
    [Theory]
    [InlineData(3725, 1, 2, 5)]
    [InlineData(90000, 1, 0, 0)]
    [InlineData(60, 0, 1, 0)]
    [InlineData(3600, 1, 0, 0)]
    [InlineData(7200, 2, 0, 0)]
    [InlineData(59.9, 0, 0, 59)]
    [InlineData(0, 0, 0, 0)]
    public void The_skipped_time_is_written_as_hours_minutes_and_seconds_in_fixed_width_blocks(double seconds, int h, int m, int s) =>
        Assert.Equal($"<mspace=50>{h:D2}</mspace>:<mspace=50>{m:D2}</mspace>:<mspace=50>{s:D2}</mspace>", UIController.FormatTime(seconds));
}
