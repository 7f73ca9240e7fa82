/*
 * Builds a screen HUD and a grid of world-space boards once, then changes their values frame by
 * frame. The constructor creates the objects through Element and Bar, and keeps only the money
 * text and the sliders that Animate will write to. Animate derives its values from the frame
 * number alone, so the same frame gives the same picture. The money labels are shared: the HUD
 * cycles through them and the price signs take theirs by board index.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;

namespace HatchLab.Bench.Scenes;

/// <summary>
/// The interface of a busy laboratory: one scaled screen canvas holding a HUD of about a hundred elements (money bar,
/// buttons, an upgrade list with bars) and world canvases over the floor, price signs and life bars alternately.
/// </summary>
public sealed class HudScene
{
    private readonly List<Slider> _lifeBars = new();
    private readonly List<Slider> _upgradeBars = new();
    private readonly Text _money;
    // Money labels made up front: the game formats a text when the value changes, which the frame loop does not measure.
    private readonly string[] _moneyLabels = new string[100];

    /// <summary>Elements under the screen canvas.</summary>
    public int ScreenElements { get; private set; }

    /// <summary>
    /// Up to 100 world canvases fit, because a price sign on an even board i shows _moneyLabels[i]
    /// and that array has 100 entries.
    /// </summary>
    public HudScene(int worldCanvases)
    {
        // Labels run from "$0" to "$2475" in steps of 25.
        for (int i = 0; i < _moneyLabels.Length; i++) _moneyLabels[i] = "$" + (i * 25);

        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = canvasObject.Transform;

        var top = Element(root, "TopBar", new Vector2(0.5f, 1), new Vector2(1000, 140));
        top.AddComponent<Panel>().color = new Color(0, 0, 0, 0.5f);
        Element(top.Transform, "MoneyIcon", new Vector2(0, 0.5f), new Vector2(100, 100)).AddComponent<Image>().sprite = "Coin";
        _money = Element(top.Transform, "Money", new Vector2(0.3f, 0.5f), new Vector2(300, 100)).AddComponent<Text>();
        _money.text = _moneyLabels[0];
        Element(top.Transform, "Level", new Vector2(0.7f, 0.5f), new Vector2(300, 100)).AddComponent<Text>().text = "Level 1";

        for (int i = 0; i < 8; i++)
        {
            // Buttons 0 to 3 take anchor x 0 and the rest x 1, with y going from 0.3 to 0.6 in
            // both columns; button 5 gets (1, 0.4).
            var b = Element(root, "Button" + i, new Vector2(i < 4 ? 0 : 1, 0.3f + i % 4 * 0.1f), new Vector2(160, 160));
            b.AddComponent<Image>().shape = ImageShape.Circle;
            b.AddComponent<Button>();
            Element(b.Transform, "Label", new Vector2(0.5f, 0), new Vector2(160, 40)).AddComponent<Text>().text = "Go";
        }

        var list = Element(root, "Upgrades", new Vector2(0.5f, 0.5f), new Vector2(800, 1200));
        list.AddComponent<Panel>();
        for (int i = 0; i < 16; i++)
        {
            // The half step centres a row in its sixteenth of the list: row 0 gets y 0.96875 and
            // row 15 gets 0.03125.
            var row = Element(list.Transform, "Row" + i, new Vector2(0.5f, 1 - (i + 0.5f) / 16), new Vector2(760, 80));
            row.AddComponent<Image>().color = new Color(1, 1, 1, 0.2f);
            Element(row.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(70, 70)).AddComponent<Image>().sprite = "Upgrade";
            Element(row.Transform, "Name", new Vector2(0.35f, 0.5f), new Vector2(300, 70)).AddComponent<Text>().text = "Upgrade " + i;
            _upgradeBars.Add(Bar(row.Transform, new Vector2(0.8f, 0.5f), new Vector2(220, 30)));
        }
        // Counted once, when the HUD is complete: 4 for the top bar, 16 for the buttons and 81 for
        // the upgrade list make 101. Elements added later would not show in it.
        ScreenElements = Count(root);

        for (int i = 0; i < worldCanvases; i++)
        {
            var board = new GameObject(i % 2 == 0 ? "PriceSign" + i : "LifeBar" + i);
            // Six boards to a row, 6 units apart; the integer division picks the row, so board 7
            // stands at x -9, z -6.
            board.Transform.Position = new Vector3(i % 6 * 6f - 15f, 2.5f, i / 6 * 6f - 12f);
            var canvas = board.AddComponent<Canvas>();
            canvas.renderMode = CanvasRenderMode.WorldSpace;
            canvas.worldSize = new Vector2(1.6f, 0.5f);
            canvas.faceCamera = true;
            if (i % 2 == 0)
            {
                var back = Element(board.Transform, "Back", new Vector2(0.5f, 0.5f), new Vector2(160, 50));
                back.AddComponent<Panel>();
                Element(back.Transform, "Icon", new Vector2(0.15f, 0.5f), new Vector2(40, 40)).AddComponent<Image>().sprite = "Coin";
                Element(back.Transform, "Price", new Vector2(0.6f, 0.5f), new Vector2(100, 50)).AddComponent<Text>().text = _moneyLabels[i];
            }
            else
            {
                _lifeBars.Add(Bar(board.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 24)));
            }
        }
    }

    /// <summary>Drains and refills the life bars, fills the upgrade bars and counts the money up now and then.</summary>
    public void Animate(int frame)
    {
        // A life bar climbs from 0 to 119/120 and then drops back to 0, every 120 frames. The
        // offset of 17 frames per bar keeps neighbours out of step: at frame 110, bar 0 shows
        // 110/120 and bar 1 shows 7/120.
        for (int i = 0; i < _lifeBars.Count; i++) _lifeBars[i].Value = (frame + i * 17) % 120 / 120f;
        for (int i = 0; i < _upgradeBars.Count; i++) _upgradeBars[i].Value = (frame + i * 29) % 300 / 300f;
        // The text changes on every tenth frame only and starts over after 1000 frames; frame 250
        // shows label 25, "$625". The frame number must not be negative, or the index would be
        // too.
        if (frame % 10 == 0) _money.text = _moneyLabels[frame / 10 % _moneyLabels.Length];
    }

    private static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<UIRect>().Place(anchor, size, pivotPoint: new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>
    /// Makes two elements, a dark background and a green fill of the same size as its child. The
    /// slider sits on the background and is given the fill's image, so setting Value is all a
    /// caller has to do.
    /// </summary>
    private static Slider Bar(Transform parent, Vector2 anchor, Vector2 size)
    {
        var bar = Element(parent, "Bar", anchor, size);
        bar.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f);
        var fill = Element(bar.Transform, "Fill", new Vector2(0.5f, 0.5f), size);
        var image = fill.AddComponent<Image>();
        image.color = Color.Green;
        image.fillMethod = FillMethod.Horizontal;
        var slider = bar.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillImage = image;
        return slider;
    }

    /// <summary>
    /// Counts the descendants at every depth but not t itself, so the canvas object is left out of
    /// the total.
    /// </summary>
    private static int Count(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) n += 1 + Count(t.GetChild(i));
        return n;
    }
}
