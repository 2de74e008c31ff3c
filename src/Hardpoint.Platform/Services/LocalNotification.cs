namespace Hardpoint.Platform;

/// <summary>One reminder: title, body and when to deliver it (local time).</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    public DateTime DeliveryTime { get; set; }
    /// <summary>The channel it goes out on; the first channel when empty.</summary>
    public string ChannelId { get; set; } = "";
}
