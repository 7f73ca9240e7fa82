namespace HatchLab.Engine;

/// <summary>The size of the window the game is drawn in, in pixels. The host keeps it current; headless runs keep the default.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A screen needs a positive size.");
        Width = width;
        Height = height;
    }
}
