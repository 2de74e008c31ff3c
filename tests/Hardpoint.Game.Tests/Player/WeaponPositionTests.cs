/*
 * Moves a camera between three stations and checks which of four weapon canvases is active. The
 * switcher compares positions once a frame, so each move is followed by a frame before the
 * canvases are read.
 */
namespace Hardpoint.Game.Tests.Player;

public class WeaponPositionTests
{
    [Fact]
    public void The_first_station_reached_latches_until_Next_pos()
    {
        var w = new TestWorld();
        w.LoadInline("""
            objects:
              - name: switcher
                components:
                  - type: Weapon_position
                    cam: cam
                    wep_00_canvas: c0
                    wep_01_canvas: c1
                    wep_02_canvas: c2
                    wep_03_canvas: c3
                    pos01: p1
                    pos02: p2
                    pos03: p3
              - name: cam
                position: [9, 9, 9]
              - { name: c0 }
              - { name: c1 }
              - { name: c2 }
              - { name: c3 }
              - { name: p1, position: [1, 0, 0] }
              - { name: p2, position: [2, 0, 0] }
              - { name: p3, position: [3, 0, 0] }
            """);
        var cam = w.Obj("cam");
        var c = new[] { w.Obj("c0"), w.Obj("c1"), w.Obj("c2"), w.Obj("c3") };
        var sw = w.Get<Weapon_position>("switcher");

        // The camera starts at (9, 9, 9), away from all stations, and the canvases are left as
        // loaded.
        w.Frames(1);
        Assert.All(c, o => Assert.True(o.ActiveSelf));

        cam.Position = new(1, 0, 0);
        w.Frames(1);
        Assert.Equal(new[] { false, true, false, false }, Array.ConvertAll(c, o => o.ActiveSelf));

        // The camera now stands at the second station, but the first one still holds the latch.
        cam.Position = new(2, 0, 0);
        w.Frames(1);
        Assert.Equal(new[] { false, true, false, false }, Array.ConvertAll(c, o => o.ActiveSelf));

        // Releases the latch without choosing a station; the next frame finds the camera at p2 and
        // latches again, which sets isdone.
        sw.Next_pos();
        w.Frames(1);
        Assert.Equal(new[] { false, false, true, false }, Array.ConvertAll(c, o => o.ActiveSelf));
        Assert.True(sw.isdone);
    }
}
