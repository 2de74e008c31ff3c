/*
 * Checks the timing and the conditions of the rating prompt: it needs the mission-one key at
 * exactly 1, waits six seconds of game time, requests a token and launches with it. Most tests use
 * ScriptedReviewService, whose operations stay open until the test finishes them, so each wait of
 * the routine can be observed. The last test uses the headless service, which answers by itself.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Services;

public class ReviewTests
{
    private const string Scene = """
        objects:
          - name: Rating
            components:
              - { type: Review }
        """;

    /// <summary>
    /// The order matters: the key and the service must be in place before the scene loads and the
    /// component starts. A null leaves the key unset, which differs from storing 0.
    /// </summary>
    private static (TestWorld World, ScriptedReviewService Service) Start(int? unlocked)
    {
        var w = new TestWorld();
        if (unlocked is int v) w.Engine.Prefs.SetInt(Pref_keys.isunlocked_01, v);
        var service = new ScriptedReviewService(w.Engine);
        w.LoadInline(Scene);
        return (w, service);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Before_mission_one_is_recorded_no_prompt_is_ever_requested(int? unlocked)
    {
        var (w, service) = Start(unlocked);
        w.Seconds(20f);
        // No manager is created either, so the key is checked before the service is touched at
        // all.
        Assert.Equal(0, service.Handles);
        Assert.Empty(service.RequestTimes);
    }

    [Fact]
    public void With_mission_one_recorded_the_request_comes_six_seconds_of_game_time_after_the_start_and_the_launch_follows_its_token()
    {
        var (w, service) = Start(1);
        // One frame lets the component start, so the time read next is the start of its delay.
        w.Frames(1);
        double started = w.Engine.Time.Time;
        w.Seconds(5.9f);
        Assert.Empty(service.RequestTimes);
        // Brings the total to 6.0 seconds after the 5.9 checked above; the range below allows for
        // the request falling on a frame rather than on the exact moment.
        w.Seconds(0.2f);
        Assert.Single(service.RequestTimes);
        Assert.InRange(service.RequestTimes[0] - started, Review.Delay - 0.02, Review.Delay + 0.02);

        // The routine waits for the request to end before it launches anything.
        w.Seconds(1f);
        Assert.Empty(service.Launched);
        var token = new ReviewInfo("hp-review-token");
        // Two frames follow so that the result can reach the waiting routine and the routine can
        // go on to launch.
        service.PendingRequests[0].Finish(token, ReviewErrorCode.NoError);
        w.Frames(2);
        Assert.Same(token, Assert.Single(service.Launched));

        // A failed launch is ignored: nothing is tried again.
        service.PendingLaunches[0].Finish(null, ReviewErrorCode.Failed);
        w.Seconds(10f);
        Assert.Single(service.Launched);
        Assert.Single(service.RequestTimes);
        Assert.Equal(1, service.Handles);
    }

    [Theory]
    [InlineData(ReviewErrorCode.NotAvailable)]
    [InlineData(ReviewErrorCode.Declined)]
    [InlineData(ReviewErrorCode.Failed)]
    public void A_failed_request_ends_the_routine_without_a_launch(ReviewErrorCode error)
    {
        var (w, service) = Start(1);
        w.Seconds(6.5f);
        // A token is supplied along with the error, so it is the error code and not a missing
        // token that must stop the launch.
        service.PendingRequests[0].Finish(new ReviewInfo("ignored"), error);
        w.Seconds(2f);
        Assert.Empty(service.Launched);
    }

    [Fact]
    public void Every_start_of_the_component_requests_a_prompt()
    {
        var (w, service) = Start(1);
        w.Seconds(7f);
        // Loading again starts a new component in the same world. The first request is still
        // unfinished, and nothing remembers that a prompt was already asked for.
        w.LoadInline(Scene);
        w.Seconds(7f);
        Assert.Equal(2, service.RequestTimes.Count);
        Assert.Equal(2, service.Handles);
    }

    [Fact]
    public void A_pause_within_the_six_seconds_delays_the_request_until_the_game_runs_again()
    {
        var (w, service) = Start(1);
        w.Seconds(3f);
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(10f);
        Assert.Empty(service.RequestTimes);
        w.Engine.Time.TimeScale = 1f;
        // Only running time counts: 3 + 2.9 = 5.9 seconds is still short, and the next 0.3 makes
        // 6.2. The ten paused seconds add nothing.
        w.Seconds(2.9f);
        Assert.Empty(service.RequestTimes);
        w.Seconds(0.3f);
        Assert.Single(service.RequestTimes);
    }

    [Fact]
    public void The_headless_service_answers_at_once_so_a_request_and_its_launch_pass_in_two_frames()
    {
        var w = new TestWorld();
        w.Engine.Prefs.SetInt(Pref_keys.isunlocked_01, 1);
        var service = (HeadlessReviewService)w.Engine.Services.Review;
        w.LoadInline(Scene);
        w.Seconds(6.1f);
        Assert.Equal(1, service.Requests);
        w.Frames(2);
        Assert.Equal(1, service.Launches);
    }
}
