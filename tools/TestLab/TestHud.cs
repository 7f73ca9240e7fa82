/*
 * Builds the laboratory's screen layer in code, as a tree of UI objects under one canvas. Build
 * lays out the pieces corner by corner, and the small helpers below it do the repeated work:
 * Element makes an anchored rectangle, and Panel, Image and Label put shapes and text on it. Build
 * attaches no click handlers. It hands back the fight and rename buttons, so their actions have to
 * be connected by the code that receives them.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using EngineColor = HatchLab.Engine.Mathematics.Color;

namespace HatchLab.TestLab;

/// <summary>
/// The test laboratory's screen layer, built from the engine's UI model so it goes through the same layout, input
/// and drawing as the game's menus: money counter, level bar, pause button, a rename button, the fight button, and
/// the floating joystick with its hint. Clicking the fight button (or Enter) flashes the queue's creatures; the
/// rename button opens the on-screen keyboard on a character's name.
/// </summary>
internal static class TestHud
{
    /// <summary>
    /// The two buttons whose behaviour lies outside this class; Build creates them without any
    /// action of their own.
    /// </summary>
    public sealed record Buttons(Button Fight, Button Rename);

    /// <summary>
    /// Engine colours take channels from 0 to 1, so the byte values are divided by 255; 44 becomes
    /// about 0.17.
    /// </summary>
    private static readonly EngineColor Ink = new(44 / 255f, 52 / 255f, 84 / 255f);
    /// <summary>
    /// The fourth value is alpha, 60 / 255 or about 0.24, which lets the background show through
    /// the shadows.
    /// </summary>
    private static readonly EngineColor Shade = new(20 / 255f, 30 / 255f, 60 / 255f, 60 / 255f);
    private static readonly EngineColor White = EngineColor.White;
    /// <summary>
    /// This and the next two repeat the RGB values of Life, Speed and Coin in TestPalette. They are
    /// separate copies, so a colour changed there must be changed here too.
    /// </summary>
    private static readonly EngineColor LifeRed = new(238 / 255f, 80 / 255f, 88 / 255f);
    private static readonly EngineColor SpeedGreen = new(62 / 255f, 200 / 255f, 112 / 255f);
    private static readonly EngineColor CoinYellow = new(1f, 200 / 255f, 46 / 255f);
    private static readonly EngineColor CoinDeep = new(245 / 255f, 170 / 255f, 30 / 255f);

    /// <summary>
    /// Each call creates a new root with its own canvas and a new joystick; nothing is cached or
    /// reused.
    /// </summary>
    public static Buttons Build()
    {
        var root = new GameObject("TestHud");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        // The sizes and offsets below are written for a 1280 by 720 layout.
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 1f;

        // Money, top left.
        var money = Panel(root, "Money", new Vector2(0, 1), new Vector2(200, 58), new Vector2(20, -18), White);
        // Panel returned its face, so the coin and the amount are children of the face, not of the
        // holder that carries the shadow.
        var coin = Element(money, "Coin", new Vector2(0, 0.5f), new Vector2(38, 38), new Vector2(13, 0));
        Image(coin, ImageShape.Circle, CoinYellow);
        Image(Element(coin, "Face", new Vector2(0.5f, 0.5f), new Vector2(26, 26), Vector2.Zero), ImageShape.Circle, CoinDeep);
        Label(money, "Amount", "1 250", 34, Ink, TextAnchor.MiddleLeft, new Vector2(62, 0), new Vector2(130, 50), new Vector2(0, 0.5f));

        // Level, top centre, with the fight queue's fill below.
        var level = Panel(root, "Level", new Vector2(0.5f, 1), new Vector2(260, 66), new Vector2(0, -18), White);
        Label(level, "Title", "LEVEL 3", 28, Ink, TextAnchor.MiddleCenter, new Vector2(0, -6), new Vector2(240, 36), new Vector2(0.5f, 1));
        var bar = Element(level, "Bar", new Vector2(0.5f, 0), new Vector2(216, 10), new Vector2(0, 10));
        var track = Image(bar, ImageShape.RoundedRect, new EngineColor(222 / 255f, 230 / 255f, 242 / 255f));
        track.cornerRadius = 5;
        var fill = Element(bar, "Fill", new Vector2(0, 0.5f), new Vector2(0, 10), Vector2.Zero);
        var fillRect = fill.GetComponent<UIRect>()!;
        // Replaces the rectangle Element has just set. Anchors from (0, 0) to (0.62, 1) with no
        // extra size make the fill span 62% of the 216-wide bar, about 134, at full height.
        fillRect.anchorMin = new Vector2(0, 0);
        fillRect.anchorMax = new Vector2(0.62f, 1);
        fillRect.sizeDelta = Vector2.Zero;
        var fillImage = Image(fill, ImageShape.RoundedRect, SpeedGreen);
        fillImage.cornerRadius = 5;
        var slider = bar.AddComponent<Slider>();
        // The bar only shows progress, so the player must not be able to drag it.
        slider.interactable = false;
        slider.fillImage = fillImage;
        // Must agree with the 0.62 in the fill's right anchor above, and sets the value without
        // raising a change event.
        slider.SetValueWithoutNotify(0.62f);

        // Round pause button, top right.
        var pause = Element(root, "Pause", new Vector2(1, 1), new Vector2(56, 56), new Vector2(-24, -19));
        // The shadow reaches 4 units below the face, and with raycasts off it takes no pointer
        // hits there.
        Image(Element(pause, "Shade", new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, -4)), ImageShape.Circle, Shade).raycastTarget = false;
        var pauseFace = Image(Element(pause, "Face", new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero), ImageShape.Circle, White);
        // The bars are centred at -6.5 and 6.5. Each is 7 wide, so their inner edges lie at -3 and
        // 3, leaving a gap of 6.
        for (int i = 0; i < 2; i++)
        {
            var barImage = Image(Element(pause, "Bar" + i, new Vector2(0.5f, 0.5f), new Vector2(7, 22), new Vector2(-6.5f + i * 13f, 0)), ImageShape.RoundedRect, Ink);
            barImage.cornerRadius = 3.5f;
            barImage.raycastTarget = false;
        }
        var pauseButton = pause.AddComponent<Button>();
        pauseButton.back = true;
        pauseButton.targetGraphic = pauseFace;

        // Round rename button under it: "Aa" for typing.
        var rename = Element(root, "Rename", new Vector2(1, 1), new Vector2(56, 56), new Vector2(-24, -87));
        Image(Element(rename, "Shade", new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, -4)), ImageShape.Circle, Shade).raycastTarget = false;
        var renameFace = Image(Element(rename, "Face", new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero), ImageShape.Circle, White);
        Label(rename, "Text", "Aa", 24, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(50, 40), new Vector2(0.5f, 0.5f));
        var renameButton = rename.AddComponent<Button>();
        renameButton.targetGraphic = renameFace;

        // The fight button, bottom right.
        var fight = Element(root, "Fight", new Vector2(1, 0), new Vector2(240, 84), new Vector2(-30, 34));
        // Darkened to 70% of the face colour and set 8 lower, so a strip shows under the face like
        // the button's thick edge.
        var fightShade = Image(Element(fight, "Shade", new Vector2(0.5f, 0.5f), new Vector2(240, 84), new Vector2(0, -8)), ImageShape.RoundedRect,
            new EngineColor(LifeRed.R * 0.7f, LifeRed.G * 0.7f, LifeRed.B * 0.7f));
        fightShade.cornerRadius = 28;
        fightShade.raycastTarget = false;
        var face = Element(fight, "Face", new Vector2(0.5f, 0.5f), new Vector2(240, 84), Vector2.Zero);
        var faceImage = Image(face, ImageShape.RoundedRect, LifeRed);
        faceImage.cornerRadius = 28;
        var gloss = Image(Element(face, "Gloss", new Vector2(0.5f, 1), new Vector2(220, 30), new Vector2(0, -8)), ImageShape.RoundedRect, White.WithAlpha(0.16f));
        gloss.cornerRadius = 15;
        gloss.raycastTarget = false;
        Label(face, "Text", "▶ FIGHT", 38, White, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(220, 70), new Vector2(0.5f, 0.5f));
        // The button component sits on the parent, while the graphic it drives is the Face child.
        var fightButton = fight.AddComponent<Button>();
        fightButton.primary = true;
        fightButton.targetGraphic = faceImage;

        // Created without a parent, so it is not part of the TestHud tree, and moving or removing
        // that root does not carry it along.
        var stick = new GameObject("Joystick").AddComponent<Joystick>();
        stick.hintAnchor = new Vector2(0.5f, 0.86f);
        return new Buttons(fightButton, renameButton);
    }

    /// <summary>
    /// Anchor is a fraction of the parent with y pointing up, and position is an offset from it,
    /// which is why pieces at the top take a negative y.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UIRect>().Place(anchor, size, position);
        return go;
    }

    /// <summary>
    /// The shadow is added before the face and sits 5 lower. The face has the holder's size and no
    /// offset, so content anchored to the returned face lines up with the whole panel.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, EngineColor colour)
    {
        var holder = Element(parent, name, anchor, size, position);
        var shade = Image(Element(holder, "Shade", new Vector2(0.5f, 0.5f), size, new Vector2(0, -5)), ImageShape.RoundedRect, Shade);
        shade.cornerRadius = 22;
        var face = Element(holder, "Face", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Image(face, ImageShape.RoundedRect, colour).cornerRadius = 22;
        return face;
    }

    /// <summary>
    /// Returns the component so that callers can go on to set the corner radius or turn off
    /// raycasts.
    /// </summary>
    private static Image Image(GameObject on, ImageShape shape, EngineColor colour)
    {
        var image = on.AddComponent<Image>();
        image.shape = shape;
        image.color = colour;
        return image;
    }

    /// <summary>
    /// Takes position, box, anchor, whereas Element takes anchor, size, position. All are Vector2,
    /// so a mix-up still compiles. Wrapping is off, so the box does not break long text into lines.
    /// </summary>
    private static void Label(GameObject parent, string name, string text, float size, EngineColor colour, TextAnchor alignment,
        Vector2 position, Vector2 box, Vector2 anchor)
    {
        var t = Element(parent, name, anchor, box, position).AddComponent<HatchLab.Engine.UI.Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = alignment;
        t.bold = true;
        t.wrap = false;
    }
}
