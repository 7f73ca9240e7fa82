using System.Numerics;

namespace HatchLab.Engine.UI;

/// <summary>
/// Keeps the enabled canvases and lays them out: each pass solves every element's rectangle from its anchors, its
/// parents and the window size, and lists the elements of each canvas in drawing order. A pass runs after every
/// frame's LateUpdate and before every pointer event; the renderer reads <see cref="ScreenCanvases"/> (back to front)
/// and <see cref="WorldCanvases"/> after the frame, calling <see cref="Refresh"/> itself if the window changed since.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private readonly List<Canvas> _registered = new(8);
    private readonly List<Canvas> _screen = new(8);
    private readonly List<Canvas> _world = new(16);

    // Late, so tweens and game code have moved everything before the pass.

    /// <summary>Screen canvases in drawing order: lowest sorting order first, then hierarchy order.</summary>
    public IReadOnlyList<Canvas> ScreenCanvases => _screen;
    public IReadOnlyList<Canvas> WorldCanvases => _world;

    /// <summary>Counts the layout passes so far.</summary>
    public int Pass { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _registered.Remove(canvas);
        _screen.Remove(canvas);
        _world.Remove(canvas);
    }

    void IWorldSystem.LateUpdate(float deltaTime) => Refresh();

    void IWorldSystem.Shutdown()
    {
        _registered.Clear();
        _screen.Clear();
        _world.Clear();
    }

    public void Refresh()
    {
        Pass++;
        _screen.Clear();
        _world.Clear();
        for (int i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (!c.IsActiveAndEnabled) continue;
            if (IsNested(c))
            {
                c.NodeList.Clear();
                continue;
            }
            (c.IsScreenSpace ? _screen : _world).Add(c);
        }
        SortScreenCanvases();
        for (int i = 0; i < _screen.Count; i++) Layout(_screen[i]);
        for (int i = 0; i < _world.Count; i++) Layout(_world[i]);
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled) return true;
        return false;
    }

    // Insertion sort: a handful of canvases, mostly in order already, and no allocation.
    private void SortScreenCanvases()
    {
        for (int i = 1; i < _screen.Count; i++)
        {
            var c = _screen[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _screen[j]))
            {
                _screen[j + 1] = _screen[j];
                j--;
            }
            _screen[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : HierarchyOrder.Compare(a.Transform, b.Transform) < 0;

    private void Layout(Canvas canvas)
    {
        Vector2 size, origin;
        float k;
        if (canvas.IsScreenSpace)
        {
            int w = Screen.Width, h = Screen.Height;
            k = canvas.GetComponent<CanvasScaler>() is { } scaler ? scaler.ScaleFor(w, h) : 1;
            if (!(k > 0) || float.IsInfinity(k)) k = 1;
            size = new Vector2(w / k, h / k);
            origin = new Vector2(w * 0.5f, h * 0.5f);
        }
        else
        {
            float ppu = canvas.pixelsPerUnit > 0 ? canvas.pixelsPerUnit : 1;
            size = canvas.worldSize * ppu;
            origin = size * 0.5f;
            k = 1;
        }
        canvas.Size = size;
        canvas.ScaleFactor = k;
        canvas.NodeList.Clear();

        float alpha = 1;
        bool interactable = true, blocks = true;
        if (canvas.GetComponent<CanvasGroup>() is { } group) ApplyGroup(group, ref alpha, ref interactable, ref blocks);
        var frame = new Frame(origin, new Vector2(k, k), -size * 0.5f, size, alpha, interactable, blocks);
        LayoutChildren(canvas, canvas.Transform, frame, 0, -1);
    }

    /// <summary>
    /// A parent's box: its local space has its pivot at the origin, y up, and maps to pixels by
    /// pixel = (Origin.x + Scale.x * x, Origin.y - Scale.y * y).
    /// </summary>
    private readonly record struct Frame(Vector2 Origin, Vector2 Scale, Vector2 RectMin, Vector2 RectSize, float Alpha, bool Interactable, bool Blocks);

    private void LayoutChildren(Canvas canvas, Transform parent, in Frame p, int depth, int parentIndex)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;

            var r = go.GetComponent<UIRect>();
            Vector2 anchorMin = r?.anchorMin ?? Vector2.Zero, anchorMax = r?.anchorMax ?? Vector2.One;
            Vector2 pivot = r?.pivot ?? new Vector2(0.5f, 0.5f);
            Vector2 aMin = p.RectMin + anchorMin * p.RectSize;
            Vector2 aMax = p.RectMin + anchorMax * p.RectSize;
            Vector2 size = aMax - aMin + (r?.sizeDelta ?? Vector2.Zero);
            var lp = t.LocalPosition;
            Vector2 pivotPos = aMin + (aMax - aMin) * pivot + (r?.anchoredPosition ?? Vector2.Zero) + new Vector2(lp.X, lp.Y);
            var ls = t.LocalScale;
            var scale = p.Scale * new Vector2(ls.X, ls.Y);
            var origin = new Vector2(p.Origin.X + p.Scale.X * pivotPos.X, p.Origin.Y - p.Scale.Y * pivotPos.Y);
            Vector2 min = -pivot * size, max = (Vector2.One - pivot) * size;
            var rect = PixelRect.FromCorners(origin.X + scale.X * min.X, origin.Y - scale.Y * max.Y,
                                             origin.X + scale.X * max.X, origin.Y - scale.Y * min.Y);

            float alpha = p.Alpha;
            bool interactable = p.Interactable, blocks = p.Blocks;
            if (go.GetComponent<CanvasGroup>() is { } group) ApplyGroup(group, ref alpha, ref interactable, ref blocks);

            int index = canvas.NodeList.Count;
            canvas.NodeList.Add(new UINode
            {
                GameObject = go,
                Graphic = go.GetComponent<Graphic>(),
                Rect = rect,
                Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
                Alpha = alpha,
                Interactable = interactable,
                BlocksRaycasts = blocks,
                Depth = depth,
                Parent = parentIndex,
            });
            if (r is not null)
            {
                r.SolvedRect = rect;
                r.SolvedPass = Pass;
            }
            if (go.GetComponent<Selectable>() is { } selectable)
            {
                selectable.GroupInteractable = interactable;
                selectable.LastRect = rect;
                selectable.RefreshState();
            }
            var frame = new Frame(origin, scale, min, size, alpha, interactable, blocks);
            LayoutChildren(canvas, t, frame, depth + 1, index);
        }
    }

    private static void ApplyGroup(CanvasGroup g, ref float alpha, ref bool interactable, ref bool blocks)
    {
        alpha *= Math.Clamp(g.alpha, 0, 1);
        interactable &= g.interactable;
        blocks &= g.blocksRaycasts;
    }
}
