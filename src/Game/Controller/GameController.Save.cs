using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    public const float SaveDelaySeconds = 2.5f;
    public const float SaveLatestDelaySeconds = 6f;
    public const float FirstRetryDelaySeconds = 1f;
    public const float LongestRetryDelaySeconds = 60f;

    private bool _requireSave;
    private bool _saveIsDirty;
    private float _nextSaveTime;
    private float _nextLateSaveTime;
    // A failing write (full disk, read-only folder) is tried again later and later, not every frame.
    private float _retryDelay;
    private float _nextRetryTime;
    // Failed tries since the last good write: only the first of a streak is logged.
    private int _failedSaves;

    public bool IsSavePending => _requireSave || _saveIsDirty;

    public void RequireSave(bool important)
    {
        if (important)
        {
            _requireSave = true;
            return;
        }

        if (!_saveIsDirty)
        {
            _nextLateSaveTime = Time.time + SaveLatestDelaySeconds;
            _saveIsDirty = true;
        }

        _nextSaveTime = Time.time + SaveDelaySeconds;
    }

    /// <summary>
    /// Reads "save.json"; a fresh state when it is missing. An unreadable file has been moved aside:
    /// the copy kept by the previous write is tried before starting afresh.
    /// </summary>
    public void LoadSave()
    {
        _save = JSONUtils.LoadJson<KVSave>(SaveFile, out var unreadable);
        if (_save is null && unreadable && File.Exists(DataFolder.File(SaveFile + JSONUtils.BackupSuffix)))
        {
            _save = JSONUtils.LoadJson<KVSave>(SaveFile + JSONUtils.BackupSuffix);
            if (_save is not null) Log.Warning("JSON> Using the previous copy " + SaveFile + JSONUtils.BackupSuffix);
        }

        _save ??= new KVSave();
        // The hand a tutorial step held when the game was saved is not on screen any more: left set, the flag
        // would keep the hints off until the next step.
        _save.HandSetByTuto = false;
    }

    /// <summary>Stamps and writes the saved state now; false (and a later retry) when the write failed.</summary>
    public bool SaveImmediate()
    {
        if (_save is null) return false;
        if (InternetTime.Instance?.GetLastSyncTime() is { } syncTime)
        {
            // An absence waiting to be measured keeps its start, or the resume flow would find none.
            if (!_resumeFlowPending) _save.SaveTime = syncTime;
            if (_save.InstallTime == DateTime.MinValue) _save.InstallTime = syncTime;
        }

        try
        {
            JSONUtils.SaveJson(_save, SaveFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _retryDelay = _retryDelay <= 0 ? FirstRetryDelaySeconds : Math.Min(_retryDelay * 2, LongestRetryDelaySeconds);
            _nextRetryTime = Time.time + _retryDelay;
            if (_failedSaves++ == 0) Log.Error("JSON> Saving " + SaveFile + " failed, trying again later and later: " + e.Message);
            return false;
        }

        if (_failedSaves > 0) Log.Info("JSON> Saving " + SaveFile + " works again after " + _failedSaves + " failed tries");
        _failedSaves = 0;
        _retryDelay = 0;
        _nextRetryTime = 0;
        _requireSave = false;
        _saveIsDirty = false;
        return true;
    }

    private void SaveIfDue()
    {
        if (_save is null) return;
        var due = _requireSave || (_saveIsDirty && (Time.time >= _nextSaveTime || Time.time >= _nextLateSaveTime));
        // A reloading console command writes even during the tutorial: the new scene reads the file.
        if (!due || (TutorialManager.InTuto && !_reloadRequested) || Time.time < _nextRetryTime) return;
        SaveImmediate();
    }
}
