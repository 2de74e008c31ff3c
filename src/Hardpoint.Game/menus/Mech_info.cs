using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>One information card out of a grid of twelve: group <see cref="main_index"/> (0..3), item <see cref="slave_index"/>.</summary>
public sealed class Mech_info : Component
{
    public List<SceneObject?> img = new();
    public int main_index;
    public int slave_index;

    /// <summary>Shows the current card, hiding nothing.</summary>
    public void Manual_start() => Show_current();

    public void Change_main_p() { main_index++; slave_index = 0; Hide_all(); Show_current(); }

    /// <summary>Back to the first group (not one group back).</summary>
    public void Change_main_n() { main_index = 0; slave_index = 0; Hide_all(); Show_current(); }

    public void Change_slave_p() { slave_index++; Hide_all(); Show_current(); }
    public void Change_slave_n() { slave_index--; Hide_all(); Show_current(); }

    // The item is not limited to 0..2: any sum inside the list shows, which may be a neighbouring group's card.
    private void Show_current()
    {
        if (main_index is < 0 or > 3) return;
        int n = slave_index + 3 * main_index;
        if (n >= 0 && n < img.Count) img[n]?.SetActive(true);
    }

    private void Hide_all()
    {
        for (int j = 0; j < img.Count; j++) img[j]?.SetActive(false);
    }
}
