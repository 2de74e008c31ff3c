/*
 * Checks which control receives a press and where the matching release goes. The tests place
 * controls on canvases, feed mouse and touch positions through UiFixture frame by frame, and
 * compare the strings PointerLog records: down or up, the pointer id, the position and, for a
 * release forced by the control going away, the word cancel. The mouse is pointer -1, and fingers
 * go by their own ids. Between events the tests ask the engine's Ui what is pressed, where a
 * pointer is and how many are held. The last test looks at the same rules through a Button's
 * click.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

public class PointerDeliveryTests
{
    [Fact]
    public void Press_goes_to_the_top_most_control_and_release_to_the_pressed_one_wherever_the_pointer_is()
    {
        var ui = new UiFixture();
        var back = ui.Canvas("back", sortOrder: 0);
        var front = ui.Canvas("front", sortOrder: 5);
        // Both axes run 0 to 400 for this control, 100 to 200 for early and 150 to 250 for later.
        // So 160,160 is inside all three, 110,110 misses later, and 240,240 misses early.
        var under = ui.Control<PointerLog>(back.Object, "under", 0, 0, 400, 400);
        var early = ui.Control<PointerLog>(front.Object, "early", 100, 100, 100, 100);
        var later = ui.Control<PointerLog>(front.Object, "later", 150, 150, 100, 100);

        ui.MouseDown(160, 160);           // inside all three: the later sibling on the higher canvas wins
        ui.MouseUp(900, 450);             // released far away: still goes to the pressed control
        Assert.Equal(new[] { "down -1 160,160", "up -1 900,450" }, later.Events);
        Assert.Empty(early.Events);
        Assert.Empty(under.Events);

        ui.MouseDown(110, 110);           // only the earlier sibling of the front canvas is here
        ui.MouseUp(110, 110);
        Assert.Equal(new[] { "down -1 110,110", "up -1 110,110" }, early.Events);

        later.Object.SetActive(false);    // inactive controls let the press through
        ui.MouseDown(240, 240);
        // The single entry also shows that the two earlier presses, both inside this control,
        // never reached it.
        Assert.Equal("down -1 240,240", Assert.Single(under.Events));
    }

    [Fact]
    public void Press_bubbles_from_a_plain_child_to_the_first_parent_that_handles_pointers()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = ui.Control<PointerLog>(canvas.Object, "field", 0, 0, 500, 500);
        var icon = ui.Control<Image>(field.Object, "icon", 10, 10, 50, 50);
        // Positions add up through the parents, so the glyph covers 20 to 30 on the canvas. A
        // press at 25,25 hits it and has to climb past the icon to reach the field.
        ui.Control<Image>(icon.Object, "glyph", 10, 10, 10, 10);
        // It comes after the field and lies over it, so it would take the press below if it
        // counted as a target.
        var layoutOnly = ui.Rect(canvas.Object, "layout", 0, 0, 1000, 500); // no image, no handler: not a target

        ui.MouseDown(25, 25);
        Assert.Equal("down -1 25,25", Assert.Single(field.Events));
        // The pressed object is the one that handles the press, not the glyph that was hit.
        Assert.Same(field.Object, ui.Engine.Ui.PressedObject(-1));

        // A target without any handler above it swallows the press.
        var blocker = layoutOnly.Object.AddComponent<Image>();
        // This release still belongs to the first press and goes to the field. It is the second of
        // the two events counted below; the new press adds none.
        ui.MouseUp(25, 25);
        ui.MouseDown(25, 25);
        Assert.Equal(2, field.Events.Count);
        Assert.Null(ui.Engine.Ui.PressedObject(-1));
        // The blocker is hit, yet nothing is recorded as pressed, because no parent of it handles
        // pointers.
        Assert.Same(blocker.Object, ui.Engine.Ui.Raycast(new Vector2(25, 25)));
    }

    [Fact]
    public void Touches_are_pointers_by_finger_id_and_the_mouse_is_negative()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var left = ui.Control<PointerLog>(canvas.Object, "left", 0, 0, 500, 500);
        var right = ui.Control<PointerLog>(canvas.Object, "right", 500, 0, 500, 500);

        ui.TouchDown(0, 100, 100);
        ui.TouchDown(1, 700, 100);         // a second finger on another control while the first is held
        Assert.True(ui.Engine.Ui.TryGetPointerPosition(1, out var p1));
        Assert.Equal(new Vector2(700, 100), p1);
        // Moving a held finger sends no event, but the new position is kept and shows up in the
        // release at 720,130.
        ui.Input.SetTouch(1, new Vector2(720, 130));
        ui.Frame();
        Assert.Equal(new[] { "down 0 100,100" }, left.Events);
        ui.TouchUp(0);                      // the first finger lifts; finger 1 keeps its id though it moves up the list
        ui.TouchUp(1);                      // released where it was last seen
        Assert.Equal(new[] { "down 0 100,100", "up 0 100,100" }, left.Events);
        Assert.Equal(new[] { "down 1 700,100", "up 1 720,130" }, right.Events);

        ui.Input.SetMouse(new Vector2(600, 50), true);
        ui.Input.SetTouch(2, new Vector2(50, 50));
        ui.Frame();                          // mouse and a finger pressed in the same frame
        Assert.Equal("down -1 600,50", right.Events[^1]);
        Assert.Equal("down 2 50,50", left.Events[^1]);
        // Only the mouse and finger 2 are counted; the two fingers lifted earlier are no longer
        // held.
        Assert.Equal(2, ui.Engine.Ui.HeldPointerCount);
    }

    [Fact]
    public void A_held_mouse_is_pressed_once_and_moving_it_sends_nothing_more()
    {
        var ui = new UiFixture();
        var c = ui.Control<PointerLog>(ui.Canvas().Object, "c", 0, 0, 100, 100);
        ui.MouseDown(10, 10);
        // The pointer goes from 10 to 14 and stays inside the control. The position read
        // afterwards is 14,10, so movement is tracked although no event is sent.
        for (int i = 0; i < 5; i++) { ui.Input.SetMouse(new Vector2(10 + i, 10), true); ui.Frame(); }
        Assert.Single(c.Events);
        Assert.True(ui.Engine.Ui.TryGetPointerPosition(-1, out var p));
        Assert.Equal(new Vector2(14, 10), p);
    }

    /// <summary>
    /// The ways a pressed control can go away. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Gone { HiddenItself, PanelHidden, ComponentDisabled, Destroyed }

    [Theory]
    [InlineData(Gone.HiddenItself)]
    [InlineData(Gone.PanelHidden)]
    [InlineData(Gone.ComponentDisabled)]
    [InlineData(Gone.Destroyed)]
    public void A_control_that_goes_away_while_pressed_gets_its_release_then_and_only_once(Gone how)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = ui.Rect(canvas.Object, "panel", 0, 0, 1000, 500);
        var log = ui.Control<PointerLog>(panel.Object, "control", 100, 100, 200, 200);
        var other = ui.Control<PointerLog>(panel.Object, "other", 500, 100, 200, 200);

        ui.MouseDown(150, 150);
        ui.TouchDown(0, 550, 150);          // a finger on another control is not touched by this
        // The pointer moves before the control goes, so that the cancel can be seen to carry the
        // current place, 170,160, and not that of the press.
        ui.Input.SetMouse(new Vector2(170, 160), true);
        ui.Frame();
        switch (how)
        {
            case Gone.HiddenItself: log.Object.SetActive(false); break;
            // The other control is disabled and then hidden with its panel. Either step would end
            // its press, but only one cancel may be recorded.
            case Gone.PanelHidden: other.Enabled = false; panel.Object.SetActive(false); break;
            case Gone.ComponentDisabled: log.Enabled = false; break;
            // Only destruction is given a frame before the check; in the other three cases the
            // cancel must have come within the call itself.
            case Gone.Destroyed: ui.Engine.Destroy(log.Object); ui.Frame(); break;
        }
        // The release comes at once, as a cancel at the pointer's place, while the button is still down.
        Assert.Equal(new[] { "down -1 150,150", "up -1 170,160 cancel" }, log.Events);

        // The real release of the mouse comes after the cancel and must not reach the control a
        // second time.
        ui.MouseUp(400, 400);
        // The control is brought back so that a stale press would have somewhere to go. A
        // destroyed one can't be brought back.
        if (how != Gone.Destroyed)
        {
            log.Enabled = true;
            log.Object.SetActive(true);
            panel.Object.SetActive(true);
        }
        ui.Frame();
        Assert.Equal(2, log.Events.Count);
        ui.TouchUp(0);
        // The finger on the other control ends in a cancel only when the panel took that control
        // along. Otherwise it gets an ordinary release when it lifts.
        Assert.Equal(how == Gone.PanelHidden
            ? new[] { "down 0 550,150", "up 0 550,150 cancel" }
            : new[] { "down 0 550,150", "up 0 550,150" }, other.Events);
    }

    [Fact]
    public void A_button_hidden_while_pressed_does_not_click_when_shown_and_released_over()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var target = ui.Engine.CreateObject("target").AddComponent<ActionTarget>();
        var button = ui.Control<Button>(canvas.Object, "button", 100, 100, 200, 200);
        button.Object.AddComponent<Image>();
        // No component is named here; the ping expected at the end shows that the operation is
        // found on the target without one.
        button.OnClick.Add(new UiAction { Target = target.Object, Operation = "Ping" });

        ui.MouseDown(150, 150);
        button.Object.SetActive(false);
        // No frame runs between hiding and showing, so the press is forgotten only if hiding
        // cancels it at once. Otherwise the release over the button would click.
        button.Object.SetActive(true);
        ui.MouseUp(150, 150);
        Assert.Empty(target.Calls);

        ui.MouseDown(150, 150);              // a fresh click still works
        ui.MouseUp(150, 150);
        Assert.Equal(new[] { "ping" }, target.Calls);
    }
}
