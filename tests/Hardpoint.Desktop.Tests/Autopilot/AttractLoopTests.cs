/*
 * Takes an AttractLoop through one full round on a headless engine: mission scene 1, menu scene 0,
 * then scene 1 again. The loop runs before each frame and gets the current value of the captured
 * flag over, so setting that flag is all it takes to end the mission for it.
 */
using Hardpoint.Desktop.Autopilot;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Autopilot;

public sealed class AttractLoopTests
{
    [Fact]
    public void After_its_mission_ends_the_demo_returns_to_the_menu_and_then_plays_the_mission_again()
    {
        var options = GameSetup.Options(null, 3);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(1);
        var loop = new AttractLoop(1);
        bool over = false;
        var host = new HeadlessHost(engine) { BeforeFrame = e => loop.BeforeFrame(e, over) };
        void Seconds(double s) { for (int i = 0; i < (int)(s * 60); i++) host.RunFrame(); }

        Seconds(2);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        // The end panel stops the game; the loop counts real time.
        over = true;
        engine.Time.TimeScale = 0f;
        // One second short of the limit the mission must still be up; the next two seconds cross
        // it.
        Seconds(AttractLoop.EndSeconds - 1);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Seconds(2);
        Assert.Equal(0, engine.Scenes.ActiveIndex);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(1, loop.Rounds);

        over = false;
        Seconds(AttractLoop.MenuSeconds + 1);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Assert.NotNull(engine.FindWithTag("Player"));
    }
}
