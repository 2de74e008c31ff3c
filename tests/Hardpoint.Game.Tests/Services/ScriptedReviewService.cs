/*
 * Replaces an engine's review service from its constructor, so it must be built before the scene
 * that uses it is loaded. The managers it hands out keep no records of their own but write into
 * the lists of the service, where a test reads them. Each request or launch returns an open
 * operation and also stores it as pending, for the test to finish by index.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Services;

/// <summary>A review service the test drives: it records when each call came (game time) and finishes the
/// operations only when the test says so.</summary>
internal sealed class ScriptedReviewService : IReviewService
{
    private readonly Engine _engine;

    public ScriptedReviewService(Engine engine)
    {
        _engine = engine;
        engine.Services.Review = this;
    }

    /// <summary>
    /// Counts created managers, so a test can tell a component that never reached the service from
    /// one that only made no request.
    /// </summary>
    public int Handles { get; private set; }
    public List<double> RequestTimes { get; } = new();
    public List<ReviewInfo> Launched { get; } = new();
    /// <summary>
    /// Entry i belongs to RequestTimes[i], as both are added in the same call; PendingLaunches and
    /// Launched pair up in the same way.
    /// </summary>
    public List<ServiceOperation<ReviewInfo>> PendingRequests { get; } = new();
    public List<ServiceOperation<ReviewInfo>> PendingLaunches { get; } = new();

    public ReviewManager CreateManager()
    {
        Handles++;
        return new Manager(this);
    }

    private sealed class Manager : ReviewManager
    {
        private readonly ScriptedReviewService _s;
        public Manager(ScriptedReviewService s) { _s = s; }

        public override ServiceOperation<ReviewInfo> RequestReviewFlow()
        {
            _s.RequestTimes.Add(_s._engine.Time.Time);
            var op = new ServiceOperation<ReviewInfo>(_s._engine.Services.Queue);
            _s.PendingRequests.Add(op);
            return op;
        }

        public override ServiceOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
        {
            _s.Launched.Add(info);
            var op = new ServiceOperation<ReviewInfo>(_s._engine.Services.Queue);
            _s.PendingLaunches.Add(op);
            return op;
        }
    }
}
