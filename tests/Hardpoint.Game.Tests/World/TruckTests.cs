/*
 * Follows a truck's timed drive through the public state of Truck_control: code is 1 while it
 * drives and 0 afterwards, and time counts down what is left. Each test takes a fresh world from
 * World(), steps it, and reads these fields or the velocity of the body. The countdown and the set
 * speed both use the scaled frame time, so the tests vary the frame length and the time scale.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.World;

public class TruckTests
{
    /// <summary>
    /// The yaw of 90 degrees points the truck's forward along world X, so drive speed shows in
    /// Velocity.X and Z stays zero.
    /// </summary>
    private static TestWorld World() => new TestWorld().LoadInline("""
        objects:
          - template: props/truck
            name: truck
            rotation: [0, 90, 0]
        """);

    [Fact]
    public void Each_enable_or_perform_starts_a_fresh_drive_of_twenty_to_thirty_seconds()
    {
        var w = World();
        var truck = w.Get<Truck_control>("truck");
        Assert.Equal(1, truck.code);
        Assert.InRange(truck.time, 20f, 30f);

        // 31 s outlasts the longest possible draw of 30 s, so the drive is over whatever time was
        // drawn.
        w.Seconds(31f);
        Assert.Equal(0, truck.code);
        float left = truck.time;
        w.Seconds(1f);
        Assert.Equal(left, truck.time);

        var drawn = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            truck.Object.SetActive(false);
            truck.Object.SetActive(true);
            Assert.Equal(1, truck.code);
            Assert.InRange(truck.time, 20f, 30f);
            drawn.Add(truck.time);
            w.Seconds(2f);
        }
        Assert.True(drawn.Distinct().Count() > 1, "every drive draws its own time");

        truck.Perform();
        Assert.Equal(1, truck.code);
        Assert.InRange(truck.time, 20f, 30f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void The_set_speed_is_forward_times_force_times_frame_time(float frame)
    {
        var w = World();
        var truck = w.Get<Truck_control>("truck");
        w.Frames(1);
        float before = truck.time;
        w.Engine.RunFrame(frame);
        var v = truck.rb!.Velocity;
        // At a frame of 0.1 s the speed is 400 * 0.1 = 40; at 1/60 s it is about 6.67.
        Assert.Equal(400f * frame, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.Equal(before - frame, truck.time, 4);
    }

    [Fact]
    public void Stopped_time_sets_no_speed_and_keeps_the_drive_time()
    {
        var w = World();
        var truck = w.Get<Truck_control>("truck");
        w.Frames(1);
        float before = truck.time;
        w.Engine.Time.TimeScale = 0f;
        w.Frames(10);
        Assert.Equal(Vector3.Zero, truck.rb!.Velocity);
        Assert.Equal(before, truck.time);
    }

    [Fact]
    public void After_the_drive_the_body_keeps_whatever_motion_it_has()
    {
        var w = World();
        var truck = w.Get<Truck_control>("truck");
        // Less than one step of about 0.0167 s, so the drive runs out within the two frames.
        truck.time = 0.01f;
        w.Frames(2);
        Assert.Equal(0, truck.code);
        // Z is across the truck's forward, so a drive still setting the speed would bring this
        // back to zero.
        truck.rb!.Velocity = new Vector3(0, 0, 7);
        w.Frames(1);
        Assert.Equal(7f, truck.rb.Velocity.Z, 3);
    }
}
