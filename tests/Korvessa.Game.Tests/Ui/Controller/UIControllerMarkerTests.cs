/*
 * Checks where the interface controller places its threat marker and its locked-enemy marker, and
 * when each one shows and hides. Each test starts the scene with StartUi, calls the controller
 * directly, and compares the marker's rectangle with a world point projected through the same
 * camera. The locked-enemy marker depends on a hit count and on game time, so the order of hits
 * and engine steps carries the meaning of those tests.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerMarkerTests : UiSceneFixture
{
    /// <summary>
    /// Needs a started scene, since the camera rig is read without a null check. Depth is replaced
    /// by 0 because the tests compare X and Y only.
    /// </summary>
    private static Vector3 ScreenPointOf(Vector3 world)
    {
        var screen = CameraRig.Instance!.Camera!.WorldToScreenPoint(world);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>
    /// First throws when no living enemy of the wanted kind exists, so the scene has to hold one.
    /// </summary>
    private static EnemyUnit AnEnemy(bool barricade) =>
        EngineObject.FindObjectsOfType<EnemyUnit>().First(e => e.IsBarricade == barricade && !e.IsDead());

    [Fact]
    public void The_threat_marker_stands_over_the_point_raised_and_hides_on_request()
    {
        StartUi();
        var point = new Vector3(3f, 0f, 12f);
        Ui.ShowThreatIndicator(point);

        var marker = Ui.ThreatIndicator!;
        Assert.True(marker.activeSelf);
        var placed = UIObjects.RectTransformOf(marker).position;
        // The lift is added before projecting, so it is 1.1 world units and not pixels: (3, 0, 12)
        // is projected as (3, 1.1, 12).
        var expected = ScreenPointOf(point + new Vector3(0f, 1.1f, 0f));
        Assert.Equal(expected.X, placed.X, 2);
        Assert.Equal(expected.Y, placed.Y, 2);

        Ui.HideThreatIndicator();
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void The_locked_enemy_marker_shows_from_the_fourth_hit_and_hides_two_seconds_after_the_latest()
    {
        StartUi();
        var enemy = AnEnemy(barricade: false);
        var marker = Ui.EnemyLockedPicto!;

        for (var hit = 1; hit <= 3; hit++) Ui.ShowLockedEnemyPicto(enemy);
        EngineLoop.Step(Frame);
        Assert.False(marker.activeSelf);

        Ui.ShowLockedEnemyPicto(enemy);
        EngineLoop.Step(Frame);
        Assert.True(marker.activeSelf);
        var placed = UIObjects.RectTransformOf(marker).position;
        var expected = ScreenPointOf(enemy.transform.position + new Vector3(0f, 0.6f, 0f));
        Assert.Equal(expected.X, placed.X, 2);
        Assert.Equal(expected.Y, placed.Y, 2);

        // The fifth hit lands about 1 s after the fourth. Counted from the fourth, the two seconds
        // would end near lastHit + 1, so a marker still visible at lastHit + 1.9 shows that the
        // latest hit restarts the time.
        var lastHit = Time.time + 1f;
        StepUntil(lastHit);
        Ui.ShowLockedEnemyPicto(enemy); // counted: the marker stays 2 s from here
        StepUntil(lastHit + 1.9f);
        Assert.True(marker.activeSelf);
        StepUntil(lastHit + 2.3f);
        Assert.False(marker.activeSelf);
        Assert.Null(Ui.LockedEnemy);

        for (var hit = 1; hit <= 3; hit++) Ui.ShowLockedEnemyPicto(enemy); // the count started again
        EngineLoop.Step(Frame);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_barricade_is_marked_higher_and_clearing_ends_the_marking()
    {
        StartUi();
        var barricade = AnEnemy(barricade: true);
        for (var hit = 1; hit <= 4; hit++) Ui.ShowLockedEnemyPicto(barricade);
        EngineLoop.Step(Frame);
        var expected = ScreenPointOf(barricade.transform.position + new Vector3(0f, 1.2f, 0f));
        Assert.Equal(expected.Y, UIObjects.RectTransformOf(Ui.EnemyLockedPicto!).position.Y, 2);

        Ui.ClearLockedEnemyPicto();
        EngineLoop.Step(Frame);
        Assert.False(Ui.EnemyLockedPicto!.activeSelf);
        // Had the count of four survived the clearing, this hit would be the fifth and the marker
        // would show.
        Ui.ShowLockedEnemyPicto(barricade);
        EngineLoop.Step(Frame);
        Assert.False(Ui.EnemyLockedPicto!.activeSelf);
    }
}
