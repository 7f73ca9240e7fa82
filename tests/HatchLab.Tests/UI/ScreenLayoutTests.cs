/*
 * Boots the shipped game once for each window shape, walks it through the home, HUD, win and lose
 * screens and compares the rectangles of their elements. Part and Rect turn a shown element into a
 * named box, and Check demands that the boxes lie inside the window, or inside a card, without
 * overlapping. Settle has to run between a change of screen and its measurement, so that the
 * layout is at rest. The window size is shared static state, so it is put back in a finally block.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

/// <summary>
/// The shipped screens laid out at the window shapes players use: the elements of each screen (and each HUD panel
/// with the HUD's permanent ones) stay on screen, clear of each other and of the banner at the bottom.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },   // 16:9
        { 1280, 800 },   // 16:10, the handheld PCs' screen
        { 960, 720 },    // 4:3
        { 1680, 720 },   // 21:9
        { 720, 1280 },   // portrait 9:16
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Home_win_lose_and_every_HUD_panel_keep_their_elements_apart_and_on_screen(int width, int height)
    {
        // Set before the game is built, so that the scene is laid out for this window from its
        // first step.
        Screen.SetSize(width, height);
        try
        {
            using var shipped = new ShippedGame(seed: 1);
            var game = QvBehaviour.GAME!;
            var banner = Find("BannerStrip");
            Assert.NotNull(banner);

            Settle(shipped);
            Assert.Equal(Game.States.Home, game.state);
            Check("home", [Part(game.menuHome, "Title"), Part(game.menuHome, "Level"), Part(game.menuHome, "Play"), Part(game.menuHome, "Setting"), Rect("banner", banner)]);

            game.state = Game.States.Playing;
            Settle(shipped);
            var hud = game.menuGame;
            (string Name, Box Rect)[] corners = [Part(hud, "Back"), Part(hud, "Money"), Part(hud, "Setting"), Rect("banner", banner)];
            // Kept as delegates so that a panel opens only inside the loop, after HideUi has
            // cleared the one before; each is then measured alone with the corner elements.
            var panels = new (string Name, Action Open)[]
            {
                ("UpgradeFightZone", hud.DisplayUIUpgradePrepareFightZone),
                ("FightButton", hud.DisplayFightButton),
                ("Assistant", () => hud.DisplayAssistanteUi(3)),
                ("Computer", hud.DisplayComputeurUi),
            };
            foreach (var (name, open) in panels)
            {
                hud.HideUi();
                Settle(shipped);
                open();
                Settle(shipped);
                Check("HUD with " + name, [.. corners, Part(hud, name)]);
            }
            hud.HideUi();
            hud.DisplayRobotBuildButton();
            Settle(shipped, seconds: 2f);
            var stats = Rect("robot stats", hud.uIRobotStatsPanel!.GameObject);
            Check("HUD with the robot panel", [.. corners, stats]);

            game.Win();
            Settle(shipped);
            var card = Part(game.menuWin, "Card");
            Check("win", [card, Rect("banner", banner)]);
            // The card's contents get a check of their own, bounded by the card. In one list with
            // the card they would be reported as overlapping it.
            Check("win card", [Part(game.menuWin, "Title"), Part(game.menuWin, "Level"), Part(game.menuWin, "Earned"), Part(game.menuWin, "Next")], within: card.Rect);

            // Next leads into another running level, so that the loss below also starts from
            // Playing.
            Assert.True(game.menuWin.bNext.Click());
            Settle(shipped);
            Assert.Equal(Game.States.Playing, game.state);
            game.Lose();
            Settle(shipped);
            card = Part(game.menuLose, "Card");
            Check("lose", [card, Rect("banner", banner)]);
            Check("lose card", [Part(game.menuLose, "Title"), Part(game.menuLose, "Retry")], within: card.Rect);
        }
        finally
        {
            Screen.SetSize(1280, 720);
        }
    }

    /// <summary>
    /// Edges in window pixels with Y growing downwards, so Top is the smaller number.
    /// </summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        /// <summary>
        /// Boxes meet only if they overlap by more than half a pixel on both axes, so touching or
        /// rounded edges pass. With Right at 100, a neighbour whose Left is 99.6 is clear and one
        /// at 99.4 meets it.
        /// </summary>
        public bool Meets(Box o) => Left < o.Right - 0.5f && o.Left < Right - 0.5f && Top < o.Bottom - 0.5f && o.Top < Bottom - 0.5f;

        /// <summary>
        /// Allows half a pixel of overhang on each side: in a window starting at 0, a Left of -0.4
        /// is held and -0.6 is not.
        /// </summary>
        public bool Holds(Box o) => o.Left >= Left - 0.5f && o.Right <= Right + 0.5f && o.Top >= Top - 0.5f && o.Bottom <= Bottom + 0.5f;

        public override string ToString() => $"({Left:F0},{Top:F0})-({Right:F0},{Bottom:F0})";
    }

    /// <summary>
    /// Counts 60 steps to the second; the cast drops any fraction of a step.
    /// </summary>
    private static void Settle(ShippedGame shipped, float seconds = 1f) => shipped.Step((int)(seconds * 60));

    private static (string Name, Box Rect) Part(AMenu menu, string child)
    {
        var t = menu.Transform.Find(child);
        Assert.True(t is not null, $"{menu.GameObject.Name} has no {child}");
        return Rect(menu.GameObject.Name + "/" + child, t.GameObject);
    }

    private static (string Name, Box Rect) Rect(string name, GameObject element)
    {
        // A hidden element fails here by name instead of being measured with a rectangle nobody
        // sees.
        Assert.True(element.ActiveInHierarchy, $"{name} is not shown");
        var r = element.GetComponent<UIRect>()!.SolvedRect;
        return (name, new Box(r.Left, r.Top, r.Right, r.Bottom));
    }

    /// <summary>
    /// Takes the window as the outer box unless a card is given. Starting j at i + 1 compares each
    /// pair once and no box with itself: five parts make ten pairs.
    /// </summary>
    private static void Check(string screen, (string Name, Box Rect)[] parts, Box? within = null)
    {
        var window = within ?? new Box(0, 0, Screen.Width, Screen.Height);
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.True(window.Holds(parts[i].Rect), $"{screen} at {Screen.Width}x{Screen.Height}: {parts[i].Name} {parts[i].Rect} leaves {window}");
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].Rect.Meets(parts[j].Rect),
                    $"{screen} at {Screen.Width}x{Screen.Height}: {parts[i].Name} {parts[i].Rect} meets {parts[j].Name} {parts[j].Rect}");
        }
    }

    /// <summary>
    /// Searches the roots of the current world in order and returns the first match, or null.
    /// Inactive objects are found as well, so a caller must check visibility itself.
    /// </summary>
    private static GameObject? Find(string name)
    {
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed) continue;
            var found = FindBelow(root.Transform, name);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Depth first, testing a node before its children, so a parent wins over a descendant of the
    /// same name.
    /// </summary>
    private static Transform? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBelow(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
