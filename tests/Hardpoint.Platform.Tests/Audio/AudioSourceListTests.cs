/*
 * Compares engine.Audio.Sources with a plain list that the test updates by the expected rule while
 * it makes random changes. A source belongs in the list only while its object is active and the
 * source itself is enabled, and it joins at the end each time both become true. The objects list
 * holds the live speakers to pick from, and expected holds the order the engine must show.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

/// <summary>The sources the device layer reads: the enabled ones, in the order they were enabled.</summary>
public class AudioSourceListTests
{
    [Fact]
    public void Sources_keep_the_order_of_enabling_through_random_enables_disables_and_destroys()
    {
        var engine = new Engine();
        // The fixed seed gives the same run of changes each time, so a failure can be repeated.
        var rng = new Random(3);
        var objects = new List<SceneObject>();
        var expected = new List<AudioSource>();
        for (int i = 0; i < 60; i++)
        {
            var o = engine.CreateObject($"speaker{i}");
            expected.Add(o.AddComponent<AudioSource>());
            objects.Add(o);
        }
        for (int round = 0; round < 400; round++)
        {
            int k = rng.Next(objects.Count);
            var o = objects[k];
            var s = o.GetComponent<AudioSource>()!;
            switch (rng.Next(5))
            {
                case 0 or 1:
                    // Off and back on within one frame: it goes to the end, as a fresh enable does.
                    o.SetActive(!o.ActiveSelf);
                    // Remove does nothing when the source is not listed, so the same two lines
                    // serve switching on and switching off.
                    expected.Remove(s);
                    if (o.ActiveSelf && s.Enabled) expected.Add(s);
                    break;
                case 2:
                    s.Enabled = !s.Enabled;
                    expected.Remove(s);
                    if (s.Enabled && o.ActiveSelf) expected.Add(s);
                    break;
                case 3:
                    engine.DestroyNow(o);
                    expected.Remove(s);
                    var fresh = engine.CreateObject($"speaker{round}b");
                    // The new speaker takes the destroyed one's slot, so later rounds always pick
                    // a live object.
                    objects[k] = fresh;
                    expected.Add(fresh.AddComponent<AudioSource>());
                    break;
                default:
                    engine.RunFrame(1f / 60f);
                    break;
            }
            if (round % 7 == 0) Assert.Equal(expected, engine.Audio.Sources);
        }
        Assert.Equal(expected, engine.Audio.Sources);
        // Guards against a run that empties the list, where the comparison would prove little.
        Assert.InRange(expected.Count, 10, 100);
    }
}
