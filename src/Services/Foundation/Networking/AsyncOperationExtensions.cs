/*
 * Lets a WebRequestOperation be awaited: the compiler calls GetAwaiter, goes straight on if
 * IsCompleted is true, and otherwise passes the rest of the method to OnCompleted, to run on the
 * operation's Completed event.
 */
using System.Runtime.CompilerServices;
using Korvessa.Engine;

namespace Velgor.Networking;

/// <summary>Makes the engine's web-request operation awaitable; the result is the finished request.</summary>
public static class AsyncOperationExtensions
{
    public static WebRequestAwaiter GetAwaiter(this WebRequestOperation asyncOperation) => new(asyncOperation);

    public readonly struct WebRequestAwaiter(WebRequestOperation asyncOperation) : INotifyCompletion
    {
        private readonly WebRequestOperation _asyncOperation = asyncOperation;

        public bool IsCompleted => _asyncOperation.IsDone;

        public void OnCompleted(Action continuation) => _asyncOperation.Completed += _ => continuation();

        /// <summary>
        /// Does not look at the outcome, so the awaiting code must check the request for failure
        /// itself.
        /// </summary>
        public WebRequest GetResult() => _asyncOperation.Request;
    }
}
