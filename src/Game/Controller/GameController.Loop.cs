/*
 * Ties the controller to the engine's callbacks: input in Update, saving and section visibility in
 * LateUpdate, and in FixedUpdate a sync of supplies, loot drops and play time about once a second.
 * Pausing and quitting save at once, though normally not during a tutorial.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.Utils;
using Plane = Korvessa.Engine.Plane;

namespace Korvessa.Game;

public sealed partial class GameController
{
    public const float SupplySyncIntervalSeconds = 1f;

    protected override void Update() => CheckInputs();

    protected override void FixedUpdate()
    {
        if (!_initialized || _save is null || CurrentCampaignDefinition is not { } campaign) return;
        // The pass runs on the first step more than a second after the last one, and the real gap
        // is what play time gains: after a sync at 10.00, a step at 11.00 returns and one at 11.02
        // adds 1.02.
        if (Time.time <= _lastTimeSync + SupplySyncIntervalSeconds) return;
        var elapsed = Time.time - _lastTimeSync;
        _lastTimeSync = Time.time;

        var step = Time.fixedDeltaTime;
        if (CurrentLevelSave is { } level)
        {
            campaign.UnitDropsSupply.SyncToTime(level.DropsSupply, true, step, (float)GetModulator("UnitInterval", 1));
            HandleLootDrops();
        }

        if (CurrentProgressionSave is { } progression)
        {
            campaign.WheelSupply.SyncToTime(progression.WheelSupply, false, step, 1);
            campaign.ChestsSupply.SyncToTime(progression.ChestSupply, false, step, 1);
        }

        _save.PlayTime += elapsed;
        _save.CampaignLevel.PlayTime += elapsed;
    }

    protected override void LateUpdate()
    {
        SaveIfDue();
        UpdateSectionVisibility();
    }

    /// <summary>
    /// Null when the ray misses the ground plane, so a caller has to handle having no point.
    /// </summary>
    private Vector3? GroundPoint(Camera camera, Vector2 screenPoint)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        return _testGroundPlane.Raycast(ray, out var enter) ? ray.GetPoint(enter) : null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            if (_save is not null && !TutorialManager.InTuto) SaveImmediate();
        }
        else
        {
            if (AdManager.Instance is not null && !AdManager.IsInAd) _startTime = DeviceClock.UtcNow.UtcDateTime;
            TrackPanel();
        }

        // A pause that an ad causes is not a new session.
        if (!AdManager.IsInAd && _save is not null) _save.SessionIdx++;
    }

    // A desktop window closes without the pause a phone gives first: save as a pause would.
    protected override void OnApplicationQuit()
    {
        // Paid before saving so that the save includes it; a payment also forces the save during a
        // tutorial.
        var paidOwedTime = PayOwedFastForward();
        if (_save is not null && (paidOwedTime || !TutorialManager.InTuto)) SaveImmediate();
    }
}
