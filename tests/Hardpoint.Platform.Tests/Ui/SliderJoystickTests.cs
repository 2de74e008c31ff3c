/*
 * Exercises the slider and the joystick through simulated mouse, touch and key state and compares
 * the values they report. Each test builds its own UiFixture, so nothing carries over from one
 * test to the next. Input written straight to ui.Input is followed by ui.Frame() before the
 * control is read, while helpers such as MouseDown run that frame themselves.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

public class SliderJoystickTests
{
    [Theory]
    // min, max, whole, written -> stored
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(-80f, 20f, true, -20.4f, -20f)]
    [InlineData(1f, 4f, true, 2.6f, 3f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float written, float stored)
    {
        // The range and the rounding are set before Value, so the write is judged against the
        // final settings: 2.6 within 1 to 4 becomes 3, and NaN ends as 0, here the minimum.
        var slider = new UiFixture().Engine.CreateObject("s").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = written;
        Assert.Equal(stored, slider.Value, 5);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_tells_actions_and_listeners_only_on_change()
    {
        var ui = new UiFixture();
        // The control spans x 100 to 300, so a press at 150 is 50/200 = 0.25 of the way, and -80 +
        // 0.25 * 100 = -55.
        var slider = ui.Control<Slider>(ui.Canvas().Object, "volume", 100, 0, 200, 20);
        slider.MinValue = -80;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        var target = ui.Engine.CreateObject("menu").AddComponent<ActionTarget>();
        slider.OnValueChanged.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Level" });
        var heard = new List<float>();
        slider.AddListener(heard.Add);

        slider.Value = 5;                   // from code: nobody is told
        Assert.Empty(heard);
        ui.MouseDown(150, 10);              // a quarter of the way: -55
        Assert.Equal(-55f, slider.Value);
        // 50.4/200 of the range gives -54.8, which still rounds to -55, so neither list may grow.
        ui.Input.SetMouse(new Vector2(150.4f, 10), true);
        ui.Frame();                         // rounds to the same whole number: no news
        ui.Input.SetMouse(new Vector2(900, 10), true);
        ui.Frame();                         // past the right edge: the maximum
        ui.MouseUp(900, 10);
        Assert.Equal(new[] { -55f, 20f }, heard);
        Assert.Equal(new[] { "float -55", "float 20" }, target.Calls);

        // A press on the left edge would give -80 if the slider still took input.
        slider.Interactable = false;
        ui.MouseDown(100, 10);
        Assert.Equal(20f, slider.Value);
    }

    private static (UiFixture, Joystick) Stick(float deadZone = 0f)
    {
        var ui = new UiFixture();
        // At canvas scale 1, HandleRange 50 means that 50 pixels from the centre is full
        // deflection.
        var stick = ui.Control<Joystick>(ui.Canvas().Object, "stick", 0, 0, 200, 200); // centre (100, 100)
        stick.HandleRange = 50;
        stick.DeadZone = deadZone;
        return (ui, stick);
    }

    [Theory]
    // pointer position -> horizontal, vertical
    [InlineData(125f, 100f, 0.5f, 0f)]
    [InlineData(100f, 50f, 0f, -1f)]
    [InlineData(400f, 100f, 1f, 0f)]            // dragged beyond the range: clamped to the circle
    [InlineData(200f, 200f, 0.70711f, 0.70711f)]
    public void Joystick_reads_the_drag_offset_over_its_range(float x, float y, float h, float v)
    {
        var (ui, stick) = Stick();
        // The finger lands 10 pixels off centre before it moves, which shows that the offset is
        // measured from the centre and not from the press: 125 must give 25/50 = 0.5, not 15/50 =
        // 0.3.
        ui.TouchDown(0, 110, 100);
        ui.Input.SetTouch(0, new Vector2(x, y));
        ui.Frame();
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        // The handle follows the clamped value, so a pointer at x 400 leaves it at 150.
        Assert.Equal(new Vector2(100 + h * 50, 100 + v * 50).X, stick.HandleScreenPosition.X, 3);
        ui.TouchUp(0);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Joystick_dead_zone_keys_and_a_second_finger()
    {
        var (ui, stick) = Stick(deadZone: 0.2f);
        ui.TouchDown(0, 110, 100);          // 0.2 exactly: inside the dead zone
        Assert.Equal(0f, stick.Horizontal);
        // 11/50 = 0.22 is reported as it is; the value is not rescaled to start from zero at the
        // edge of the dead zone.
        ui.Input.SetTouch(0, new Vector2(111, 100));
        ui.Frame();
        Assert.Equal(0.22f, stick.Horizontal, 4);

        stick.SetKeyAxes(1, 1);              // keys lose while a pointer holds the stick
        ui.Frame();
        Assert.Equal(0.22f, stick.Horizontal, 4);
        // Had this finger taken over, Horizontal would drop to 0, since it sits straight above the
        // centre.
        ui.TouchDown(1, 100, 150);           // a second finger on the stick does not take it
        Assert.Equal(0.22f, stick.Horizontal, 4);
        ui.TouchUp(1);
        Assert.True(stick.IsHeld);
        ui.TouchUp(0);                       // back to the keys, limited to the circle
        Assert.Equal(0.70711f, stick.Horizontal, 4);
        Assert.Equal(0.70711f, stick.Vertical, 4);
        // The key axes stay in force until they are set again, so they must be zeroed for the
        // stick to read zero.
        stick.SetKeyAxes(0, 0);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
