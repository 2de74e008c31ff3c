/*
 * Plays 300 frames of seeded random creations and destroys on an engine and on a plain list, and
 * after each frame the engine's object list must equal the plain one in content and order.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

/// <summary>The registry drops destroyed objects at the end of the frame and keeps the order of the rest.</summary>
public class RegistryOrderTests
{
    [Fact]
    public void Objects_keep_their_order_through_random_creations_destroys_delays_and_children()
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var rng = new Random(9);
        var model = new List<SceneObject>();
        for (int i = 0; i < 40; i++) model.Add(e.CreateObject($"o{i}"));
        int made = 40;
        for (int frame = 0; frame < 300; frame++)
        {
            for (int k = rng.Next(4); k > 0; k--)
            {
                var o = e.CreateObject($"o{made++}");
                model.Add(o);
                if (rng.Next(3) == 0) model.Add(e.CreateObject($"o{made++}", o)); // a child, listed after it
            }
            for (int k = rng.Next(4); k > 0 && model.Count > 0; k--)
            {
                var o = model[rng.Next(model.Count)];
                // A 0.05 s delay outlasts this frame's 1/60 s step, so the object stays in the
                // model and may be picked and destroyed again while its first destroy is pending.
                e.Destroy(o, rng.Next(3) == 0 ? 0.05f : 0f);
            }
            e.RunFrame(1f / 60f);
            model.RemoveAll(o => o.IsDestroyed);
            Assert.Equal(model, e.Objects);
        }
        Assert.InRange(model.Count, 20, 400);
    }
}
