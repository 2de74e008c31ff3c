namespace Hardpoint.Platform;

/// <summary>The token a review request hands out; the launch of the review flow needs it.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string id) { Id = id; }

    public string Id { get; }
}
