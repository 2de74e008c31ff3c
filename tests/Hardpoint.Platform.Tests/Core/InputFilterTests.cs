/*
 * Feeds NaN and infinite coordinates to InputState and checks that the last finite values stay.
 * Each pair in Bad has one bad axis and one finite one, so a check of X alone or Y alone would not
 * pass.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public class InputFilterTests
{
    public static TheoryData<float, float> Bad => new()
    {
        { float.NaN, 0f },
        { 0f, float.NaN },
        { float.PositiveInfinity, 10f },
        { 10f, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Non_finite_positions_and_motions_leave_the_input_as_it_was(float x, float y)
    {
        var bad = new Vector2(x, y);
        var input = new InputState();
        input.SetMouse(new Vector2(100f, 50f), primary: true);
        input.SetTouch(3, new Vector2(20f, 30f));
        // Kept from before the bad calls, because the first SetMouse may itself count as a motion
        // from the starting position.
        var delta = input.MouseDelta;

        input.SetMouse(bad, primary: false);
        input.SetMousePosition(bad);
        input.AddMouseDelta(bad);
        input.SetTouch(3, bad);
        input.SetTouch(4, bad);
        input.AddTouch(5, bad);

        Assert.Equal(new Vector2(100f, 50f), input.MousePosition);
        Assert.Equal(delta, input.MouseDelta);
        // The buttons still follow the device.
        Assert.False(input.GetMouseButton(0));
        // Finger 3 keeps its old place; fingers 4 and 5 never come into being.
        var only = Assert.Single(input.Touches);
        Assert.Equal(new Touch(3, new Vector2(20f, 30f)), only);

        // A list is filtered touch by touch, not refused whole.
        input.SetTouches([new Touch(1, bad), new Touch(2, new Vector2(1f, 2f))]);
        Assert.Equal(2, Assert.Single(input.Touches).FingerId);
    }
}
