using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Asks for a store rating once the first mission has been completed: 6 s of game time after it starts,
/// it requests the review flow and, when the request succeeds, launches it. The game never learns whether
/// a rating was given.
/// </summary>
public sealed class Review : Component
{
    /// <summary>Seconds of game time between the start and the request.</summary>
    public const float Delay = 6f;

    private ReviewManager? _reviewManager;

    protected override void OnStarted()
    {
        if (Prefs.GetInt(Pref_keys.isunlocked_01) == 1) Schedule(nameof(Start_the_review), Delay);
    }

    public void Start_the_review() => StartRoutine(Start_review());

    private IEnumerator Start_review()
    {
        _reviewManager = Engine.Services.Review.CreateManager();
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewErrorCode.NoError || request.Result == null) yield break;

        var launch = _reviewManager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) yield return null;
        // Whatever the launch reports, the routine ends here.
    }
}
