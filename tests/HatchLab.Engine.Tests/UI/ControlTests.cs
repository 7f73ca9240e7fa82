/*
 * Checks sliders, toggles and a HUD loaded from JSON by setting values, sending pointer input and
 * reading back state, fill and events. The slider tests share Bar, which builds a slider with a
 * child fill image on a new canvas, while the toggle and HUD tests set up their own objects. A
 * UiScene fixes the window size first, and its using declaration restores the default size when
 * the test ends. Values and events are read straight after an assignment, but a solved rectangle
 * is read only after a layout refresh or an input call.
 */
using System.Numerics;
using HatchLab.Engine.Tests.Core;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a 200 by 20 bar centred on (300, 100), so it spans x 200 to 400 and y 90 to 110 in
    /// window pixels. The method argument decides how the tests see the fill move: Horizontal
    /// through FillAmount, None through the fill's own rectangle.
    /// </summary>
    private static Slider Bar(UiScene s, out Image fill, FillMethod method = FillMethod.None)
    {
        var canvas = s.Canvas();
        var go = UiScene.Box(canvas, "LifeBar", new Vector2(300, 100), new Vector2(200, 20));
        var fillGo = new GameObject("Fill");
        fillGo.Transform.SetParent(go.Transform, false);
        fillGo.AddComponent<UIRect>().Stretch();
        fill = fillGo.AddComponent<Image>();
        fill.fillMethod = method;
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.fillImage = fill;
        return slider;
    }

    /// <summary>
    /// The bounds are set before the value, so the assignment is what gets limited. 12.5 stops at
    /// 10, -3 at 0, and 4.6 becomes 5 with whole numbers on. NaN ends up at the minimum instead of
    /// being stored, and with swapped bounds (10 to 0) a value of 12 still gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void Slider_values_stay_between_the_bounds_and_round_when_whole(float min, float max, bool whole, float set, float expected)
    {
        using var s = new UiScene();
        var slider = Bar(s, out _);
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_life_bar_fills_by_fill_amount_or_by_stretching_its_fill_and_reports_only_changes()
    {
        using var s = new UiScene();
        var filled = Bar(s, out var fillImage, FillMethod.Horizontal);
        var reported = new List<float>();
        filled.onValueChanged.AddListener(reported.Add);
        // Assigning 0.25 twice reports once, because the second assignment changes nothing.
        // SetValueWithoutNotify still moves the fill to 0.75 but adds no report.
        filled.Value = 0.25f;
        filled.Value = 0.25f;
        filled.SetValueWithoutNotify(0.75f);
        Assert.Equal(new[] { 0.25f }, reported);
        Assert.Equal(0.75f, fillImage.FillAmount);
        // A horizontal fill keeps the left edge and cuts the width: 0.75 of 20 is 15, starting at
        // x 10.
        Assert.Equal(new PixelRect(10, 0, 15, 20), fillImage.FilledRect(new PixelRect(10, 0, 20, 20)));

        using var s2 = new UiScene();
        var stretched = Bar(s2, out var fill);
        stretched.maxValue = 200;
        stretched.Value = 50;
        // The fill's rectangle follows the value only once layout is solved again. 50 of 200 is a
        // quarter, so 50 of the bar's 200 pixels are covered.
        s2.Layout.Refresh();
        // The bar spans x 200..400 on screen; a quarter of it is filled.
        Assert.Equal(new PixelRect(200, 90, 50, 20), fill.GetComponent<UIRect>()!.SolvedRect);
        stretched.Value = -20;
        Assert.Equal(0, stretched.NormalizedValue);
    }

    [Fact]
    public void An_interactable_slider_follows_the_pointer_and_a_display_only_one_does_not()
    {
        using var s = new UiScene();
        var slider = Bar(s, out _);
        var input = s.Input;
        // The press maps its x onto the bar: (250 - 200) / 200 = 0.25. The later move lies far
        // outside the bar, yet the drag goes on and the value stops at the maximum of 1.
        input.PointerDown(new Vector2(250, 100));
        Assert.Equal(0.25f, slider.Value, 4);
        input.PointerMove(new Vector2(900, 400));
        Assert.Equal(1f, slider.Value);
        input.PointerUp(new Vector2(900, 400));

        // These positions would give 0.5 and 0.6 on an interactable slider, so an unchanged 1
        // shows that neither the press nor the drag was followed.
        slider.interactable = false;
        input.PointerDown(new Vector2(300, 100));
        input.PointerMove(new Vector2(320, 100));
        input.PointerUp(new Vector2(320, 100));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_while_on_and_reports_the_new_state()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var go = UiScene.Box(canvas, "Sound", new Vector2(100, 100), new Vector2(80, 80));
        go.AddComponent<Image>();
        var mark = UiScene.Box(go.GetComponent<UIRect>()!, "Check", new Vector2(40, 40), new Vector2(40, 40)).AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = mark;
        // Starts from a known off state, so that the single click below must turn the toggle on.
        toggle.SetIsOnWithoutNotify(false);
        var reported = new List<bool>();
        toggle.onValueChanged.AddListener(reported.Add);

        s.Input.PointerDown(new Vector2(100, 100));
        s.Input.PointerUp(new Vector2(100, 100));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // Setting IsOn from code reports just as a click does, which is why the list ends with
        // false.
        toggle.IsOn = false;
        Assert.False(mark.Enabled);
        Assert.Equal(new[] { true, false }, reported);
    }

    [Fact]
    public void A_hud_loads_from_content_with_references_by_path_and_copies_start_without_listeners()
    {
        using var fx = new ContentFixture();
        fx.Write("UI/Hud.json", """
        {
          "name": "Hud",
          "components": [
            { "type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5 },
            { "type": "Canvas", "sortingOrder": 2 }
          ],
          "children": [
            { "name": "Fight",
              "components": [
                { "type": "UIRect", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-40, 40], "sizeDelta": [300, 120] },
                { "type": "Panel", "color": "#3080FFFF", "cornerRadius": 30 },
                { "type": "Button", "primary": true, "pressedColor": [0.5, 0.5, 0.5] }
              ],
              "children": [
                { "name": "Label", "components": [ { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                                   { "type": "Text", "text": "FIGHT", "fontSize": 48, "bold": true, "alignment": "MiddleCenter" } ] }
              ] },
            { "name": "Life",
              "components": [ { "type": "UIRect" }, { "type": "Slider", "interactable": false, "maxValue": 100, "value": 40, "fillImage": "Hud/Life/Fill" } ],
              "children": [ { "name": "Fill", "components": [ { "type": "UIRect" }, { "type": "Image", "fillMethod": "Horizontal" } ] } ] }
          ]
        }
        """);
        var template = fx.Library().LoadTemplate("UI/Hud")!;
        using var s = new UiScene(1280, 720);
        var hud = EngineObject.Instantiate(template);
        var button = hud.GetComponentInChildren<Button>()!;
        var life = hud.GetComponentInChildren<Slider>()!;

        Assert.True(button.primary);
        Assert.Equal("FIGHT", hud.GetComponentInChildren<Text>()!.text);
        // The JSON names the fill by a path from the root. After instantiation the slider must
        // refer to the Fill inside this instance, not the one in the template, or it would move
        // another object's image.
        Assert.Same(hud.Transform.Find("Life/Fill")!.GetComponent<Image>(), life.fillImage);
        // 40 of 100 gives 0.4, so the loaded value has reached the fill without any assignment in
        // the test.
        Assert.Equal(0.4f, life.fillImage!.FillAmount, 4);

        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Copies the instance that already has a listener, so a count of 0 shows that listeners
        // added at run time are not carried over.
        var second = EngineObject.Instantiate(hud);
        Assert.Equal(0, second.GetComponentInChildren<Button>()!.onClick.ListenerCount);

        // The copy is drawn above the first (same sorting order, later in the hierarchy), so Enter reaches it;
        // clicking the first one's corner needs the copy gone.
        second.SetActive(false);
        Assert.True(s.Input.Submit());
        Assert.Equal(1, clicks);
        var rect = button.GetComponent<UIRect>()!.SolvedRect;
        // The 40-unit margin shrinks with the canvas scale. The range accepts a scale between 0.5
        // and 1 and leaves the exact factor to the layout tests.
        Assert.InRange(1280 - rect.Right, 20, 40);
    }
}
