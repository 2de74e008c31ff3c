/*
 * Stands in for a store's review prompt by finishing operations with preset error codes. Each
 * manager shares its service's queue, settings and counters. A call returns its operation already
 * finished but not yet done: the outcome is posted to the queue, so IsDone turns true when the
 * queue is next delivered.
 */
namespace Hardpoint.Platform;

/// <summary>A review service that shows nothing: every request ends at the next delivery with
/// <see cref="RequestError"/>, every launch with <see cref="LaunchError"/>.</summary>
public sealed class HeadlessReviewService : IReviewService
{
    private readonly ServiceQueue _queue;

    public HeadlessReviewService(ServiceQueue queue) { _queue = queue; }

    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;
    public ReviewErrorCode LaunchError { get; set; } = ReviewErrorCode.NoError;

    public int Requests { get; private set; }
    public int Launches { get; private set; }

    public ReviewManager CreateManager() => new Manager(this);

    private sealed class Manager : ReviewManager
    {
        private readonly HeadlessReviewService _service;

        public Manager(HeadlessReviewService service) { _service = service; }

        public override ServiceOperation<ReviewInfo> RequestReviewFlow()
        {
            _service.Requests++;
            var op = new ServiceOperation<ReviewInfo>(_service._queue);
            // The error code is read now, so changing RequestError later leaves this operation
            // alone. With any code but NoError the operation drops the token and its Result stays
            // null.
            op.Finish(new ReviewInfo("hp-review-" + _service.Requests), _service.RequestError);
            return op;
        }

        public override ServiceOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            _service.Launches++;
            var op = new ServiceOperation<ReviewInfo>(_service._queue);
            op.Finish(info, _service.LaunchError);
            return op;
        }
    }
}
