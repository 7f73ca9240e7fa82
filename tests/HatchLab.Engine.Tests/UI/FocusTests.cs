/*
 * Drives the UI focus in a real world: a test builds controls through UiScene, steps one frame so
 * that the focus takes up the change, then calls Move, Step, Focus or Submit and checks which
 * control holds it. Each test makes its own Grid, whose constructor ends with the primary button
 * B10 focused and the keyboard in use. Controls added or altered later are followed by another
 * World.Step before they are checked. Disposing the grid puts the static Screen size back, which
 * later tests would otherwise inherit.
 */
using System.Numerics;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.UI;

/// <summary>The keyboard and gamepad focus: what it can reach, how it moves, what pressing does, when it shows.</summary>
public class FocusTests
{
    // A 3 × 2 grid of buttons, 200 pixels apart, the middle of the top row primary.
    private sealed class Grid : IDisposable
    {
        public readonly UiScene Scene = new();
        public readonly Canvas Canvas;
        /// <summary>
        /// Indexed [column, row] with row 0 at the top, so Buttons[1, 0] is the object named B10.
        /// </summary>
        public readonly Button[,] Buttons = new Button[3, 2];
        public readonly int[,] Clicks = new int[3, 2];

        public Grid()
        {
            Canvas = Scene.Canvas();
            for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
            {
                var b = UiScene.Button(Canvas, $"B{x}{y}", new Vector2(400 + 200 * x, 300 + 200 * y), new Vector2(120, 60));
                // The lambda needs its own copies: a for variable is shared by its iterations, so
                // a click would otherwise index Clicks[3, 2], outside the array.
                int cx = x, cy = y;
                b.onClick.AddListener(() => Clicks[cx, cy]++);
                Buttons[x, y] = b;
            }
            Buttons[1, 0].primary = true;
            // Runs after primary is set, so the first focus of the frame lands on B10 and not on
            // another button.
            Scene.World.Step(1f / 60f);
            Focus.UseDevice(InputDevice.Keyboard);
        }

        public UIFocus Focus => Scene.Input.Focus;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Columns are the path, then the expected column and row. "DLU" goes (1, 0) to (1, 1) to (0,
    /// 1) to (0, 0), while the second L of "LL" has nothing further left and changes nothing.
    /// </summary>
    public static TheoryData<string, int, int> Moves => new()
    {
        // From the primary button (1, 0): each path of moves and where it ends.
        { "", 1, 0 },
        { "L", 0, 0 },
        { "LL", 0, 0 },
        { "R", 2, 0 },
        { "D", 1, 1 },
        { "DR", 2, 1 },
        { "DLU", 0, 0 },
        { "U", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Directions_move_to_the_nearest_control_that_way_and_stop_at_the_edge(string path, int x, int y)
    {
        using var grid = new Grid();
        Assert.Same(grid.Buttons[1, 0], grid.Focus.Focused);
        // Directions have y up although canvas positions grow downwards: 'D' is -UnitY and leads
        // from y = 300 to y = 500.
        foreach (char c in path)
            grid.Focus.Move(c switch { 'L' => -Vector2.UnitX, 'R' => Vector2.UnitX, 'U' => Vector2.UnitY, _ => -Vector2.UnitY });
        Assert.Same(grid.Buttons[x, y], grid.Focus.Focused);
    }

    [Fact]
    public void Tab_reads_rows_left_to_right_and_wraps_and_Shift_Tab_goes_back()
    {
        using var grid = new Grid();
        var seen = new List<string>();
        // Six steps for six buttons, so the last one must come back to the start.
        for (int i = 0; i < 6; i++)
        {
            grid.Focus.Step(backwards: false);
            seen.Add(grid.Focus.Focused!.GameObject.Name);
        }
        // From B10 the top row ends at B20, the bottom row follows from its left end, and after
        // B21 the order wraps to B00.
        Assert.Equal(["B20", "B01", "B11", "B21", "B00", "B10"], seen);
        grid.Focus.Step(backwards: true);
        Assert.Same(grid.Buttons[0, 0], grid.Focus.Focused);
    }

    [Fact]
    public void A_popup_keeps_the_focus_to_itself_and_hands_it_back_when_it_closes()
    {
        using var grid = new Grid();
        // Moves off the primary button to B20, so that the last assertion can tell a fresh choice
        // of the primary from a return to the earlier focus.
        grid.Focus.Move(Vector2.UnitX);
        var popup = grid.Scene.Canvas("Popup", sortingOrder: 10);
        // Covers the whole 1280 × 720 window on a canvas sorted above the grid, which puts the six
        // buttons behind it out of reach.
        var shade = UiScene.Box(popup, "Shade", new Vector2(640, 360), new Vector2(1280, 720));
        shade.AddComponent<Image>();
        var ok = UiScene.Button(popup, "Ok", new Vector2(640, 360), new Vector2(100, 50));
        grid.Scene.World.Step(1f / 60f);

        Assert.Same(ok, grid.Focus.Focused);
        Assert.Equal([ok], grid.Focus.Reachable);
        // B11 at (600, 500) does lie below Ok at (640, 360), so the refusal comes from the shade
        // and not from an empty direction.
        Assert.False(grid.Focus.Move(-Vector2.UnitY), "nothing under the shade can be reached");

        popup.GameObject.SetActive(false);
        grid.Scene.World.Step(1f / 60f);
        // The primary button below is reachable again: it takes the focus, as a panel that opens would.
        Assert.Same(grid.Buttons[1, 0], grid.Focus.Focused);
    }

    [Fact]
    public void Pressing_works_the_focused_control_only_while_the_focus_shows_and_the_pointer_hides_it()
    {
        using var grid = new Grid();
        var toggleObject = UiScene.Box(grid.Canvas, "Toggle", new Vector2(600, 650), new Vector2(80, 40));
        toggleObject.AddComponent<Image>();
        var toggle = toggleObject.AddComponent<Toggle>();
        grid.Scene.World.Step(1f / 60f);

        grid.Focus.Focus(toggle);
        Assert.True(grid.Scene.Input.Submit());
        Assert.True(toggle.IsOn);
        // The primary button got no click, so Submit went to the focused toggle alone.
        Assert.Equal(0, grid.Clicks[1, 0]);

        // (10, 10) lies on none of the controls: the movement itself hides the focus, not a hover
        // over something.
        grid.Scene.Input.PointerMove(new Vector2(10, 10));
        Assert.False(grid.Focus.IsVisible);
        // With the focus hidden Enter clicks the screen's primary button, as it always has.
        Assert.True(grid.Scene.Input.Submit());
        // A second press would have switched the toggle off again.
        Assert.True(toggle.IsOn);
        Assert.Equal(1, grid.Clicks[1, 0]);

        // Hiding did not clear the focus: the toggle still holds it when a gamepad comes into use.
        grid.Focus.UseDevice(InputDevice.Gamepad);
        Assert.True(grid.Focus.IsVisible);
        Assert.Same(toggle, grid.Focus.Focused);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_and_down_leave_it()
    {
        using var grid = new Grid();
        var sliderObject = UiScene.Box(grid.Canvas, "Volume", new Vector2(600, 650), new Vector2(300, 40));
        sliderObject.AddComponent<Image>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        grid.Scene.World.Step(1f / 60f);

        grid.Focus.Focus(slider);
        grid.Focus.Move(Vector2.UnitX);
        grid.Focus.Move(Vector2.UnitX);
        // Each horizontal move changes the value by 0.1, so two take 0.5 to 0.7; four decimals
        // leave room for float rounding.
        Assert.Equal(0.7f, slider.Value, 4);
        grid.Focus.Move(-Vector2.UnitX);
        Assert.Equal(0.6f, slider.Value, 4);
        // The slider sits at (600, 650), straight under B11 at (600, 500), so up has a clear
        // target.
        grid.Focus.Move(Vector2.UnitY);
        Assert.Same(grid.Buttons[1, 1], grid.Focus.Focused);
    }

    [Fact]
    public void Disabled_hidden_and_unnavigable_controls_are_out_of_reach()
    {
        using var grid = new Grid();
        grid.Buttons[0, 0].interactable = false;
        grid.Buttons[2, 0].GameObject.SetActive(false);
        grid.Buttons[0, 1].navigable = false;
        grid.Scene.World.Step(1f / 60f);

        // Sorted by name, because the test is about which controls are reachable and not their
        // order.
        Assert.Equal(["B10", "B11", "B21"], grid.Focus.Reachable.Select(s => s.GameObject.Name).Order());
        // Both buttons of the left column are out, one disabled and one unnavigable, so B10 has no
        // target on that side.
        Assert.False(grid.Focus.Move(-Vector2.UnitX));
    }

    [Fact]
    public void A_card_without_a_primary_button_opens_on_its_back_button_and_one_that_becomes_pressable_takes_it_then()
    {
        using var grid = new Grid();
        var card = grid.Scene.Canvas("Card", sortingOrder: 10);
        UiScene.Box(card, "Shade", new Vector2(640, 360), new Vector2(1280, 720)).AddComponent<Image>();
        var body = UiScene.Button(card, "Body", new Vector2(640, 300), new Vector2(400, 200));
        // The largest button on the card must not take the focus, though it can still be pressed.
        body.navigable = false;
        var watch = UiScene.Button(card, "More", new Vector2(540, 500), new Vector2(100, 50));
        var close = UiScene.Button(card, "Close", new Vector2(800, 150), new Vector2(60, 60));
        close.back = true;
        close.interactable = false;
        grid.Scene.World.Step(1f / 60f);
        // Close is the back button but cannot be pressed yet, so the focus falls to the remaining
        // candidate.
        Assert.Same(watch, grid.Focus.Focused);

        watch.GameObject.SetActive(false);
        grid.Scene.World.Step(1f / 60f);
        // Nothing on the card can be pressed yet (its close button counts down): no focus, not even below the card.
        Assert.Null(grid.Focus.Focused);
        close.interactable = true;
        grid.Scene.World.Step(1f / 60f);
        Assert.Same(close, grid.Focus.Focused);

        watch.GameObject.SetActive(true);
        grid.Scene.World.Step(1f / 60f);
        // Close already holds the focus and would simply keep it; clearing it forces a new choice
        // between two pressable buttons, which the back button wins.
        grid.Focus.Focus(null);
        grid.Scene.World.Step(1f / 60f);
        Assert.Same(close, grid.Focus.Focused);
    }
}
