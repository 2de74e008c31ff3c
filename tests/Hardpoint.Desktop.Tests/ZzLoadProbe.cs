/*
 * Times how long missions 1 to 5 take to load and reach their first frame on a headless host, and
 * writes the figures to a text file. It asserts nothing about them.
 */
using System.Diagnostics;
using Hardpoint.Game;
using Hardpoint.Platform;
namespace Hardpoint.Desktop.Tests;
public class ZzLoadProbe
{
    [Fact]
    public void Probe()
    {
        var lines = new List<string>();
        // The second round repeats the loads in a warm process, so comparing rounds separates
        // one-time costs such as JIT compilation.
        for (int round = 0; round < 2; round++)
        for (int scene = 1; scene <= 5; scene++)
        {
            var options = GameSetup.Options(null, 1); options.LogOutput = null;
            var engine = GameSetup.CreateEngine(options);
            engine.Prefs.SetFloat(Pref_keys.Sensitivity, 2f);
            var host = new HeadlessHost(engine);
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadSceneNow(scene);
            double load = sw.Elapsed.TotalMilliseconds;
            host.RunFrame();
            // The stopwatch keeps running, so this figure includes the load: 300 then 340 means a
            // 40 ms frame.
            double first = sw.Elapsed.TotalMilliseconds;
            lines.Add($"round {round} mission {scene}: load {load:0} ms, to first frame {first:0} ms, nav bake {engine.Navigation.LastBakeMilliseconds:0} ms");
        }
        File.WriteAllLines("/tmp/hp13/load.txt", lines);
    }
}
