/*
 * Checks the shine of HUD buttons by building the whole UI, stepping the engine loop by hand and
 * comparing where the strip is before and after. The loop is shared global state, so it is reset
 * both before and after each case.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class HudLookTests : IDisposable
{
    public HudLookTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    public static TheoryData<string> Buttons => new() { "deploy", "level-up", "watch" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_shining_HUD_button_sweeps_a_shine_strip_across_its_face_and_hides_it_when_it_stops(string which)
    {
        var ui = GameUi.Build();
        // The screen and the popup are switched on because activeInHierarchy, read below, needs
        // every ancestor active.
        ui.GameScreen!.sceneObject.SetActive(true);
        ui.PopUpRvLoot!.sceneObject.SetActive(true);
        var button = which switch
        {
            "deploy" => ui.TroopShop!.DeployButton!,
            "level-up" => ui.IncomeUI!.LevelUpButton!.KVButton!,
            _ => ui.PopUpRvLoot._button!,
        };
        EngineLoop.Step(0.02f);

        HudLook.SetShine(button, true);
        var strip = Assert.IsType<RectTransform>(button.ShineRT);
        var start = strip.anchoredPosition.X;
        EngineLoop.StepSeconds(2f);

        Assert.True(button.ShineRoot!.activeInHierarchy);
        Assert.NotEqual(start, strip.anchoredPosition.X);
        HudLook.SetShine(button, false);
        Assert.False(button.ShineRoot.activeSelf);
    }
}
