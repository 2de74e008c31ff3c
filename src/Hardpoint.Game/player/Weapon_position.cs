using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Shows one of four weapon canvases according to the camera station the camera stands at.</summary>
public sealed class Weapon_position : Component
{
    private const float SameSpot = 9.9999994e-11f;

    public Transform? cam;
    public SceneObject? wep_00_canvas;
    public SceneObject? wep_01_canvas;
    public SceneObject? wep_02_canvas;
    public SceneObject? wep_03_canvas;
    public Transform? pos01;
    public Transform? pos02;
    public Transform? pos03;
    /// <summary>Latched once a station matched; <see cref="Next_pos"/> re-arms it.</summary>
    public bool isdone;

    public void Next_pos() => isdone = false;

    protected override void OnFrame()
    {
        if (cam == null) return;
        if (At(pos01)) Show(1);
        if (At(pos02)) Show(2);
        if (At(pos03)) Show(3);
    }

    private bool At(Transform? station) =>
        !isdone && station != null && (station.Position - cam!.Position).LengthSquared() < SameSpot;

    private void Show(int canvas)
    {
        wep_00_canvas?.SetActive(false);
        wep_01_canvas?.SetActive(canvas == 1);
        wep_02_canvas?.SetActive(canvas == 2);
        wep_03_canvas?.SetActive(canvas == 3);
        isdone = true;
    }
}
