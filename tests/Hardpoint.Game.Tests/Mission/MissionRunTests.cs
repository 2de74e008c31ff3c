/*
 * Runs a mission from a preference store on disk through ten seconds of play. One world writes the
 * loadout and shuts down, then a second one opens the same folder, loads the mission and must
 * mount what was stored. With nothing stored, the leon and the first weapon of each slot are
 * expected.
 */
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class MissionRunTests
{
    [Theory]
    [InlineData(null, null, null, null, "leon", new[] { "minigun", "rc_launcher", "plasma_canon" })]
    [InlineData("eagle", "electric_weapon", "heavy_weapon", "serpent", "eagle", new[] { "electric_weapon", "heavy_weapon", "serpent" })]
    public void Mission_one_runs_600_frames_with_the_stored_loadout_mounted(string? mech, string? p, string? s, string? t, string spawned, string[] mounted)
    {
        // A folder of its own keeps runs from reading each other's preferences.
        var dir = Path.Combine(Path.GetTempPath(), "hardpoint-mission-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store as the hangar leaves it, read back from disk by a fresh run.
            var first = new TestWorld(dir);
            if (mech != null) first.Engine.Prefs.SetString("MECH_NAME", mech);
            if (p != null) first.Engine.Prefs.SetString("P_WEAPON_NAME", p);
            if (s != null) first.Engine.Prefs.SetString("S_WEAPON_NAME", s);
            if (t != null) first.Engine.Prefs.SetString("T_WEAPON_NAME", t);
            // Must come before the second world opens the folder, so that the values are on disk.
            first.Engine.Shutdown();

            var w = new TestWorld(dir).LoadNamed("test_mission");
            int loaded = w.Engine.Scenes.ActiveIndex;
            w.Frames(600);

            Assert.Equal(loaded, w.Engine.Scenes.ActiveIndex);
            var root = w.Engine.FindWithTag("Player")!;
            Assert.Equal(spawned, root.Name);
            var mc = root.GetComponent<Mech_Controller>()!;
            var active = new List<string>();
            int inactive = 0;
            foreach (var m in mc.weapons)
            {
                if (m!.ActiveSelf) active.Add(m.Name);
                else inactive++;
            }
            Assert.Equal(mounted, active);
            // Nine mounts less one active per slot.
            Assert.Equal(6, inactive);
            Assert.Equal(1f, w.Engine.Time.TimeScale);
            Assert.Same(w.Obj("objective_1").Transform, w.Get<Direction_script>("direction_ind").nav_point);
            // 600 frames are ten seconds, twice the time a full charge takes.
            Assert.InRange(mc.weapon_timer, 5f, 5.1f);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
