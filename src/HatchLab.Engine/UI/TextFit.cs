namespace HatchLab.Engine.UI;

/// <summary>Best-fit font sizing for texts that ask for it; the renderer supplies the measuring.</summary>
public static class TextFit
{
    /// <summary>
    /// The largest whole size from <paramref name="max"/> down to <paramref name="min"/> for which <paramref name="fits"/>
    /// holds, assuming a text that fits at some size fits at every smaller one; <paramref name="min"/> when none fits.
    /// </summary>
    public static float Largest(float min, float max, Func<float, bool> fits)
    {
        ArgumentNullException.ThrowIfNull(fits);
        int lo = (int)MathF.Ceiling(MathF.Max(1, min)), hi = (int)MathF.Floor(max);
        if (hi < lo) return lo;
        if (!fits(lo)) return lo;
        // Invariant: lo fits; sizes above hi are not considered.
        while (lo < hi)
        {
            int mid = lo + (hi - lo + 1) / 2;
            if (fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The size a text is drawn at, in canvas units: the fitted size with best fit, its font size otherwise.</summary>
    public static float SizeFor(Text text, Func<float, bool> fits) =>
        text.bestFit ? Largest(text.minFontSize, text.maxFontSize, fits) : text.fontSize;
}
