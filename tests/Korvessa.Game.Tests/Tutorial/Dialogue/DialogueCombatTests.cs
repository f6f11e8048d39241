/*
 * Checks how an open dialogue affects damage and healing on the battlefield. Each test spawns a
 * soldier, optionally starts an endless tutorial and a dialogue, then calls the combat methods
 * directly and reads the totals in the units' saves. Hits are lost just when tutorial and dialogue
 * coincide, while healing stops during a dialogue with or without a tutorial.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DialogueCombatTests : DialogueSceneFixture
{
    /// <summary>
    /// Three seconds pass after the spawn before the board is read; First throws if there is no
    /// ally or no living enemy.
    /// </summary>
    private (PlayerUnit Soldier, EnemyUnit Enemy) Fighters()
    {
        Controller.SpawnUnit(1);
        Step(3f);
        var board = Controller.CurrentBattleField!;
        return (board.Allies.First(), board.SectionEnemies.First(e => !e.IsDead()));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void In_the_tutorial_a_hit_that_lands_while_a_dialogue_shows_is_lost_for_soldiers_and_enemies(bool tutorial, bool dialogue, bool hurts)
    {
        StartScene();
        if (tutorial) StartEndlessTutorial();
        Assert.Equal(tutorial, TutorialManager.InTuto);
        var (soldier, enemy) = Fighters();
        if (dialogue) StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "Hold your fire")));
        // Read after the last frame step, so the 0.5 dealt below is the sole change between the
        // two readings.
        var soldierBefore = soldier.Save!.DamageTaken;
        var enemyBefore = enemy.Save!.DamageTaken;

        soldier.DealDamage(0.5);
        enemy.DealDamage(0.5, false, false);

        Assert.Equal(hurts ? soldierBefore + 0.5 : soldierBefore, soldier.Save.DamageTaken, 6);
        Assert.Equal(hurts ? enemyBefore + 0.5 : enemyBefore, enemy.Save.DamageTaken, 6);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wounded_soldier_heals_only_while_no_dialogue_shows(bool tutorial)
    {
        StartScene();
        if (tutorial) StartEndlessTutorial();
        var (soldier, _) = Fighters();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "Rest")));
        soldier.Save!.DamageTaken = soldier.GetHP();
        soldier.Save.HealReceived = 0f;

        // One second beyond the cooldown, so the wait cannot be what blocks the heal.
        soldier.Heal(soldier.GetHealCoolDown() + 1f);
        Assert.True(soldier.IsWounded());
        Assert.Equal(0f, soldier.Save.HealReceived);

        // The first tap completes "Rest" and the second closes the dialogue, after which the same
        // call heals.
        Tap();
        Tap();
        Assert.False(DialogueManager.IsShowingDialogue);
        soldier.Heal(soldier.GetHealCoolDown() + 1f);
        Assert.False(soldier.IsWounded());
    }
}
