/*
 * Measures how many bytes SoundOutput.Update allocates while sources start, compete for voices and
 * change clips. The test runs twice: the outer run starts a private sound server and repeats the
 * test in a child process whose environment points at it, and the child does the measuring. There,
 * a warm-up comes first and three measured rounds follow, the smallest of which must be zero.
 */
using Hardpoint.Desktop.Sound;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>The sound update on a real device (a private sound server) allocates nothing in a steady frame.</summary>
public sealed class SoundOutputAllocationTests
{
    [SoundFact]
    public void Sources_starting_crowding_a_clip_coming_and_going_and_changing_clips_allocate_nothing()
    {
        // The variables must be set before the sound device is opened, so they are given to a new
        // process. The server lives until the child has been run, and this branch measures nothing
        // itself.
        if (!OwnProcess.IsChild)
        {
            using var server = new SoundServer();
            server.Require();
            OwnProcess.Ran(this, environment: new Dictionary<string, string?>
            {
                ["XDG_RUNTIME_DIR"] = server.RuntimeDir,
                ["PULSE_SERVER"] = "unix:" + server.Socket,
                ["PULSE_SINK"] = SoundServer.Sink,
            });
            return;
        }

        var options = GameSetup.Options(null, 3);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(1);
        using var sound = new SoundOutput(engine);
        Assert.True(sound.Ready, "the sound server gave no device");
        var impact = engine.Audio.Clip("impact")!;
        // Eight one-shots of one clip, twice its voice limit; two sources whose objects come and go; one that changes clip.
        var shots = new AudioSource[8];
        for (int i = 0; i < shots.Length; i++)
        {
            shots[i] = engine.CreateObject("shot" + i).AddComponent<AudioSource>();
            shots[i].Clip = impact;
        }
        var comers = new SceneObject[2];
        for (int i = 0; i < comers.Length; i++)
        {
            comers[i] = engine.CreateObject("comer" + i);
            var s = comers[i].AddComponent<AudioSource>();
            s.Clip = engine.Audio.Clip("footstep");
            s.Loop = true;
            s.PlayOnStart = true;
        }
        var changer = engine.CreateObject("changer").AddComponent<AudioSource>();
        var clips = new[] { engine.Audio.Clip("minigun")!, engine.Audio.Clip("explosion")! };
        var host = new HeadlessHost(engine);
        long soundBytes = 0;
        int playing = 0;
        void Frames(int count)
        {
            for (int n = 0; n < count; n++)
            {
                long frame = host.FramesRun;
                // Each source restarts every sixth frame, staggered by its index: source 0 at
                // frames 0 and 6, source 5 at frame 1, so starts fall in every frame.
                for (int i = 0; i < shots.Length; i++)
                    if ((frame + i) % 6 == 0) shots[i].Play();
                if (frame % 30 == 0) comers[(int)(frame / 30 % 2)].SetActive(frame % 60 >= 30);
                // Changes clip every 40 frames: the first at frame 0, the second at 40, the first
                // again at 80.
                if (frame % 40 == 0)
                {
                    changer.Clip = clips[(int)(frame / 40 % 2)];
                    changer.Play();
                }
                host.RunFrame();
                for (int i = 0; i < shots.Length; i++) if (shots[i].IsPlaying) playing++;
                // Only Update lies between the two readings, so allocations by the engine's frame
                // or by this loop are not counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sound.Update();
                soundBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        // Long enough for every clip to be made ready for the device and each list to reach its size.
        Frames(240);
        // Guards against an empty result: with nothing playing, zero bytes would prove little.
        Assert.True(playing > 0, "no one-shot played");
        // The smallest round decides: a stray one-off allocation spoils only its own round, while
        // a steady one shows in all three. The schedule repeats within 240 frames, so the rounds
        // carry the same load.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Drops the bytes of the warm-up or of the round before.
            soundBytes = 0;
            Frames(240);
            least = Math.Min(least, soundBytes);
        }
        Assert.Equal(0, least);
    }
}
