using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Keeps a scene's music going: a pause or an end panel stops every sound, and the music
/// starts again once game time runs.</summary>
public sealed class Music_player : Component
{
    public AudioSource? music;

    protected override void OnStarted() => music ??= Object.GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (music == null || music.IsPlaying || Engine.Time.TimeScale <= 0f) return;
        music.Play();
    }
}
