/*
 * Builds short lists of UI nodes in drawing order and asks CoveredImages.IsHiddenByNext whether
 * the first one can be skipped. Index 0 is an opaque banner, index 1 a disabled image, and the
 * case adds one more element on top, or none for Nothing. Leaving out a rectangle that still shows
 * would leave a hole in the picture, so most cases expect false.
 */
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using EngineColor = HatchLab.Engine.Mathematics.Color;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>An opaque rectangle is left out only where the next element drawn hides every pixel of it.</summary>
public class CoveredImagesTests
{
    /// <summary>
    /// A full-width strip at the foot of a 1280x720 screen: 664 + 56 = 720.
    /// </summary>
    private static readonly PixelRect Banner = new(0, 664, 1280, 56);

    public enum Over { SameStrip, WiderStrip, ShorterStrip, SeeThroughStrip, RoundedPanel, Picture, HalfFilled, Text, Nothing }

    [Theory]
    [InlineData(Over.SameStrip, true)]
    [InlineData(Over.WiderStrip, true)]
    [InlineData(Over.ShorterStrip, false)]
    [InlineData(Over.SeeThroughStrip, false)]
    [InlineData(Over.RoundedPanel, false)]
    [InlineData(Over.Picture, false)]
    [InlineData(Over.HalfFilled, false)]
    [InlineData(Over.Text, false)]
    [InlineData(Over.Nothing, false)]
    public void The_banner_s_place_is_left_out_only_under_an_opaque_strip_that_covers_it(Over over, bool hidden)
    {
        World.Create();
        var nodes = new List<UINode> { Node<Image>(Banner, i => i.color = new EngineColor(0.12f, 0.16f, 0.25f, 1f)) };
        // An element turned off between the two is not drawn, so it does not count as the next one.
        nodes.Add(Node<Image>(Banner, i => i.Enabled = false));
        // Nothing has no branch, so its list ends with the disabled image and the banner must be
        // drawn.
        switch (over)
        {
            case Over.SameStrip: nodes.Add(Node<Image>(Banner)); break;
            // Spans x from -10 to 1290 and y from 650 to 720, so it contains the banner without
            // matching its edges.
            case Over.WiderStrip: nodes.Add(Node<Image>(new PixelRect(-10, 650, 1300, 70))); break;
            // One pixel column short, which is enough to keep the banner.
            case Over.ShorterStrip: nodes.Add(Node<Image>(Banner with { Width = 1279 })); break;
            case Over.SeeThroughStrip: nodes.Add(Node<Image>(Banner, i => i.color = new EngineColor(1, 1, 1, 0.9f))); break;
            case Over.RoundedPanel: nodes.Add(Node<Panel>(Banner)); break;
            // Same rectangle and default colour as SameStrip; the sprite alone must stop it from
            // counting as a cover.
            case Over.Picture: nodes.Add(Node<Image>(Banner, i => i.sprite = "Coin")); break;
            case Over.HalfFilled: nodes.Add(Node<Image>(Banner, i => { i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.5f; })); break;
            case Over.Text: nodes.Add(Node<HatchLab.Engine.UI.Text>(Banner, t => t.text = "Advertisement")); break;
        }
        Assert.Equal(hidden, CoveredImages.IsHiddenByNext(nodes, 0));
        // What lies on top is always drawn.
        Assert.False(CoveredImages.IsHiddenByNext(nodes, nodes.Count - 1));
    }

    /// <summary>
    /// The set action runs before the node is built. Without one the graphic keeps its defaults,
    /// and SameStrip relies on a default Image being opaque. Alpha and scale of 1 keep the node
    /// itself from changing the answer.
    /// </summary>
    private static UINode Node<T>(PixelRect rect, Action<T>? set = null) where T : Graphic, new()
    {
        var go = new GameObject("Element");
        var graphic = go.AddComponent<T>();
        set?.Invoke(graphic);
        return new UINode { GameObject = go, Graphic = graphic, Rect = rect, Scale = System.Numerics.Vector2.One, Alpha = 1f, Parent = -1 };
    }
}
