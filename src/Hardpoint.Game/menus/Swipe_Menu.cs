using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The mission carousel on the content of a scroll view: the item under the last held scroll position grows,
/// the others shrink, and once the pointer is up the scrollbar snaps to it (60 % of the way each frame). That
/// item is the launcher's selection; the start control shows only for open missions.
/// </summary>
public sealed class Swipe_Menu : Component
{
    /// <summary>Carries the scroll view whose scrollbar runs from 0 (first item) to 1 (last item).</summary>
    public SceneObject? Scrollview;
    public float Scroll_Pos;
    public List<float> Pos = new();
    public Mission_to_load? missions;
    public SceneObject? start_button;

    private Scrollbar? _bar;

    protected override void OnFrame()
    {
        var bar = Bar();
        int n = Object.ChildCount;
        Pos.Clear();
        float step = 1f / (n - 1f);
        for (int j = 0; j < n; j++) Pos.Add(step * j);
        float half = step * 0.5f;

        var input = Engine.Input;
        if (input.GetMouseButton(0) || input.TouchCount > 0)
        {
            if (bar != null) Scroll_Pos = bar.Value;
        }
        else if (bar != null)
        {
            for (int j = 0; j < n; j++)
                if (Pos[j] - half < Scroll_Pos && Scroll_Pos < Pos[j] + half)
                {
                    float v = bar.Value;
                    bar.Value = v + (Pos[j] - v) * 0.6f;
                }
        }

        for (int j = 0; j < n; j++)
        {
            if (!(Pos[j] - half < Scroll_Pos && Scroll_Pos < Pos[j] + half)) continue;
            Scale_toward(Object.GetChild(j), 1f);
            if (missions != null)
            {
                missions.Sceane_no = j;
                if (missions.objectives != null) missions.objectives.mission_number = j;
            }
            // Decided first and set once: hiding and showing it again every frame would cancel a press on it.
            start_button?.SetActive(Prefs.GetInt(Pref_keys.Mission(j)) == 1 || j == 0);
            for (int k = 0; k < n; k++)
                if (k != j) Scale_toward(Object.GetChild(k), 0.8f);
        }
    }

    /// <summary>Moves the selection one item right (keys, wheel, arrow controls); the snap glides there.</summary>
    public void Next_item() => Step(+1);

    /// <summary>Moves the selection one item left.</summary>
    public void Previous_item() => Step(-1);

    /// <summary>Moves the selection to item <paramref name="index"/> (the progress display's select buttons).</summary>
    public void Select_item(int index)
    {
        int n = Object.ChildCount;
        if (n < 2 || index < 0 || index >= n) return;
        Scroll_Pos = index / (n - 1f);
    }

    private void Step(int by)
    {
        int n = Object.ChildCount;
        if (n < 2) return;
        float step = 1f / (n - 1f);
        int current = (int)MathF.Round(Scroll_Pos / step);
        int target = Math.Clamp(current + by, 0, n - 1);
        Scroll_Pos = target * step;
    }

    private Scrollbar? Bar()
    {
        if (_bar != null && !_bar.IsDestroyed) return _bar;
        if (Scrollview == null) return null;
        _bar = Scrollview.GetComponent<ScrollView>()?.HorizontalScrollbar ?? Scrollview.GetComponentInChildren<Scrollbar>(true);
        return _bar;
    }

    private static void Scale_toward(SceneObject child, float to)
    {
        var s = child.Transform.LocalScale;
        child.Transform.LocalScale = new Vector3(s.X + (to - s.X) * 0.6f, s.Y + (to - s.Y) * 0.6f, 0f);
    }
}
