/*
 * Steps an engine by hand, one RunFrame at a time, to pin down when work from services becomes
 * visible to game code. Work enters through Services.Queue, directly or by way of ads, operations
 * and share requests, in some tests from a second thread that is joined before anything is
 * checked. Assertions before and after the next RunFrame show that nothing arrives early and that
 * it does arrive then. Every test builds its own engine, and where order matters a list of strings
 * records the calls.
 */
using System.Collections;

namespace Hardpoint.Platform.Tests.Services;

/// <summary>Service notifications reach the game on the frame's thread, inside the frame, in posting order.</summary>
public class ServiceDeliveryTests
{
    private sealed class DeliveryProbe : Component
    {
        /// <summary>
        /// Must be set before the first frame, since OnFrame uses it without a null check.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void OnFrame() => Log.Add("frame");
        public void Delayed() => Log.Add("delayed");
        public IEnumerator Routine()
        {
            // Nothing is logged before the yield, so the entry marks where the frame resumes
            // routines, not where StartRoutine was called.
            yield return null;
            Log.Add("routine");
        }
    }

    private static Engine NewEngine() => new(new EngineOptions { LogOutput = null });

    [Fact]
    public void A_notification_posted_from_another_thread_runs_in_the_next_frame_after_the_frame_hooks_and_before_delayed_calls()
    {
        var e = NewEngine();
        var log = new List<string>();
        var probe = e.CreateObject("probe").AddComponent<DeliveryProbe>();
        probe.Log = log;
        // One frame is run first and its entries dropped, so that the list compared below holds a
        // single frame.
        e.RunFrame(0.01f);
        log.Clear();

        int frameThread = Environment.CurrentManagedThreadId;
        int seenOn = -1;
        var poster = new Thread(() => e.Services.Queue.Post(() => { seenOn = Environment.CurrentManagedThreadId; log.Add("notification"); }));
        poster.Start();
        // Joining makes sure the post has happened, so the empty log proves that Post only queues
        // and does not run the action on the caller's thread.
        poster.Join();
        Assert.Empty(log);
        Assert.Equal(1, e.Services.Queue.Count);

        // A delay of 0 is already due in the coming frame, which puts the delayed call in the same
        // frame as the notification so their order can be compared.
        probe.Schedule(nameof(DeliveryProbe.Delayed), 0f);
        probe.StartRoutine(probe.Routine());
        e.RunFrame(0.01f);

        Assert.Equal(new[] { "frame", "notification", "delayed", "routine" }, log);
        Assert.Equal(frameThread, seenOn);
        Assert.Equal(0, e.Services.Queue.Count);
    }

    [Fact]
    public void What_a_notification_posts_waits_for_the_next_frame()
    {
        var e = NewEngine();
        var log = new List<string>();
        e.Services.Queue.Post(() =>
        {
            log.Add("first");
            // This post happens while the queue is being delivered. Holding it back means a
            // notification that posts itself again can't keep one frame going for ever.
            e.Services.Queue.Post(() => log.Add("second"));
        });
        e.RunFrame(0.01f);
        Assert.Equal(new[] { "first" }, log);
        e.RunFrame(0.01f);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Theory]
    [InlineData(true, new[] { "reward 1 revive", "closed" })]
    [InlineData(false, new[] { "closed" })]
    public void A_headless_ad_is_ready_at_the_next_delivery_and_watched_or_skipped_as_configured(bool watch, string[] expected)
    {
        var e = NewEngine();
        var network = (HeadlessAdNetwork)e.Services.Ads;
        network.WatchToEnd = watch;
        var log = new List<string>();
        var ad = network.CreateRewardedAd("hp-unit");
        ad.OnUserEarnedReward += r => log.Add($"reward {r.Amount} {r.Type}");
        ad.OnAdClosed += () => log.Add("closed");
        ad.LoadAd(AdRequest.Default());
        // The load has not been delivered yet, so this Show must do nothing: Shown stays 0 and no
        // closing is reported later.
        ad.Show();
        Assert.False(ad.IsLoaded);
        e.RunFrame(0.01f);
        Assert.Empty(log);
        Assert.Equal(0, network.Shown);

        Assert.True(ad.IsLoaded);
        // Show does not call the handlers itself; the reward and the closing come with the next
        // frame. Afterwards the ad is used up and IsLoaded is false again.
        ad.Show();
        Assert.Empty(log);
        e.RunFrame(0.01f);
        Assert.Equal(expected, log);
        Assert.False(ad.IsLoaded);
        Assert.Equal(1, network.Shown);
    }

    [Fact]
    public void Nothing_reaches_the_handlers_of_a_destroyed_ad()
    {
        var e = NewEngine();
        var network = (HeadlessAdNetwork)e.Services.Ads;
        var log = new List<string>();
        var ad = network.CreateRewardedAd("hp-unit");
        ad.OnUserEarnedReward += _ => log.Add("reward");
        ad.OnAdClosed += () => log.Add("closed");
        ad.LoadAd(AdRequest.Default());
        e.RunFrame(0.01f);
        ad.Show();
        // The ad is destroyed after Show but before the frame that would deliver its ending, so
        // handlers must stay silent even for an ending already under way.
        ad.Destroy();
        e.RunFrame(0.01f);
        Assert.Empty(log);
        ad.LoadAd(AdRequest.Default());
        e.RunFrame(0.01f);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void A_service_operation_finished_elsewhere_is_done_only_inside_a_frame_and_keeps_its_first_ending()
    {
        var e = NewEngine();
        var op = new ServiceOperation<ReviewInfo>(e.Services.Queue);
        var t = new Thread(() =>
        {
            op.Finish(null, ReviewErrorCode.Declined);
            // Both endings are made before the frame, and the second one carries a result. Error
            // and Result must still be those of the first, so a late success can't replace a
            // refusal.
            op.Finish(new ReviewInfo("late"), ReviewErrorCode.NoError);
        });
        t.Start();
        t.Join();
        Assert.False(op.IsDone);
        e.RunFrame(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(ReviewErrorCode.Declined, op.Error);
        Assert.Null(op.Result);
    }

    /// <summary>
    /// Keeps the callback instead of answering, so the test can choose the thread, the moment and
    /// the number of answers.
    /// </summary>
    private sealed class LateSheet : IShareSheet
    {
        public ShareContent? Content;
        public Action<ShareResult, string>? Done;
        public void Show(ShareContent content, Action<ShareResult, string> done) { Content = content; Done = done; }
    }

    [Fact]
    public void A_share_request_hands_its_parts_over_and_calls_back_once_inside_a_frame()
    {
        var e = NewEngine();
        var sheet = new LateSheet();
        e.Services.Share = sheet;
        var results = new List<string>();
        var request = new ShareRequest(e.Services)
            .AddFile("/tmp/a.png")
            .SetSubject("s")
            .SetText("t")
            .SetUrl("https://hardpoint.example/")
            .SetCallback((r, app) => results.Add(r + "/" + app));
        request.Show();
        // The request is shown twice here and answered twice below, yet only one callback may come
        // of it.
        request.Show();
        Assert.Equal(new[] { "/tmp/a.png" }, sheet.Content!.Files);
        Assert.Equal(("s", "t", "https://hardpoint.example/"), (sheet.Content.Subject, sheet.Content.Text, sheet.Content.Url));

        // The first answer counts: "Shared/Files" is reported and the NotShared that follows is
        // dropped.
        var t = new Thread(() => { sheet.Done!(ShareResult.Shared, "Files"); sheet.Done!(ShareResult.NotShared, ""); });
        t.Start();
        t.Join();
        Assert.Empty(results);
        e.RunFrame(0.01f);
        Assert.Equal(new[] { "Shared/Files" }, results);
    }
}
