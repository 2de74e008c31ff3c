using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

/// <summary>A device layer hears of a stop at once, so a pause goes quiet without waiting for its next update.</summary>
public class AudioStopTests
{
    [Fact]
    public void Stopping_a_playing_source_is_announced_once_and_a_silent_one_not_at_all()
    {
        var engine = new Engine();
        var source = engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", 100, new float[1000]);
        var heard = new List<AudioSource>();
        engine.Audio.SourceStopped += heard.Add;

        source.Stop();
        Assert.Empty(heard);

        source.Play();
        source.Stop();
        source.Stop();
        Assert.Equal(new[] { source }, heard);

        // Deactivating the object stops what it plays: announced too.
        source.Play();
        source.Object.SetActive(false);
        Assert.Equal(2, heard.Count);
    }
}
