using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Shows a copy of a mission template as a still model: before its inactive children first come to life,
/// every component but the visible shapes is taken off them, then they are shown. The hangar stands use it
/// so the mechs and weapons on show are the very ones the missions spawn.
/// </summary>
public sealed class Display_model : Component
{
    private readonly List<Component> _strip = new();

    protected override void OnCreated()
    {
        for (int c = 0; c < Object.ChildCount; c++)
        {
            var child = Object.GetChild(c);
            if (child.ActiveSelf) continue;
            Strip(child);
            child.Tag = "Untagged";
            child.SetActive(true);
        }
    }

    private void Strip(SceneObject o)
    {
        _strip.Clear();
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Shape) _strip.Add(comps[i]);
        for (int i = 0; i < _strip.Count; i++) Engine.DestroyComponent(_strip[i]);
        _strip.Clear();
        for (int i = 0; i < o.ChildCount; i++) Strip(o.GetChild(i));
    }
}
