/*
 * Checks which element receives a pointer press, when a button clicks, how its state and tint
 * change, and what the submit and back actions reach. Tests place buttons at known window pixels
 * with UiScene, drive UIInputSystem by hand, and read clicks through Counter or a list of calls. A
 * press and its release are separate calls, and the input system keeps the pressed button between
 * them, so the order of calls is part of what is tested. Among overlapping elements, canvas
 * sorting order decides first, then position in the hierarchy.
 */
using System.Numerics;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Tests.Support;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Shared button size. A button reaches 100 pixels left and right of its centre and 50 up and
    /// down, which gives the hit points in the tests.
    /// </summary>
    private static readonly Vector2 Size = new(200, 100);

    private sealed class Counter
    {
        public int Count;
        /// <summary>
        /// Subscribes on construction, so a counter must exist before the first tap it is meant to
        /// count.
        /// </summary>
        public Counter(Button b) => b.onClick.AddListener(() => Count++);
    }

    /// <summary>
    /// Presses and releases at one point with no move between, which is the shortest sequence that
    /// makes a click.
    /// </summary>
    private static void Tap(UIInputSystem input, Vector2 p)
    {
        input.PointerDown(p);
        input.PointerUp(p);
    }

    [Fact]
    public void The_topmost_target_takes_the_press_higher_sorting_orders_then_later_in_the_hierarchy()
    {
        using var s = new UiScene();
        // Created first, yet drawn above the HUD by its sorting order.
        var popup = s.Canvas("Popup", sortingOrder: 5);
        var over = UiScene.Button(popup, "Over", new Vector2(500, 300), Size);
        var hud = s.Canvas("Hud", sortingOrder: 0);
        var back = UiScene.Button(hud, "Back", new Vector2(300, 300), Size);
        var front = UiScene.Button(hud, "Front", new Vector2(350, 300), Size);
        // Same sorting order as the HUD but created later: above it.
        var toast = s.Canvas("Toast", sortingOrder: 0);
        var note = UiScene.Button(toast, "Note", new Vector2(300, 500), Size);
        // Created after Note and at the same place, but in the HUD canvas. It shows that the order
        // of the canvases decides before the order in which buttons were made.
        UiScene.Button(hud, "Under", new Vector2(300, 500), Size);
        var input = s.Input;

        // Back covers x 200 to 400, Front 250 to 450 and Over 400 to 600. So 340 lies in Back and
        // Front, 210 in Back alone, and 420 in Front and Over, where the higher sorting order
        // wins.
        Assert.Equal(front.GameObject, input.Raycast(new Vector2(340, 300)));
        Assert.Equal(back.GameObject, input.Raycast(new Vector2(210, 300)));
        Assert.Equal(over.GameObject, input.Raycast(new Vector2(420, 300)));
        Assert.Equal(note.GameObject, input.Raycast(new Vector2(300, 500)));
        Assert.False(input.IsOverUI(new Vector2(900, 650)));
        // The list runs from the bottom canvas to the top one, the reverse of the order in which a
        // press looks for its target.
        Assert.Equal(new[] { "Hud", "Toast", "Popup" }, s.Layout.ScreenCanvases.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// The ways to take the upper button out of reach. Some act on the button or its image, the
    /// others on the panel around it; ButtonScaledToZero scales the panel, so the button gets its
    /// zero size from its parent.
    /// </summary>
    public enum Hiding { Inactive, GraphicDisabled, NotRaycastTarget, GroupNotBlocking, ParentInactive, ButtonScaledToZero }

    [Theory]
    [InlineData(Hiding.Inactive)]
    [InlineData(Hiding.GraphicDisabled)]
    [InlineData(Hiding.NotRaycastTarget)]
    [InlineData(Hiding.GroupNotBlocking)]
    [InlineData(Hiding.ParentInactive)]
    [InlineData(Hiding.ButtonScaledToZero)]
    public void A_press_passes_through_what_cannot_take_it_to_the_button_below(Hiding how)
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var below = UiScene.Button(canvas, "Below", new Vector2(400, 400), Size);
        var panel = UiScene.Box(canvas, "Panel", new Vector2(400, 400), new Vector2(600, 600));
        // The position is relative to the panel, whose top-left corner is at (100, 100). (300,
        // 300) therefore lands on (400, 400) in the window, exactly over Below. The panel has no
        // graphic, so it cannot take the press itself.
        var top = UiScene.Button(panel.GetComponent<UIRect>()!, "Top", new Vector2(300, 300), Size);
        var belowClicks = new Counter(below);
        var topClicks = new Counter(top);
        switch (how)
        {
            case Hiding.Inactive: top.GameObject.SetActive(false); break;
            case Hiding.GraphicDisabled: top.GetComponent<Image>()!.Enabled = false; break;
            case Hiding.NotRaycastTarget: top.GetComponent<Image>()!.raycastTarget = false; break;
            case Hiding.GroupNotBlocking: panel.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Hiding.ParentInactive: panel.SetActive(false); break;
            case Hiding.ButtonScaledToZero: panel.Transform.LocalScale = Vector3.Zero; break;
        }

        Tap(s.Input, new Vector2(400, 400));

        // Both counts are needed: the press must reach the lower button and must not also click
        // the upper one.
        Assert.Equal(1, belowClicks.Count);
        Assert.Equal(0, topClicks.Count);
    }

    [Fact]
    public void A_group_that_is_not_interactable_still_blocks_the_press_but_its_buttons_neither_click_nor_light_up()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var below = UiScene.Button(canvas, "Below", new Vector2(400, 400), Size);
        var panel = UiScene.Box(canvas, "Panel", new Vector2(400, 400), new Vector2(600, 600));
        // Differs from blocksRaycasts = false in the test above: the group's button still takes
        // the press, so it does not fall through to the one below.
        panel.AddComponent<CanvasGroup>().interactable = false;
        var top = UiScene.Button(panel.GetComponent<UIRect>()!, "Top", new Vector2(300, 300), Size);
        var belowClicks = new Counter(below);
        var topClicks = new Counter(top);

        // A true result means the UI took the press, although no click will follow from it.
        Assert.True(s.Input.PointerDown(new Vector2(400, 400)));
        // Read while the pointer is still down, to show that the button goes to Disabled instead
        // of Pressed.
        Assert.Equal(SelectionState.Disabled, top.State);
        Assert.Equal(top.disabledColor, top.GetComponent<Image>()!.StateTint);
        s.Input.PointerUp(new Vector2(400, 400));
        Assert.Equal(0, topClicks.Count + belowClicks.Count);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_the_press_began_on()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var a = UiScene.Button(canvas, "A", new Vector2(200, 200), Size);
        var b = UiScene.Button(canvas, "B", new Vector2(600, 200), Size);
        var ca = new Counter(a);
        var cb = new Counter(b);
        var input = s.Input;
        Vector2 onA = new(200, 200), onB = new(600, 200), nowhere = new(900, 600);

        // Pressing A and releasing on B clicks neither: A lacks the release and B lacks the press.
        input.PointerDown(onA);
        input.PointerMove(onB);
        input.PointerUp(onB);
        Assert.Equal((0, 0), (ca.Count, cb.Count));

        // The press starts on empty space, so a release over A has no pressed button to complete.
        input.PointerDown(nowhere);
        input.PointerUp(onA);
        Assert.Equal(0, ca.Count);

        // Leaving and coming back before the release still clicks.
        input.PointerDown(onA);
        input.PointerMove(nowhere);
        input.PointerMove(onA);
        input.PointerUp(onA);
        Assert.Equal(1, ca.Count);

        // A button switched off between press and release does not click.
        input.PointerDown(onA);
        a.interactable = false;
        input.PointerUp(onA);
        Assert.Equal(1, ca.Count);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_pointer_and_tint_the_target_graphic()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var button = UiScene.Button(canvas, "Play", new Vector2(200, 200), Size);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 0, 0);
        var input = s.Input;
        Vector2 on = new(200, 200), off = new(700, 500);

        input.PointerMove(on);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Same(button, input.Hovered);
        input.PointerDown(on);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The state tint multiplies the image's own colour: red 1 times the pressed tint gives
        // 0.78, and the zero channels stay zero. The image's color property is not what changes.
        Assert.Equal(new Color(0.78f, 0, 0), canvas.Nodes.Single(n => n.GameObject == button.GameObject).DrawColor);
        input.PointerMove(off);
        // Leaving with the pointer held shows Normal, but IsPressed stays true. That memory is
        // what lets the button return to Pressed, not just Highlighted, when the pointer comes
        // back.
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.True(button.IsPressed);
        input.PointerMove(on);
        Assert.Equal(SelectionState.Pressed, button.State);
        input.PointerUp(on);
        Assert.Equal(SelectionState.Highlighted, button.State);
        // After the release the pointer still hovers over the button, so only leaving altogether
        // returns it to Normal and the tint to white.
        input.PointerExit();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(Color.White, image.StateTint);
    }

    [Fact]
    public void A_press_on_a_label_over_a_button_or_on_a_circle_goes_by_shape()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var button = UiScene.Button(canvas, "Round", new Vector2(200, 200), new Vector2(100, 100));
        button.GetComponent<Image>()!.shape = ImageShape.Circle;
        var label = UiScene.Box(button.GetComponent<UIRect>()!, "Label", new Vector2(50, 50), new Vector2(40, 20));
        // The label has to be a raycast target here, or the press would go straight to the
        // button's image and the bubbling would not be tested.
        label.AddComponent<Text>().raycastTarget = true;
        var clicks = new Counter(button);

        Tap(s.Input, new Vector2(200, 200)); // on the label: bubbles up to the button
        // The circle has radius 50 around (200, 200). This point is 48 away on both axes, about 68
        // in a straight line, so it misses the circle though the rectangle starts at 150.
        Tap(s.Input, new Vector2(152, 152)); // inside the square, outside the circle
        Assert.Equal(1, clicks.Count);
        Assert.False(s.Input.IsOverUI(new Vector2(152, 152)));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run_and_one_may_remove_itself()
    {
        using var s = new UiScene();
        using var log = new LogCapture();
        var canvas = s.Canvas();
        var button = UiScene.Button(canvas, "B", new Vector2(200, 200), Size);
        var calls = new List<string>();
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action? once = null;
        once = () => { calls.Add("once"); button.onClick.RemoveListener(once!); };
        button.onClick.AddListener(once);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => calls.Add("last"));

        Tap(s.Input, new Vector2(200, 200));
        Tap(s.Input, new Vector2(200, 200));

        // The first tap runs all three listeners, although one removes itself during the call and
        // the next one throws. The second tap runs the remaining two, so "once" appears once and
        // two errors are logged.
        Assert.Equal(new[] { "once", "last", "last" }, calls);
        Assert.Equal(2, log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void Enter_clicks_the_primary_button_of_the_topmost_screen_unless_something_covers_it()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var home = UiScene.Box(canvas, "Home", new Vector2(640, 360), new Vector2(1280, 720));
        var play = UiScene.Button(home.GetComponent<UIRect>()!, "Play", new Vector2(640, 500), Size);
        play.primary = true;
        // Covers the same area as Home but comes later in the hierarchy. Next and Play do not
        // overlap, so Next wins by the order of the screens and not because it hides Play.
        var win = UiScene.Box(canvas, "Win", new Vector2(640, 360), new Vector2(1280, 720));
        var next = UiScene.Button(win.GetComponent<UIRect>()!, "Next", new Vector2(640, 300), Size);
        next.primary = true;
        var playClicks = new Counter(play);
        var nextClicks = new Counter(next);

        Assert.True(s.Input.Submit());
        Assert.Equal((0, 1), (playClicks.Count, nextClicks.Count));

        // With the upper screen inactive, its primary button no longer counts and Submit falls
        // back to Play.
        win.SetActive(false);
        Assert.True(s.Input.Submit());
        Assert.Equal(1, playClicks.Count);

        // A settings popup with a full-window blocker hides the home screen's Play.
        var settings = s.Canvas("Settings", sortingOrder: 10);
        // A fully transparent image still takes presses, so it covers Play without being seen.
        // Submit then returns false instead of clicking through it.
        UiScene.Box(settings, "Blocker", new Vector2(640, 360), new Vector2(1280, 720)).AddComponent<Image>().color = Color.Clear;
        Assert.False(s.Input.Submit());
        Assert.Equal(1, playClicks.Count);
    }

    [Fact]
    public void Escape_asks_the_back_handlers_newest_first_then_clicks_the_topmost_back_button()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var close = UiScene.Button(canvas, "Close", new Vector2(100, 100), Size);
        close.back = true;
        var closeClicks = new Counter(close);
        var calls = new List<string>();
        Func<bool> older = () => { calls.Add("older"); return true; };
        Func<bool> declining = () => { calls.Add("declining"); return false; };
        s.Input.AddBackHandler(older);
        s.Input.AddBackHandler(declining);

        // The newest handler returns false and passes the request on; the older one returns true,
        // which ends the search before the Close button is considered.
        Assert.True(s.Input.Back());
        Assert.Equal(new[] { "declining", "older" }, calls);
        Assert.Equal(0, closeClicks.Count);

        // The declining handler stays registered and refuses again, so the request now reaches the
        // button marked as back.
        s.Input.RemoveBackHandler(older);
        Assert.True(s.Input.Back());
        Assert.Equal(1, closeClicks.Count);

        close.GameObject.SetActive(false);
        // No handler accepts and no active back button is left, so Back returns false to tell the
        // caller that nothing was done.
        Assert.False(s.Input.Back());
    }
}
