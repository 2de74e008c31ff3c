using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Shows, for each mech model, the menu that belongs to it exactly when that model is visible.</summary>
public sealed class Mech_Back_menu : Component
{
    public List<SceneObject?> mechs = new();
    public List<SceneObject?> menus = new();
    public int mech_no;
    public int menu_no;

    protected override void OnStarted()
    {
        mech_no = mechs.Count;
        menu_no = menus.Count;
    }

    public void CheckMenu()
    {
        for (int j = 0; j < mechs.Count; j++)
        {
            var menu = j < menus.Count ? menus[j] : null;
            var mech = mechs[j];
            menu?.SetActive(mech != null && mech.ActiveInHierarchy);
        }
    }
}
