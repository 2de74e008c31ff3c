namespace Hardpoint.Platform;

/// <summary>How a canvas turns its reference size into screen pixels.</summary>
public enum CanvasScaling
{
    /// <summary>Scale = min(screen width / reference width, screen height / reference height): the reference area always fits.</summary>
    Fit,
    /// <summary>Scale = screen height / reference height.</summary>
    MatchHeight,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
