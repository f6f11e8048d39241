/*
 * Sends stored failed batches again, one at a time, from a main-thread routine. StartRetryRoutine
 * schedules RetryPass, which calls FailedBatchStep at intervals until the failed list is empty,
 * focus is lost or StopPass ends the pass. The _processingFailedBatches flag both keeps a second
 * pass from starting and tells the running one to end, while _idsIterated remembers which batches
 * this pass has tried.
 */
using System.Collections;
using Velgor.Extensions;

namespace Velgor.BatchProcessor;

public sealed partial class BatchManager<T>
{
    private void StartRetryRoutine()
    {
        var executor = _environment.Executor;
        if (executor is null || !Exists(executor)) return;
        executor.ExecuteRoutine(RetryPass());
    }

    /// <summary>One failed batch every 31 frames until each was tried once or a send asks to stop.</summary>
    private IEnumerator RetryPass()
    {
        if (!_hasFocus || _processingFailedBatches || FailedCount == 0) yield break;
        _processingFailedBatches = true;
        var frame = 0;
        while (true)
        {
            if (!_hasFocus || !_processingFailedBatches || FailedCount == 0)
            {
                lock (_idsIterated) _idsIterated.Clear();
                _processingFailedBatches = false;
                WriteFailedList();
                yield break;
            }

            // Steps fall on counts 0, 30, 60: the step branch yields twice and the 29 counts
            // between yield once each, which makes 31 frames.
            if (frame % FramesBetweenRetries == 0)
            {
                // Not awaited, so a slow send can still be out when the next step takes another
                // batch.
                FailedBatchStep().HandleBackgroundException();
                yield return null;
                frame++;
                yield return null;
            }
            else
            {
                frame++;
                yield return null;
            }
        }
    }

    private async Task FailedBatchStep()
    {
        Batch<T> batch;
        lock (_batchesToRetryQueue)
        {
            if (_batchesToRetryQueue.Count == 0) return;
            batch = _batchesToRetryQueue[0];
        }

        lock (_idsIterated)
        {
            // A refused batch goes back to the end of the list: with A and B both refused, the
            // steps are A, B, then A again, which ends the pass.
            if (_idsIterated.Contains(batch.id))
            {
                StopPass();
                return;
            }

            _idsIterated.Add(batch.id);
        }

        lock (_batchesToProcessQueue)
        {
            // Added here before it leaves the failed list, so the batch is at no moment missing
            // from both lists.
            if (!_batchesToProcessQueue.Contains(batch)) _batchesToProcessQueue.Add(batch);
        }

        SaveProcessListSoon();
        lock (_batchesToRetryQueue) _batchesToRetryQueue.Remove(batch);
        WriteFailedList();
        var answer = await SendBatch(batch).ConfigureAwait(true);
        if (answer is BATCH_RESPONSE.RETRY_STOP_PROCESSING or BATCH_RESPONSE.FAILURE_STOP_PROCESSING) StopPass();
    }

    private void StopPass()
    {
        lock (_idsIterated) _idsIterated.Clear();
        _processingFailedBatches = false;
        var counter = new Thread(() =>
        {
            lock (_batchesToRetryQueue)
            {
                foreach (var failed in _batchesToRetryQueue)
                {
                    // Zero means no send of this batch was answered with a retry, as when focus
                    // loss put it here.
                    if (failed.ownRetriesCount != 0) failed.IncrementQueueRetries();
                }
            }

            _environment.Executor?.ExecuteRoutine(WriteFailedListRoutine());
        })
        { IsBackground = true, Name = "BatchQueueRetries" };
        counter.Start();
    }

    private IEnumerator WriteFailedListRoutine()
    {
        WriteFailedList();
        yield break;
    }
}
