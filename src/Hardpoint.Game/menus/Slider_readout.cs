using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Writes a slider's value beside it every frame: a name from <see cref="names"/> by whole value, or the number with <see cref="suffix"/>.</summary>
public sealed class Slider_readout : Component
{
    public Slider? slider;
    public Text? text;
    public List<string> names = new();
    public string format = "0.#";
    public string suffix = "";

    protected override void OnFrame()
    {
        if (slider == null || text == null) return;
        float v = slider.Value;
        int whole = (int)MathF.Round(v);
        text.Value = names.Count > 0 && whole >= 0 && whole < names.Count
            ? names[whole]
            : v.ToString(format, CultureInfo.InvariantCulture) + suffix;
    }
}
