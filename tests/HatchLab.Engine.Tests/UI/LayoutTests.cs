/*
 * Checks how anchors, pivots, scaling and canvas settings turn into pixel rectangles, draw-list
 * nodes and world positions, and how best fit picks a text size. The layout tests build a small
 * hierarchy in a UiScene, call Layout.Refresh, then compare SolvedRect, Nodes or Size with values
 * worked out by hand. Refresh must come after the last change, since the results describe the
 * hierarchy as it was when last solved. UiScene sets the static Screen size, so each test that
 * uses one disposes it to bring back the default. The best-fit test needs neither a scene nor a
 * refresh.
 */
using System.Numerics;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Allows 0.01 of a pixel either way, because scaled edges are products of floats and seldom
    /// land on exact values.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void A_bottom_right_anchored_button_keeps_its_margin_from_the_corner_in_any_window(int w, int h)
    {
        using var s = new UiScene(w, h);
        var canvas = s.Canvas(reference: new Vector2(1080, 1920));
        var go = new GameObject("Settings");
        go.Transform.SetParent(canvas.Transform, false);
        // The anchor (1, 0) is the bottom-right corner, and offsets count y upwards, so (-40, 40)
        // moves left and up. The expected edges hold only if Place uses the same corner as pivot:
        // with a centred pivot, the right edge would lie 100 units further right.
        var r = go.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-40, 40));
        s.Layout.Refresh();

        // The offsets and sizes are in canvas units, so each expected pixel distance is multiplied
        // by the scale found in the refresh.
        float k = canvas.ScaleFactor;
        var rect = r.SolvedRect;
        Near(w - 40 * k, rect.Right);
        Near(h - 40 * k, rect.Bottom);
        Near(200 * k, rect.Width);
        Near(100 * k, rect.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Stretch_anchors_fill_the_parent_minus_their_margins(int w, int h)
    {
        using var s = new UiScene(w, h);
        var canvas = s.Canvas(reference: new Vector2(1920, 1080));
        var full = new GameObject("Screen");
        full.Transform.SetParent(canvas.Transform, false);
        var fullRect = full.AddComponent<UIRect>().Stretch();
        var bar = new GameObject("TopBar");
        bar.Transform.SetParent(full.Transform, false);
        var barRect = bar.AddComponent<UIRect>();
        barRect.anchorMin = new Vector2(0, 1);
        barRect.anchorMax = new Vector2(1, 1);
        barRect.pivot = new Vector2(0.5f, 1);
        // On a stretched axis sizeDelta is added to the parent's size, so -20 with a centred pivot
        // leaves 10 units on either side. On the y axis both anchors are 1, so 100 is the plain
        // height, and the top pivot makes the bar hang down from the upper edge.
        barRect.sizeDelta = new Vector2(-20, 100);
        var bare = new GameObject("NoRect");
        bare.Transform.SetParent(bar.Transform, false);
        bare.AddComponent<Image>();
        s.Layout.Refresh();

        Assert.Equal(new PixelRect(0, 0, w, h), fullRect.SolvedRect);
        float k = canvas.ScaleFactor;
        var top = barRect.SolvedRect;
        Near(10 * k, top.Left);
        Near(w - 10 * k, top.Right);
        Near(0, top.Top);
        Near(100 * k, top.Height);
        // An element without layout data fills its parent.
        var node = canvas.Nodes.Single(n => n.GameObject == bare);
        Assert.Equal(top, node.Rect);
    }

    [Fact]
    public void Local_scale_zooms_an_element_and_its_children_about_its_pivot_and_local_position_slides_it()
    {
        using var s = new UiScene(1000, 1000);
        var canvas = s.Canvas();
        var panel = UiScene.Box(canvas, "Panel", new Vector2(500, 500), new Vector2(400, 200));
        var child = UiScene.Box(panel.GetComponent<UIRect>()!, "Child", new Vector2(0, 0), new Vector2(100, 100));
        // Box centres an element on its position. Moving the pivot to the top-left corner puts the
        // child's corner, not its middle, on the panel's corner.
        child.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        var childRect = child.GetComponent<UIRect>()!;

        // The panel covers x 300 to 700 and y 400 to 600 at full size. Halved about its centre
        // (500, 500) it becomes 200 by 100, starting at (400, 450).
        panel.Transform.LocalScale = new Vector3(0.5f);
        s.Layout.Refresh();
        Assert.Equal(new PixelRect(400, 450, 200, 100), panel.GetComponent<UIRect>()!.SolvedRect);
        // The child sits at the panel's top-left corner and shrinks with it.
        Assert.Equal(new PixelRect(400, 450, 50, 50), childRect.SolvedRect);
        // The child has no scale of its own, so the 0.5 in its node comes down from the panel.
        Assert.Equal(new Vector2(0.5f, 0.5f), canvas.Nodes.Single(n => n.GameObject == child).Scale);

        // A zero scale on the parent must empty the child's rectangle too.
        panel.Transform.LocalScale = Vector3.Zero;
        s.Layout.Refresh();
        Assert.True(childRect.SolvedRect.IsEmpty);

        panel.Transform.LocalScale = Vector3.One;
        // The local position is added to the anchored placement: the left edge moves from 300 to
        // 600.
        panel.Transform.LocalPosition = new Vector3(300, 0, 0);
        s.Layout.Refresh();
        Assert.Equal(600, panel.GetComponent<UIRect>()!.SolvedRect.Left);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(3000, 1000)]
    public void Expand_keeps_the_whole_reference_area_on_screen(int w, int h)
    {
        using var s = new UiScene(w, h);
        var canvas = s.Canvas(reference: new Vector2(1080, 1920));
        // Replaces matching by the 0.5 weight that the helper sets. It has to be chosen before the
        // refresh that computes the canvas size.
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = ScreenMatchMode.Expand;
        s.Layout.Refresh();
        // Expand takes the smaller of the two window-to-reference ratios. For 1280 by 720 these
        // are about 1.185 and 0.375, so the canvas measures about 3413 by 1920 units. One axis
        // therefore equals the reference and the other is at least as large, which the two
        // assertions check together.
        Assert.True(canvas.Size.X >= 1080 - 0.01f && canvas.Size.Y >= 1920 - 0.01f);
        Assert.True(MathF.Abs(canvas.Size.X - 1080) < 0.01f || MathF.Abs(canvas.Size.Y - 1920) < 0.01f);
    }

    [Fact]
    public void Hidden_and_inactive_elements_leave_the_draw_list_and_group_alpha_multiplies_down()
    {
        using var s = new UiScene();
        var canvas = s.Canvas();
        var screen = UiScene.Box(canvas, "Screen", new Vector2(640, 360), new Vector2(1280, 720));
        screen.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = UiScene.Box(screen.GetComponent<UIRect>()!, "Label", new Vector2(0, 0), new Vector2(10, 10));
        var text = label.AddComponent<Text>();
        text.color = new Mathematics.Color(1, 1, 1, 0.8f);
        label.AddComponent<CanvasGroup>().alpha = 0.5f;
        var hidden = UiScene.Box(screen.GetComponent<UIRect>()!, "Hidden", new Vector2(0, 0), new Vector2(10, 10));
        hidden.SetActive(false);
        s.Layout.Refresh();

        // The order matters as well as the content: a parent comes before its children, and the
        // inactive element gets no node at all.
        Assert.Equal(new[] { "Screen", "Label" }, canvas.Nodes.Select(n => n.GameObject.Name));
        var node = canvas.Nodes[1];
        // The group alphas multiply, 0.5 * 0.5 = 0.25, and the text's own 0.8 then brings the
        // drawn alpha to 0.2.
        Assert.Equal(0.25f, node.Alpha, 4);
        Assert.Equal(0.2f, node.DrawColor.A, 4);
        // Parent is an index into Nodes, and 0 is the entry for Screen.
        Assert.Equal(0, node.Parent);
    }

    [Fact]
    public void A_world_canvas_is_laid_out_in_canvas_pixels_and_maps_them_onto_its_board()
    {
        using var s = new UiScene();
        var go = new GameObject("PriceSign");
        go.Transform.Position = new Vector3(10, 2, 0);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        // A board of 2 by 1 world units at 100 pixels per unit is laid out as 200 by 100 pixels,
        // whatever the window size. Margins of 10 leave 180 by 80.
        canvas.worldSize = new Vector2(2, 1);
        canvas.pixelsPerUnit = 100;
        var price = new GameObject("Price");
        price.Transform.SetParent(go.Transform, false);
        var r = price.AddComponent<UIRect>().Stretch(10, 10, 10, 10);
        price.AddComponent<Text>().text = "30";
        s.Layout.Refresh();

        Assert.Contains(canvas, s.Layout.WorldCanvases);
        Assert.DoesNotContain(canvas, s.Layout.ScreenCanvases);
        Assert.Equal(new PixelRect(10, 10, 180, 80), r.SolvedRect);
        // Canvas pixels start at the top left with y down, while local space has its origin at the
        // board's centre with y up. Pixel (0, 0) is therefore (-1, 0.5), and pixel (100, 50) is
        // the object's own position.
        Assert.Equal(new Vector3(-1, 0.5f, 0), canvas.CanvasPixelToLocal(Vector2.Zero));
        Assert.Equal(new Vector3(10, 2, 0), canvas.CanvasPixelToWorld(new Vector2(100, 50)));
    }

    [Fact]
    public void A_camera_facing_board_turns_with_the_camera()
    {
        using var s = new UiScene();
        var go = new GameObject("LifeBar");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.Transform.LocalScale = new Vector3(0.5f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldSize = new Vector2(2, 1);
        canvas.pixelsPerUnit = 100;
        canvas.faceCamera = true;
        var camera = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);

        // The right edge's centre, a world unit right of the middle at scale 1, goes to the camera's right (world -z).
        var p = canvas.CanvasPixelToWorld(new Vector2(200, 50), camera);
        Assert.True(Vector3.Distance(new Vector3(0, 3, -0.5f), p) < 1e-4f, p.ToString());
        Assert.Equal(camera, canvas.BoardRotation(camera));
        canvas.faceCamera = false;
        // With facing switched off, the camera argument is ignored and the object's own rotation
        // counts.
        Assert.Equal(go.Transform.Rotation, canvas.BoardRotation(camera));
    }

    /// <summary>
    /// The predicate accepts sizes up to limit. 37 is found inside the range and 100 is capped at
    /// 60. With a limit of 3 nothing fits, and the minimum of 10 is returned all the same, so a
    /// caller cannot take the result as proof that the text fits.
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, 37f, 37f)]
    [InlineData(10f, 60f, 100f, 60f)]
    [InlineData(10f, 60f, 3f, 10f)]
    [InlineData(20f, 20f, 30f, 20f)]
    public void Best_fit_picks_the_largest_size_that_fits(float min, float max, float limit, float expected)
    {
        Assert.Equal(expected, TextFit.Largest(min, max, f => f <= limit));
        // A Text given nothing but a font size keeps it, even though this predicate rejects every
        // size.
        Assert.Equal(32f, TextFit.SizeFor(new Text { fontSize = 32 }, _ => false));
    }
}
