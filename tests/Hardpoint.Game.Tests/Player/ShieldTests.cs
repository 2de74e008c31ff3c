/*
 * Checks the countdown that switches a shield off. Each test loads a single shield with a chosen
 * time, advances the world to just before and just after the expected moment, and reads whether
 * the object is active and what its time field holds.
 */
namespace Hardpoint.Game.Tests.Player;

public class ShieldTests
{
    private static (TestWorld World, Shield Shield) Build(float time)
    {
        var world = new TestWorld();
        // The invariant culture keeps a decimal point in the YAML number on machines that write a
        // comma.
        world.LoadInline($$"""
            objects:
              - name: shield
                components:
                  - type: Shield
                    time: {{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
            """);
        return (world, world.Get<Shield>("shield"));
    }

    /// <summary>
    /// The 2 s case shows that the reset goes to a fixed 5 and not back to the configured time. The
    /// checks fall 0.1 s either side of the end, at 1.9 s and 2.1 s.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_shield_left_alone_switches_off_after_its_time_and_resets_to_five(float time)
    {
        var (world, shield) = Build(time);

        world.Seconds(time - 0.1f);
        Assert.True(shield.Object.ActiveSelf);
        Assert.False(shield.isdone);

        world.Seconds(0.2f);
        Assert.False(shield.Object.ActiveSelf);
        Assert.True(shield.isdone);
        Assert.Equal(5f, shield.time);
    }

    [Fact]
    public void A_shield_switched_off_from_outside_comes_back_with_only_the_remainder()
    {
        var (world, shield) = Build(5f);

        world.Seconds(2f);
        shield.Object.SetActive(false);
        world.Seconds(3f); // switched off: no countdown
        shield.Object.SetActive(true);

        // 2 of the 5 seconds were used before the switch-off, so 3 remain: still on at 2.9 s, off
        // at 3.1 s.
        world.Seconds(2.9f);
        Assert.True(shield.Object.ActiveSelf);
        world.Seconds(0.2f);
        Assert.False(shield.Object.ActiveSelf);
        Assert.Equal(5f, shield.time);
    }

    [Theory]
    [InlineData(true)]   // after its own time-out
    [InlineData(false)]  // after Disable_shield
    public void The_activation_after_a_time_out_or_Disable_shield_lasts_five_seconds(bool timedOut)
    {
        // Starting from 1 s means that a later activation of 5 s can only come from the reset.
        var (world, shield) = Build(1f);
        if (timedOut) world.Seconds(1.2f);
        else
        {
            world.Seconds(0.5f);
            shield.Disable_shield();
        }
        Assert.False(shield.Object.ActiveSelf);
        Assert.Equal(5f, shield.time);

        shield.Object.SetActive(true);
        world.Seconds(4.9f);
        Assert.True(shield.Object.ActiveSelf);
        world.Seconds(0.2f);
        Assert.False(shield.Object.ActiveSelf);
    }

    [Fact]
    public void With_the_time_scale_at_zero_the_shield_stays_on()
    {
        var (world, shield) = Build(1f);
        world.Engine.Time.TimeScale = 0f;
        world.Seconds(3f);
        Assert.True(shield.Object.ActiveSelf);
        Assert.Equal(1f, shield.time);
    }
}
