using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The battle fought over an absence, on a board the test sets up, on a fake machine clock.</summary>
public sealed class OfflineBattleTests : BoardFixture, IDisposable
{
    private static readonly DateTime _now = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);

    public OfflineBattleTests() => DeviceClock.Provider = new FakeTimeProvider(_now);

    [Fact]
    public void After_an_absence_the_predictions_shown_count_from_now_not_from_when_the_player_left()
    {
        WriteSave(new KVSave { SaveTime = _now.AddHours(-2) });
        Begin();
        PlayLevel((3, 12, "Breakable", 0));
        var enemy = (EnemyUnit)SlotAt(3, 12).Item!;
        enemy.NominalHP = 1e7; // outlives the absence: its countdown stays on screen
        SoldierOn(3, 8);
        Board.ResimulateInGameBattle();
        InternetTime.Instance!.UseMachineTime = true;

        Game.BackToGame();

        Assert.True(UIController.Instance!.PopUpWelcomeBack!.IsOpened);
        Assert.True(enemy.Save!.DamageTaken > 0); // the two hours were fought
        var shown = enemy.EstimatedDeathTime;
        Board.ResimulateInGameBattle();
        Assert.True(enemy.EstimatedDeathTime > 0);
        Assert.Equal(enemy.EstimatedDeathTime, shown);
    }

    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }
}
