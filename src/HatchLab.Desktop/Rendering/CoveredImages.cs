using HatchLab.Engine.UI;
using EngineImage = HatchLab.Engine.UI.Image;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Opaque rectangles that the very next element drawn hides whole under another opaque rectangle: the advertisement
/// banner's place is marked by one lying exactly under the banner's own strip, and a software renderer would fill
/// those 70 000 pixels twice a frame.
/// </summary>
internal static class CoveredImages
{
    /// <summary>Whether drawing <paramref name="nodes"/>[<paramref name="index"/>] can be left out: the next visible element covers it.</summary>
    public static bool IsHiddenByNext(IReadOnlyList<UINode> nodes, int index)
    {
        if (!OpaqueRectangle(nodes[index], out var under)) return false;
        for (int next = index + 1; next < nodes.Count; next++)
            if (nodes[next].IsVisible)
                return OpaqueRectangle(nodes[next], out var over)
                    && over.X <= under.X && over.Y <= under.Y && over.Right >= under.Right && over.Bottom >= under.Bottom;
        return false;
    }

    /// <summary>A plain rectangle (no picture, no rounding) drawn fully opaque, and where it is drawn.</summary>
    private static bool OpaqueRectangle(in UINode node, out PixelRect drawn)
    {
        drawn = default;
        if (node.Graphic is not EngineImage { sprite.Length: 0, shape: ImageShape.Rect, fillMethod: not FillMethod.Radial360 } image)
            return false;
        if (ColourBytes.From(node.DrawColor).A != 255) return false;
        drawn = image.FilledRect(node.Rect);
        return !drawn.IsEmpty;
    }
}
