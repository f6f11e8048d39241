using System.Collections;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.Extensions;

namespace Velgor.BatchProcessor;

/// <summary>
/// Groups items into batches that close by an item limit or a time window, and hands each closed
/// batch to the owner's send function. Every batch holding items is in one of two stored lists,
/// "being sent" and "failed", so a killed run loses nothing: the next start moves what was being
/// sent to the failed list, which a main-thread routine retries one batch at a time.
/// </summary>
public sealed partial class BatchManager<T>
{
    public const int DEFAULT_CAPACITY = 16;
    public const int FramesBetweenRetries = 30;
    public const int FramesBetweenFlushes = 60;

    private Batch<T> _currentBatch;
    private readonly List<Batch<T>> _availableBatchesQueue = new(DEFAULT_CAPACITY);
    private readonly List<Batch<T>> _batchesToProcessQueue;
    private readonly List<Batch<T>> _batchesToRetryQueue;
    private readonly string _batchesToProcessDataCacheKey;
    private readonly string _batchesToRetryDataCacheKey;
    private readonly BatchOptions _options;
    private readonly Func<Batch<T>, Task<BATCH_RESPONSE>> _processBatchFunction;
    private readonly object _lockCurrentBatch = new();
    private bool _hasFocus = true;
    private bool _isBatching;
    private bool _processingFailedBatches;
    private CancellationTokenSource? _tokenSource;
    private readonly DataCacheLocal? _dataCacheService;
    private readonly List<string> _idsIterated = [];

    private readonly BatchEnvironment _environment;
    private bool _processListDirty;
    private bool _flushQueued;
    private int _lastFlushFrame = int.MinValue / 2;

    private readonly Action<T>? _itemDropped;

    /// <param name="itemDropped">Told of each item of a batch that is recycled (sent, or failed for good), so its owner may reuse it.</param>
    public BatchManager(Func<Batch<T>, Task<BATCH_RESPONSE>>? processBatchFunction, BatchOptions options, BatchEnvironment? environment = null,
        Action<T>? itemDropped = null)
    {
        _itemDropped = itemDropped;
        _processBatchFunction = processBatchFunction
            ?? throw new ArgumentNullException(nameof(processBatchFunction), "No processBatchFunction has been provided, your batch will never be processed");
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _batchesToProcessDataCacheKey = "OnProcessBatches" + options.DatacacheSuffix;
        _batchesToRetryDataCacheKey = "FailedBatches" + options.DatacacheSuffix;
        _environment = environment ?? BatchEnvironment.FromLocator();
        _dataCacheService = _environment.DataCache;
        _batchesToProcessQueue = BatchListStore.Load<T>(_dataCacheService, _batchesToProcessDataCacheKey);
        _batchesToRetryQueue = BatchListStore.Load<T>(_dataCacheService, _batchesToRetryDataCacheKey);
        _currentBatch = TakeFromPool();
        // The gathered write must not wait for a flush that a quitting program will never run.
        Application.quitting += SaveNow;
        if (_environment.ServicesReady()) OnServicesReady();
        else _environment.WhenServicesReady(OnServicesReady);
        MoveEarlierBatches();
    }

    public BatchOptions Options => _options;

    /// <summary>Copies of the two stored lists' batch ids and item counts, for inspection.</summary>
    public int BeingSentCount
    {
        get { lock (_batchesToProcessQueue) return _batchesToProcessQueue.Count; }
    }

    public int FailedCount
    {
        get { lock (_batchesToRetryQueue) return _batchesToRetryQueue.Count; }
    }

    public IReadOnlyList<Batch<T>> FailedBatchesSnapshot()
    {
        lock (_batchesToRetryQueue) return [.. _batchesToRetryQueue];
    }

    public int OpenBatchCount
    {
        get { lock (_lockCurrentBatch) return _currentBatch.Count; }
    }

    public bool IsRetryPassRunning => _processingFailedBatches;

    public void AddToBatch(T item)
    {
        lock (_lockCurrentBatch)
        {
            if (_options.ItemsLimitPerBatch != 0 && _currentBatch.Count >= _options.ItemsLimitPerBatch) PreProcessBatch(false);
            _currentBatch.Add(item);
            lock (_batchesToProcessQueue)
            {
                if (!_batchesToProcessQueue.Contains(_currentBatch)) _batchesToProcessQueue.Add(_currentBatch);
            }

            SaveProcessListSoon();
            WindowStep().HandleBackgroundException();
        }
    }

    public void FlushBySave() => PreProcessBatch(true);

    public void ProcessFailedBatchesQueue()
    {
        if (!_environment.ServicesReady()) return;
        StartRetryRoutine();
    }

    /// <summary>Writes any coalesced list change now (the owner may call it before quitting).</summary>
    public void SaveNow()
    {
        WriteProcessList();
        lock (_batchesToRetryQueue) BatchListStore.Save(_dataCacheService, _batchesToRetryDataCacheKey, _batchesToRetryQueue);
        _dataCacheService?.Save();
    }

    private void OnServicesReady()
    {
        _environment.Executor?.ExecuteOnEachApplicationFocus(OnFocusChanged);
        MoveEarlierBatches();
    }

    private void OnFocusChanged(bool focus)
    {
        _hasFocus = focus;
        if (focus) MoveEarlierBatches();
        else FlushBySave();
    }

    private void MoveEarlierBatches()
    {
        // The open batch's lock first, in the same order as AddToBatch, so the two cannot deadlock.
        lock (_lockCurrentBatch)
        lock (_batchesToProcessQueue)
        {
            if (_batchesToProcessQueue.Count > 0)
            {
                lock (_batchesToRetryQueue)
                {
                    foreach (var batch in _batchesToProcessQueue)
                    {
                        // By id: a batch an earlier run stored in both lists is one batch, sent once.
                        if (!ContainsId(_batchesToRetryQueue, batch.id)) _batchesToRetryQueue.Add(batch);
                    }
                }

                _batchesToProcessQueue.Clear();
                // The open batch moved with them: a new one receives the next items.
                if (_currentBatch.Count > 0) _currentBatch = TakeFromPool();

                // Both lists are written: a stale stored "being sent" copy of a batch that the
                // retry pass then delivers would be sent a second time after the next kill.
                SaveProcessListSoon();
                Trim();
                WriteFailedList();
            }
        }

        StartRetryRoutine();
    }

    private async Task WindowStep()
    {
        if (_isBatching) return;
        _isBatching = true;
        if (_options.TimeFrameInSeconds == 0) return;
        var source = new CancellationTokenSource();
        _tokenSource = source;
        var elapsed = await WaitWindow(source).ConfigureAwait(true);
        if (!elapsed) return;
        lock (_lockCurrentBatch)
        {
            if (_currentBatch.Count == 0)
            {
                _isBatching = false;
                return;
            }

            PreProcessBatch(false);
        }
    }

    private async Task<bool> WaitWindow(CancellationTokenSource source)
    {
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(_options.TimeFrameInSeconds), _environment.WindowClock, source.Token).ConfigureAwait(true);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            if (ReferenceEquals(Interlocked.CompareExchange(ref _tokenSource, null, source), source)) source.Dispose();
        }
    }

    private void PreProcessBatch(bool flushBySaving)
    {
        Batch<T> toClose;
        lock (_lockCurrentBatch)
        {
            var running = _tokenSource;
            try
            {
                running?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }

            _isBatching = false;
            if (_currentBatch.Count == 0) return;
            toClose = _currentBatch;
            _currentBatch = TakeFromPool();
        }

        if (flushBySaving || !_hasFocus)
        {
            MoveToFailed(toClose);
            return;
        }

        SendBatch(toClose).HandleBackgroundException();
    }

    private async Task<BATCH_RESPONSE> SendBatch(Batch<T> batch)
    {
        var sentId = batch.id;
        var answer = await _processBatchFunction(batch).ConfigureAwait(true);
        // A batch sent again from the failed list (focus came back while it was out) may have been
        // recycled by the other send's answer, and may already hold new items: this answer is not theirs.
        if (!string.Equals(batch.id, sentId, StringComparison.Ordinal)) return answer;
        switch (answer)
        {
            case BATCH_RESPONSE.RETRY:
            case BATCH_RESPONSE.RETRY_STOP_PROCESSING:
                batch.IncrementOwnRetries();
                MoveToFailed(batch);
                break;
            default:
                Recycle(batch);
                if (answer == BATCH_RESPONSE.SUCCESS && !_processingFailedBatches) ProcessFailedBatchesQueue();
                break;
        }

        return answer;
    }

    private void MoveToFailed(Batch<T> batch)
    {
        // Taken out of "being sent" first, so that the failed list's write carries the change too.
        bool removed;
        lock (_batchesToProcessQueue) removed = _batchesToProcessQueue.Remove(batch);
        if (removed) SaveProcessListSoon();
        if (batch.Count == 0) return;
        lock (_batchesToRetryQueue)
        {
            if (!_batchesToRetryQueue.Contains(batch)) _batchesToRetryQueue.Add(batch);
            Trim();
            WriteFailedList();
        }
    }

    private void Recycle(Batch<T> batch)
    {
        bool removed;
        lock (_batchesToProcessQueue) removed = _batchesToProcessQueue.Remove(batch);
        if (removed) SaveProcessListSoon();
        lock (_batchesToRetryQueue) removed = _batchesToRetryQueue.Remove(batch);
        if (removed) WriteFailedList();
        // Under the batch's lock: a batch recycled twice at once hands each item over only once.
        lock (batch)
        {
            if (_itemDropped is { } dropped)
            {
                foreach (var item in batch.itemsToBatch) dropped(item);
            }

            batch.Clear();
        }

        lock (_availableBatchesQueue) _availableBatchesQueue.Add(batch);
    }

    private static bool ContainsId(List<Batch<T>> batches, string id)
    {
        foreach (var batch in batches)
        {
            if (batch.id == id) return true;
        }

        return false;
    }

    private Batch<T> TakeFromPool()
    {
        lock (_availableBatchesQueue)
        {
            if (_availableBatchesQueue.Count == 0) return new Batch<T>();
            var batch = _availableBatchesQueue[0];
            _availableBatchesQueue.RemoveAt(0);
            return batch;
        }
    }

    /// <summary>
    /// Drops the oldest failed batches past the keep count. Without focus the oldest beyond the keep
    /// count still go, so a long time in the background cannot grow the stored list without bound.
    /// </summary>
    private void Trim()
    {
        lock (_batchesToRetryQueue)
        {
            var count = _batchesToRetryQueue.Count;
            var max = _options.MaxBatchesToKeep;
            int toRemove;
            if (_hasFocus && count >= max) toRemove = Math.Max(_options.AmountToDeleteOnMaxReached, count - max);
            else if (!_hasFocus && count > max) toRemove = count - max;
            else return;
            if (toRemove <= 0) return;
            _batchesToRetryQueue.Sort(static (a, b) => a.creationTsInSeconds.CompareTo(b.creationTsInSeconds));
            _batchesToRetryQueue.RemoveRange(0, Math.Min(toRemove, count));
            WriteFailedList();
        }
    }

    private void WriteFailedList()
    {
        // A batch moving between the lists is written in both at once: whenever the store reaches
        // disk it holds each undelivered batch exactly once.
        if (_processListDirty) WriteProcessList();
        lock (_batchesToRetryQueue) BatchListStore.Save(_dataCacheService, _batchesToRetryDataCacheKey, _batchesToRetryQueue);
        FlushToDiskSoon();
    }

    /// <summary>
    /// The "being sent" list changes with every item: its write is gathered into one per frame,
    /// followed by the flush of the store to disk, so a burst of items costs one write and what a
    /// frame changed is on disk when the frame ends.
    /// </summary>
    private void SaveProcessListSoon()
    {
        if (!CanDefer())
        {
            WriteProcessList();
            return;
        }

        _processListDirty = true;
        FlushToDiskSoon();
    }

    private void WriteProcessList()
    {
        _processListDirty = false;
        lock (_batchesToProcessQueue) BatchListStore.Save(_dataCacheService, _batchesToProcessDataCacheKey, _batchesToProcessQueue);
    }

    /// <summary>
    /// Writes the gathered list change and flushes the store at the end of a frame, at most once
    /// every <see cref="FramesBetweenFlushes"/> frames: a burst of items costs one write, and what
    /// a run was given is on disk within about a second.
    /// </summary>
    private void FlushToDiskSoon()
    {
        if (!CanDefer() || _flushQueued) return;
        _flushQueued = true;
        _environment.Executor!.ExecuteInLateUpdate(FlushWhenDue);
    }

    private void FlushWhenDue()
    {
        if (Time.frameCount - _lastFlushFrame < FramesBetweenFlushes && Time.frameCount >= _lastFlushFrame)
        {
            if (CanDefer()) _environment.Executor!.ExecuteInLateUpdate(FlushWhenDue);
            else _flushQueued = false;
            return;
        }

        _flushQueued = false;
        _lastFlushFrame = Time.frameCount;
        if (_processListDirty) WriteProcessList();
        _dataCacheService?.Save();
    }

    private bool CanDefer() => _environment.Executor is { } executor && Exists(executor);

    private static bool Exists(MainThreadExecutor executor) => executor;
}
