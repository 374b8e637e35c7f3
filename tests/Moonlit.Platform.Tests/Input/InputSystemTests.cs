/*
 * Checks which element a tap, a key or the pointer reaches when two canvases overlap. Screen
 * builds a small button on a low canvas and a far larger one on a canvas above it, so both lie
 * under the screen's centre. The tests then hide, reorder or strip the high canvas and ask the
 * input system again. Hit testing and drawing must agree on the order, so some tests also read the
 * canvases' draw order.
 */
using System.Numerics;

namespace Moonlit.Platform.Tests.Input;

/// <summary>Taps, keys and the pointer find what the drawing shows on top, through the one canvas order.</summary>
public class InputSystemTests
{
    /// <summary>
    /// Being a click handler is what makes a button tappable here; without this behaviour its image
    /// still covers what lies below.
    /// </summary>
    private sealed class Counter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick() => Clicks++;
    }

    /// <summary>A full-screen button on a canvas of sort order 0, and a second canvas above it.</summary>
    private sealed class Screen
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly SceneObject Low, LowButton, High, HighButton;

        /// <summary>
        /// The low button is 200 by 200 and the high one 4000 by 4000. The centre is therefore
        /// under both, while a point near the corner, such as (5, 5), misses the low one.
        /// </summary>
        public Screen()
        {
            var scene = Engine.Scenes.Active!;
            Low = scene.CreateObject("Low");
            Low.AddBehaviour<Canvas>();
            LowButton = Button("LowButton", Low, new Vector2(200, 200));
            High = scene.CreateObject("High");
            High.AddBehaviour<Canvas>().SortOrder = 5;
            HighButton = Button("HighButton", High, new Vector2(4000, 4000));
        }

        public SceneObject Button(string name, SceneObject parent, Vector2 size)
        {
            var o = Engine.Scenes.Active!.CreateObject(name, parent);
            o.AddBehaviour(new UiRect { Size = size });
            o.AddBehaviour<Image>();
            o.AddBehaviour<Counter>();
            return o;
        }

        public SceneObject? HitAtCentre() => Engine.Input.HitTest(Engine.Platform.ScreenWidth / 2f, Engine.Platform.ScreenHeight / 2f);
    }

    public static TheoryData<string> SwitchedOff => new() { "its canvas disabled", "its object inactive", "its canvas nested and disabled" };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void A_canvas_that_does_not_draw_catches_no_tap(string how)
    {
        var s = new Screen();
        switch (how)
        {
            case "its canvas disabled": s.High.GetBehaviour<Canvas>()!.Enabled = false; break;
            case "its object inactive": s.High.SetActive(false); break;
            case "its canvas nested and disabled":
                // Under the low canvas but a canvas of its own: it never joins the low one's elements.
                s.High.SetParent(s.Low);
                s.High.GetBehaviour<Canvas>()!.Enabled = false;
                break;
        }
        // A canvas that is switched off must drop out of the drawing, the hit test and the lookup
        // by name alike.
        Assert.DoesNotContain(s.High.GetBehaviour<Canvas>()!, s.Engine.Canvases.InDrawOrder(s.Engine.Scene));
        Assert.Same(s.LowButton, s.HitAtCentre());
        Assert.Null(s.Engine.Input.FindTappable("HighButton"));
    }

    [Fact]
    public void The_canvas_drawn_last_takes_the_tap_and_a_new_sort_order_counts_at_once()
    {
        var s = new Screen();
        Assert.Same(s.HighButton, s.HitAtCentre());
        s.High.GetBehaviour<Canvas>()!.SortOrder = -1;
        // Draw order runs from back to front: -1 comes before the low canvas's 0, so Low is drawn
        // last and takes the tap. No tick lies between the change and these checks.
        Assert.Equal(new[] { "High", "Low" }, s.Engine.Canvases.InDrawOrder(s.Engine.Scene).Select(c => c.SceneObject.Name));
        Assert.Same(s.LowButton, s.HitAtCentre());
    }

    [Fact]
    public void The_pointer_is_followed_without_a_button_held()
    {
        var s = new Screen();
        var input = s.Engine.Input;
        float cx = s.Engine.Platform.ScreenWidth / 2f, cy = s.Engine.Platform.ScreenHeight / 2f;
        s.HighButton.GetBehaviour<Counter>()!.DestroyBehaviour(); // a cover that takes taps but presses nothing
        s.Engine.Tick(1 / 60f);

        input.PointerMove(cx, cy);
        s.Engine.Tick(1 / 60f);
        Assert.Equal(new Vector2(cx, cy), input.Pointer);
        Assert.False(input.PointerOverTappable);

        s.High.SetActive(false);
        // Read without a tick after the cover is hidden, so the answer must come from the scene as
        // it is now and not from the last frame.
        Assert.True(input.PointerOverTappable);
        input.PointerMove(5, 5);
        s.Engine.Tick(1 / 60f);
        Assert.False(input.PointerOverTappable);
    }

    [Fact]
    public void A_key_taps_the_top_most_of_its_elements_only_where_a_tap_would_reach_it()
    {
        var s = new Screen();
        var input = s.Engine.Input;
        // Escape names two elements, so it can fall through to the low button once the high one is
        // gone. Left has only the covered one.
        input.Keys = new KeyMap().Bind(Key.Escape, "HighButton", "LowButton").Bind(Key.Left, "LowButton");

        Assert.Same(s.HighButton, input.PressKey(Key.Escape));
        Assert.Null(input.PressKey(Key.Left)); // covered by the high canvas
        Assert.Null(input.PressKey(Key.Right)); // not bound
        s.High.SetActive(false);
        input.KeyDown(Key.Escape);
        s.Engine.Tick(1 / 60f);
        // The high button's click came from PressKey and the low one's from KeyDown, which is
        // followed by a tick before the count is read.
        Assert.Equal(1, s.HighButton.GetBehaviour<Counter>()!.Clicks);
        Assert.Equal(1, s.LowButton.GetBehaviour<Counter>()!.Clicks);
    }
}
