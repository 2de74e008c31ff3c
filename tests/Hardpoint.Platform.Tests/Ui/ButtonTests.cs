/*
 * Drives Button and PointerActions with the simulated mouse and touches of UiFixture and compares
 * what comes out: entries added by a click listener, or calls recorded by ActionTarget. Setup
 * places a button 100 wide and 50 high at 100,100, so a point such as 150,120 is inside it and
 * 500,400 is not. The last test builds its own canvas, because its control acts on the press and
 * on the release separately instead of on a whole click.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

public class ButtonTests
{
    private static (UiFixture ui, Button button, List<string> clicks) Setup()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var button = ui.Control<Button>(canvas.Object, "button", 100, 100, 100, 50);
        // Placed relative to its parent, the label covers the whole button, so a press inside the
        // button meets the label first.
        ui.Control<Text>(button.Object, "label", 0, 0, 100, 50);
        var clicks = new List<string>();
        // The listener adds to the same list that is returned, so tests see clicks as they happen.
        button.AddListener(() => clicks.Add("click"));
        return (ui, button, clicks);
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_button()
    {
        var (ui, button, clicks) = Setup();
        ui.MouseDown(150, 120);              // on the label: bubbles to the button
        Assert.True(button.IsPressed);
        ui.MouseUp(160, 130);
        Assert.Single(clicks);
        Assert.False(button.IsPressed);

        ui.MouseDown(150, 120);
        ui.MouseUp(500, 400);                // released off the button
        ui.MouseDown(500, 400);
        ui.MouseUp(150, 120);                // pressed off, released on
        // The single entry is still the one from the first gesture; neither half gesture added
        // another.
        Assert.Single(clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_at_press_or_release_does_not_click()
    {
        var (ui, button, clicks) = Setup();
        // Two gestures follow, each with one half refused: first off at the press and on at the
        // release, then the other way round.
        button.Interactable = false;
        ui.MouseDown(150, 120);
        button.Interactable = true;
        ui.MouseUp(150, 120);
        ui.MouseDown(150, 120);
        button.Interactable = false;
        ui.MouseUp(150, 120);
        Assert.Empty(clicks);
        button.Interactable = true;
        // A finger with an id other than 0 clicks as the mouse does, and the refused gestures
        // leave nothing behind that blocks it.
        ui.TouchDown(3, 150, 120);
        ui.TouchUp(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void Click_calls_scene_actions_with_converted_arguments_then_listeners()
    {
        var (ui, button, clicks) = Setup();
        var target = ui.Engine.CreateObject("target").AddComponent<ActionTarget>();
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Ping" });
        // Arguments are stored as text and converted to what the operation takes: "3" arrives as
        // an int, "0.5" as a float and "true" as a bool, while "hi" stays a string.
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Count", Argument = "3" });
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Level", Argument = "0.5" });
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Say", Argument = "hi" });
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Flag", Argument = "true" });
        // Missing pieces are skipped silently.
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Nope" });
        // The target object was given only an ActionTarget, so there is no such component to call.
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "Camera", Operation = "Ping" });
        // "x" can't be read as the int that Count takes, so the call is left out instead of being
        // made with a default such as 0.
        button.OnClick.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Count", Argument = "x" });
        button.OnClick.Add(new UiAction { Target = null, Component = "ActionTarget", Operation = "Ping" });
        // Even an empty entry in the list must not stop the click.
        button.OnClick.Add(null!);
        ui.MouseDown(150, 120);
        ui.MouseUp(150, 120);
        ui.MouseDown(150, 120);
        ui.MouseUp(150, 120);
        var once = new[] { "ping", "int 3", "float 0.5", "string hi", "bool True" };
        // Two clicks make five calls each, in list order. The listener count of 2 shows that the
        // entries that can't be carried out don't keep listeners from running.
        Assert.Equal(once.Concat(once), target.Calls);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Pointer_actions_run_on_press_and_on_release_anywhere()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var fire = ui.Control<PointerActions>(canvas.Object, "fire", 0, 0, 100, 100);
        fire.Object.AddComponent<Image>();
        var target = ui.Engine.CreateObject("mech").AddComponent<ActionTarget>();
        fire.OnDown.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Say", Argument = "fire" });
        fire.OnUp.Add(new UiAction { Target = target.Object, Component = "ActionTarget", Operation = "Say", Argument = "stop" });
        ui.TouchDown(0, 50, 50);
        Assert.Equal(new[] { "string fire" }, target.Calls);
        // The finger slides far off the 100 by 100 control before it lifts. The release action
        // must still run, or whatever the press began, such as firing, would go on.
        ui.Input.SetTouch(0, new Vector2(800, 400));
        ui.Frame();
        ui.TouchUp(0);
        Assert.Equal(new[] { "string fire", "string stop" }, target.Calls);
    }
}
