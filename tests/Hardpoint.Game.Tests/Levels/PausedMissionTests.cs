using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>A player who pauses a fight at any frame hears nothing until play resumes.</summary>
public class PausedMissionTests
{
    [Theory]
    [MemberData(nameof(MissionContractTests.Missions), MemberType = typeof(MissionContractTests))]
    public void Paused_at_any_frame_of_a_fight_the_mission_is_silent(int scene)
    {
        var w = new TestWorld();
        w.Load(scene);
        var mech = w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        var sources = new List<AudioSource>();
        int attacksStarted = 0;

        // Every frame of 25 s of play is followed by a pause of two frames (the frame the pause lands on is
        // where something might start a sound the pause has already stopped), then play goes on.
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            w.Frames(1);
            mech.Pause_game();
            for (int still = 0; still < 2; still++)
            {
                w.Frames(1);
                sources.Clear();
                w.Engine.FindAll(sources);
                foreach (var s in sources)
                    Assert.False(s.IsPlaying, $"frame {frame}: '{s.Object.Name}' ({s.Clip?.Name}) plays in the paused mission");
            }
            mech.Resume_game();
            attacksStarted += CountAttacking(w);
        }
        // The fight really went on around the pauses.
        Assert.True(attacksStarted > 0, "no enemy ever fired: the pauses were never tried against an attack");
    }

    private static int CountAttacking(TestWorld w)
    {
        var ais = new List<Enemy_ai_v2>();
        w.Engine.FindAll(ais);
        int n = 0;
        foreach (var ai in ais) if (ai.alreadyAttacked) n++;
        return n;
    }
}
