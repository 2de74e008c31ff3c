using System.Globalization;
using System.Text.Json;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's review service: the launch shows the rating card, at most once a day (as stores hold back
/// their prompts). When the card was last shown, and what was picked, stay in <c>review.json</c> in the
/// data directory; the game only learns that the flow is done.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string FileName = "review.json";

    private readonly Engine _engine;
    private readonly string? _path;

    public DesktopReviewService(Engine engine, string? dataDirectory)
    {
        _engine = engine;
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
    }

    /// <summary>Shortest time between two cards.</summary>
    public TimeSpan QuietTime { get; set; } = TimeSpan.FromDays(1);

    public RatingCard? Showing { get; private set; }

    public CardKeys Keys { get; set; } = new();

    /// <summary>The last pick (0 not now, else 1 to 5 stars), or null when none was made.</summary>
    public int? LastPick { get; private set; }

    public ReviewManager CreateManager() => new Manager(this);

    private sealed class Manager : ReviewManager
    {
        private readonly DesktopReviewService _s;
        public Manager(DesktopReviewService s) { _s = s; }

        public override ServiceOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ServiceOperation<ReviewInfo>(_s._engine.Services.Queue);
            op.Finish(new ReviewInfo("hp-review-" + _s._engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture)), ReviewErrorCode.NoError);
            return op;
        }

        public override ServiceOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ServiceOperation<ReviewInfo>(_s._engine.Services.Queue);
            var now = _s._engine.Services.LocalNow();
            var last = _s.ReadLastShown();
            if ((last != null && now - last.Value < _s.QuietTime) || (_s.Showing != null && !_s.Showing.IsClosed))
            {
                // Held back, as a store does: the flow ends without a card.
                op.Finish(info, ReviewErrorCode.NoError);
                return op;
            }
            _s.Write(now, null);
            _s.Showing = RatingCard.Show(_s._engine, stars =>
            {
                _s.LastPick = stars;
                _s.Write(now, stars);
                _s.Showing = null;
                op.Finish(info, ReviewErrorCode.NoError);
            }, _s.Keys);
            return op;
        }
    }

    private DateTime? ReadLastShown()
    {
        if (_path == null || !File.Exists(_path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.TryGetProperty("lastShown", out var v) && v.ValueKind == JsonValueKind.String
                && DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
                return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return null;
    }

    private void Write(DateTime shown, int? stars)
    {
        if (_path == null) return;
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var f = File.Create(tmp))
            using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("lastShown", shown.ToString("o", CultureInfo.InvariantCulture));
                if (stars is int s) w.WriteNumber("stars", s);
                w.WriteEndObject();
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }
}
