using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>
/// What a hint board must never cover on screen: the HUD's top band (from the window's top edge down to the bottom of
/// the Home button, the money and the settings), the advertising banner, and the price signs of the machines for sale.
/// </summary>
public sealed class HintKeepOut
{
    private readonly List<UIRect> _topBand = new(4);
    private readonly List<WorldText> _signs = new(16);
    private GameObject? _banner;

    /// <param name="topBand">The HUD's elements along the top of the window.</param>
    /// <param name="banner">The banner strip, while it shows.</param>
    /// <param name="signs">The price signs; a sign hidden (its machine bought) keeps nothing out.</param>
    public HintKeepOut(IEnumerable<UIRect> topBand, GameObject? banner, IEnumerable<WorldText> signs)
    {
        _topBand.AddRange(topBand);
        _banner = banner;
        _signs.AddRange(signs);
    }

    /// <summary>Fills <paramref name="into"/> with the screen rectangles to keep clear, seen by <paramref name="camera"/>.</summary>
    public void Collect(Camera camera, List<PixelRect> into)
    {
        into.Clear();
        float bandBottom = 0f;
        foreach (var element in _topBand)
            if (element.IsPresent() && element.GameObject.ActiveInHierarchy) bandBottom = MathF.Max(bandBottom, element.SolvedRect.Bottom);
        if (bandBottom > 0f) into.Add(new PixelRect(0f, 0f, Screen.Width, bandBottom));
        if (_banner.IsPresent() && _banner.ActiveInHierarchy && _banner.GetComponent<UIRect>() is { } strip) into.Add(strip.SolvedRect);
        foreach (var sign in _signs)
            if (sign.IsPresent() && sign.GameObject.ActiveInHierarchy && HintBoardScreen.SignRect(sign, camera) is { } rect) into.Add(rect);
    }
}
