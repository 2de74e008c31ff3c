/*
 * Checks that the music of a mission follows the pause: it stops with Pause_game and returns once
 * play goes on, at once or after the resume count. Mission loads scene 1 and hands each test the
 * world, the music source and the player's mech, whose methods drive the pause.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Sound;

public sealed class MusicTests
{
    private static (TestWorld world, AudioSource music, Mech_Controller mech) Mission()
    {
        var w = new TestWorld().Load(1);
        // Lets the mission start up, so that the music is already playing when a test pauses it.
        w.Seconds(0.5f);
        var player = w.Engine.FindWithTag("Player") ?? throw new InvalidOperationException("no player");
        return (w, w.Get<AudioSource>("music"), player.GetComponentInChildren<Mech_Controller>()!);
    }

    [Fact]
    public void The_music_stops_with_the_pause_and_comes_back_when_play_goes_on()
    {
        var (w, music, mech) = Mission();
        Assert.True(music.IsPlaying);

        mech.Pause_game();
        w.Seconds(1f);
        Assert.False(music.IsPlaying);

        mech.Resume_game();
        w.Frames(2);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_music_stays_off_behind_the_resume_count_until_it_ends()
    {
        var (w, music, mech) = Mission();
        mech.Pause_game();
        w.Frames(2);
        mech.Resume_after_count();
        // The count is still running after 1.5 seconds and over after 3.5, when the time scale is
        // back at 1.
        w.Seconds(1.5f);
        Assert.False(music.IsPlaying);
        w.Seconds(2f);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(music.IsPlaying);
    }
}
