namespace Hardpoint.Platform;

/// <summary>The store's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>A new handle to the service.</summary>
    ReviewManager CreateManager();
}
