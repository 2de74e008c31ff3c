/*
 * Checks that Ob_counter completes its objective when the kills reported through Ob_count reach
 * the total. Mission places the counter under the first objective and leaves the second inactive,
 * so completion shows both in the controller's objective_no and in the second object appearing.
 */
namespace Hardpoint.Game.Tests.Objectives;

public class KillCounterTests
{
    /// <summary>
    /// The closing quotes stand two columns left of the entries; the indentation this leaves lines
    /// them up with the fixture's objects list.
    /// </summary>
    private static TestWorld Mission(int total) => MissionFixture.Load($$"""
              - name: wave
                children:
                  - name: ob_counter
                    components: [{ type: Ob_counter, total: {{total}} }]
              - name: next
                active: false
            """, "wave, next");

    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(3, 7, 1)] // counts past the total do nothing more
    [InlineData(1, 1, 1)]
    [InlineData(0, 5, 0)] // the first kill makes the count 1, so a total of 0 is never met
    public void Completes_its_objective_once_on_the_exact_total(int total, int kills, int objectivesDone)
    {
        var w = Mission(total);
        var counter = w.Get<Ob_counter>("ob_counter");
        var gc = w.Get<Game_controller>("Game_controller");
        w.Frames(1);
        Assert.Same(gc, counter.gm_controller);

        for (int i = 0; i < kills; i++) counter.Ob_count();

        Assert.Equal(kills, counter.sub_ob_count);
        Assert.Equal(objectivesDone, gc.objective_no);
        // Find returns null for an inactive object, so finding it means the controller has
        // switched it on.
        Assert.Equal(objectivesDone == 1, w.Engine.Find("next") != null);
    }

    [Fact]
    public void The_last_kill_counts_even_before_the_counter_has_started()
    {
        var w = Mission(1);
        var counter = w.Get<Ob_counter>("ob_counter");
        // No frame has run yet, so the count cannot depend on setup done in the first frame.
        counter.Ob_count();
        Assert.Equal(1, w.Get<Game_controller>("Game_controller").objective_no);
    }
}
