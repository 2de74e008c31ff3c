namespace Hardpoint.Platform;

/// <summary>How a review operation ended.</summary>
public enum ReviewErrorCode
{
    NoError,
    NotAvailable,
    Declined,
    Failed,
}
