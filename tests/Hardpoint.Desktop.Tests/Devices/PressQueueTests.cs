using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

public sealed class PressQueueTests
{
    private const int A = 7, B = 8;

    /// <summary>Reports "+" (down) and "-" (up) changes of code A between frames ("|" ends a frame) and
    /// returns A's state frame by frame as "1"/"0".</summary>
    private static string Frames(string script, int extraFrames = 3)
    {
        var q = new PressQueue();
        var seen = "";
        foreach (char c in script)
        {
            if (c == '+') q.Report(A, true);
            else if (c == '-') q.Report(A, false);
            else if (c == '|') { q.NextFrame(); seen += q.IsDown(A) ? "1" : "0"; }
        }
        for (int i = 0; i < extraFrames; i++) { q.NextFrame(); seen += q.IsDown(A) ? "1" : "0"; }
        return seen;
    }

    [Theory]
    [InlineData("+-|", "1000")]          // a tap shorter than a frame is down for one frame
    [InlineData("+-+-|", "1010")]       // two taps between frames are two presses, in order
    [InlineData("+|-|", "10000")]        // an ordinary press and release
    [InlineData("+|-+|", "10111")]       // let go and pressed again between frames: up for a frame, then down
    [InlineData("++|", "1111")]          // a state reported twice is one change
    [InlineData("+-|+-|", "10100")]      // a second tap while the first's release waits keeps its turn
    public void Every_change_is_seen_for_at_least_one_frame_in_order(string script, string states)
    {
        Assert.Equal(states, Frames(script));
    }

    [Theory]
    [InlineData(false, false, 1, "0100")]   // pressed and let go between two polls: the key queue saw it
    [InlineData(false, false, 2, "0101")]
    [InlineData(false, true, 1, "0111")]    // an ordinary press
    [InlineData(true, true, 1, "1011")]    // held, let go and pressed again between polls
    [InlineData(true, false, 1, "1010")]   // held, let go, tapped again and let go
    [InlineData(true, true, 0, "1111")]    // just held
    public void Presses_counted_by_a_key_queue_are_not_lost(bool before, bool now, int presses, string states)
    {
        var q = new PressQueue();
        q.Report(A, before);
        q.NextFrame();
        var seen = q.IsDown(A) ? "1" : "0";
        q.Report(A, now, presses);
        for (int i = 0; i < 3; i++) { q.NextFrame(); seen += q.IsDown(A) ? "1" : "0"; }
        Assert.Equal(states, seen);
    }

    [Fact]
    public void Taps_of_different_keys_between_frames_come_in_the_same_frame()
    {
        var q = new PressQueue();
        q.Report(A, true); q.Report(A, false);
        q.Report(B, true); q.Report(B, false);
        q.NextFrame();
        Assert.True(q.IsDown(A) && q.IsDown(B));
        Assert.Equal(new[] { A, B }, q.Changed);
        q.NextFrame();
        Assert.False(q.IsDown(A) || q.IsDown(B));
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void Frames_of_taps_and_holds_reach_the_input_without_allocating()
    {
        var q = new PressQueue();
        var input = new InputState();
        int w = DeviceCodes.Of(Key.W), space = DeviceCodes.Of(Key.Space), pad = DeviceCodes.Pad(PadButton.FaceDown);
        bool sawSpace = false, sawPad = false, wHeld = true;
        void Frame(int n)
        {
            // W held throughout, Space tapped between frames, a pad button pressed and let go on alternate frames.
            q.Report(w, true);
            q.Report(space, true);
            q.Report(space, false);
            q.Report(pad, n % 2 == 0);
            q.NextFrame();
            q.WriteChanges(input);
            sawSpace |= input.GetKey(Key.Space);
            sawPad |= input.GetPadButton((int)PadButton.FaceDown);
            wHeld &= input.GetKey(Key.W);
        }
        for (int n = 0; n < 200; n++) Frame(n);
        Assert.True(sawSpace && sawPad && wHeld);
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 200; n++) Frame(n);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
