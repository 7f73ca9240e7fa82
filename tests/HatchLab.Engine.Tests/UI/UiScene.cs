using System.Numerics;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.UI;

/// <summary>A fresh world with a window size, and short ways to build canvases and elements in it.</summary>
internal sealed class UiScene : IDisposable
{
    public World World { get; } = World.Create();

    public UiScene(int width = 1280, int height = 720) => Screen.SetSize(width, height);

    public UISystem Layout => World.GetOrAddSystem<UISystem>();
    public UIInputSystem Input => World.GetOrAddSystem<UIInputSystem>();

    /// <summary>A screen canvas in window pixels (no scaler) unless a reference resolution is given.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null, float match = 0.5f)
    {
        var go = new GameObject(name);
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element centred on <paramref name="center"/> (window pixels of a no-scaler canvas, y down).</summary>
    public static GameObject Box(Component parent, string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<UIRect>();
        // Anchored to the parent's top-left corner with a centred pivot, so positions read as window pixels.
        r.anchorMin = r.anchorMax = new Vector2(0, 1);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = new Vector2(center.X, -center.Y);
        r.sizeDelta = size;
        return go;
    }

    public static Button Button(Component parent, string name, Vector2 center, Vector2 size)
    {
        var go = Box(parent, name, center, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Dispose() => Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
}
