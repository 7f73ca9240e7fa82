/*
 * Turns a map layout into a picture by painting in layers, where later shapes cover earlier ones.
 * Draw first sizes the canvas from the layout's corners, then converts world points to pixels
 * through two local helpers, fills and outlines the shapes, and puts most of the labels on top.
 * DrawLegend finishes with a band below the map that explains the same colours, so a colour
 * changed here changes in both places.
 */
using System.Globalization;
using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.MapPictures;

/// <summary>
/// A map from above, north (+z) up and east (+x) right: floors in their own colours, walls dark, buy zones orange with
/// the price still to pay (green once bought), the tour's steps as numbered blue rings, coin piles as gold dots with
/// their coin count, the gate red, the fight button purple, the queue slots numbered, the arena outlined.
/// </summary>
public static class TopView
{
    /// <summary>
    /// Scales positions and also lengths measured in world units, such as ring radii; stroke
    /// widths, dots and label offsets are given directly in pixels and do not follow it.
    /// </summary>
    public const float PixelsPerUnit = 24f;
    private const float Margin = 1.5f;
    private const int LegendHeight = 40;

    private static readonly Color Background = Rgb(0x20, 0x24, 0x2A);
    private static readonly Color Wall = Rgb(0x4A, 0x4E, 0x56);
    private static readonly Color WallEdge = Rgb(0x15, 0x17, 0x1A);
    private static readonly Color ForSale = Rgb(0xFF, 0x8C, 0x1A);
    private static readonly Color Bought = Rgb(0x3C, 0xC8, 0x5A);
    private static readonly Color Step = Rgb(0x2F, 0x80, 0xFF);
    private static readonly Color Coin = Rgb(0xFF, 0xD0, 0x20);
    private static readonly Color GateColor = Rgb(0xE0, 0x30, 0x30);
    private static readonly Color Button = Rgb(0xB0, 0x40, 0xE0);
    private static readonly Color Slot = Rgb(0x20, 0xC0, 0xC0);
    private static readonly Color ArenaColor = Rgb(0xF0, 0xF0, 0xF0);
    private static readonly Color OtherSpot = Rgb(0xA0, 0xA0, 0xA0);
    private static readonly Color CreatureSpot = Rgb(0x30, 0x90, 0x30);
    private static readonly Color EnemySpot = Rgb(0xB0, 0x20, 0x20);
    private static readonly Color Ink = Rgb(0x10, 0x10, 0x10);
    private static readonly Color Paper = Rgb(0xFF, 0xFF, 0xFF);

    public static Canvas Draw(MapLayout layout)
    {
        // Floors, walls, buy zones and coin piles alone decide the frame; the gate, the fight
        // button, tour steps and queue slots do not widen it. At least one corner is needed, since
        // Aggregate throws on an empty list.
        var corners = layout.AllCorners().ToList();
        var min = corners.Aggregate(Vector2.Min) - new Vector2(Margin);
        var max = corners.Aggregate(Vector2.Max) + new Vector2(Margin);
        // Rounds up so a fraction of a pixel at the far edge is kept. Floors spanning 0 to 10 grow
        // to -1.5 to 11.5 with the margin, which gives 13 * 24 = 312 pixels.
        int width = (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit);
        int height = (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit);
        var canvas = new Canvas(width, height + LegendHeight, Background);
        // World z grows northward while pixel rows grow downward, so the second coordinate is
        // measured from the top edge. With min.X at -1.5 and max.Y at 11.5, the world origin lands
        // at pixel (36, 276).
        Vector2 P(Vector2 w) => new((w.X - min.X) * PixelsPerUnit, (max.Y - w.Y) * PixelsPerUnit);
        Vector2[] Poly(MapLayout.Footprint f) => f.Corners.Select(P).ToArray();

        foreach (var floor in layout.Floors) canvas.FillPolygon(Poly(floor.Area), floor.Color);
        if (layout.Arena is { } arena) canvas.StrokePolygon(Poly(arena), ArenaColor.WithAlpha(0.6f), 3f);
        foreach (var wall in layout.Walls)
        {
            // The fill is slightly transparent, so floors and the arena outline painted before it
            // still show faintly through.
            canvas.FillPolygon(Poly(wall), Wall.WithAlpha(0.9f));
            canvas.StrokePolygon(Poly(wall), WallEdge, 1.5f);
        }
        foreach (var spot in layout.Spots)
        {
            canvas.StrokePolygon(Poly(spot.Area), OtherSpot, 2f);
            canvas.Label(spot.Name.ToUpperInvariant(), P(spot.Area.Center) + new Vector2(0f, 14f), 1, Ink, OtherSpot);
        }
        foreach (var spot in layout.ArenaCreatureSpots) canvas.FillCircle(P(spot), 4f, CreatureSpot);
        foreach (var spot in layout.ArenaEnemySpots) canvas.FillCircle(P(spot), 4f, EnemySpot);

        if (layout.Gate is { } gate)
        {
            canvas.FillPolygon(Poly(gate), GateColor.WithAlpha(0.35f));
            canvas.StrokePolygon(Poly(gate), GateColor, 2.5f);
        }
        if (layout.FightButton is { } button)
        {
            canvas.FillPolygon(Poly(button), Button.WithAlpha(0.45f));
            canvas.StrokePolygon(Poly(button), Button, 2f);
        }
        for (int i = 0; i < layout.QueueSlots.Count; i++)
        {
            canvas.FillCircle(P(layout.QueueSlots[i]), 9f, Slot);
            canvas.Label(Number(i + 1), P(layout.QueueSlots[i]), 1, Ink, Slot);
        }

        foreach (var zone in layout.BuyZones)
        {
            var color = zone.Bought ? Bought : ForSale;
            canvas.FillPolygon(Poly(zone.Area), color.WithAlpha(0.3f));
            canvas.StrokePolygon(Poly(zone.Area), color, 2.5f);
        }
        for (int i = 0; i < layout.TutorialSteps.Count; i++)
            canvas.StrokePolygon(Poly(layout.TutorialSteps[i]), Step, 3f);
        foreach (var pile in layout.CoinPiles)
        {
            canvas.FillCircle(P(pile.Center), 10f, Coin);
            canvas.Label(Number(pile.Coins), P(pile.Center), 1, Ink, Coin);
        }

        // Labels last, so no shape hides them.
        foreach (var zone in layout.BuyZones)
            canvas.Label(zone.Bought ? "OK" : Number(zone.Price), P(zone.Area.Center), 2, Ink, zone.Bought ? Bought : ForSale);
        for (int i = 0; i < layout.TutorialSteps.Count; i++)
        {
            // Each step's number sits on its ring at its own angle, so steps that share a spot keep their numbers apart.
            var ring = layout.TutorialSteps[i];
            // Distance from the centre to the farthest corner, turned into pixels, so the number
            // touches the outline of a round zone and the corner circle of a box.
            float radius = ring.Corners.Max(c => Vector2.Distance(c, ring.Center)) * PixelsPerUnit;
            // Starts at 135 degrees, the upper left, and turns 72 degrees per step. Five steps
            // fill the circle, so the sixth returns to the first one's angle.
            float angle = MathF.PI * (0.75f + 0.4f * i);
            // The sine is negated because the offset is added in pixel space, where up is
            // negative.
            canvas.Label(Number(i + 1), P(ring.Center) + radius * new Vector2(MathF.Cos(angle), -MathF.Sin(angle)), 2, Paper, Step);
        }
        if (layout.Gate is { } g) canvas.Label("GATE", P(g.Center), 1, Paper, GateColor);
        if (layout.FightButton is { } b) canvas.Label("FIGHT", P(b.Center) + new Vector2(0f, 18f), 1, Paper, Button);
        // Moves the label from the centre up to the north edge and then 14 pixels back inside. An
        // arena reaching 5 units north of its centre gives -120 + 14 = -106 pixels.
        if (layout.Arena is { } a) canvas.Label("ARENA", P(a.Center) + new Vector2(0f, -(a.Corners.Max(c => c.Y) - a.Center.Y) * PixelsPerUnit + 14f), 2, Ink, ArenaColor);

        DrawLegend(canvas, layout.Name, height);
        return canvas;
    }

    /// <summary>
    /// Expects top to be the map's own pixel height, which is where the extra rows added to the
    /// canvas begin.
    /// </summary>
    private static void DrawLegend(Canvas canvas, string name, int top)
    {
        canvas.FillRect(0, top, canvas.Width, LegendHeight, Paper);
        canvas.Text(name.ToUpperInvariant(), 8, top + 6, 2, Ink);
        var keys = new (string Text, Color Color)[]
        {
            ("FOR SALE: PRICE", ForSale), ("BOUGHT", Bought), ("TOUR STEP", Step), ("COINS", Coin), ("GATE", GateColor),
            ("FIGHT BUTTON", Button), ("QUEUE SLOT", Slot), ("WALL OR PROP", Wall), ("OTHER ZONE", OtherSpot), ("ARENA: CREATURE", CreatureSpot), ("ENEMY", EnemySpot),
        };
        int x = 120, y = top + 8;
        foreach (var (text, color) in keys)
        {
            // Width of one entry: the text starts 14 pixels in, after the 10 pixel swatch, and 12
            // more separate it from the next entry.
            int w = PixelFont.MeasureWidth(text, 1) + 26;
            // Wraps before drawing when the entry, trailing gap included, would come within 4
            // pixels of the right edge; the new row starts at 120 again, to the right of where the
            // map name begins.
            if (x + w > canvas.Width - 4)
            {
                x = 120;
                y += 14;
            }
            canvas.FillRect(x, y, 10, 10, color);
            canvas.Text(text, x + 14, y + 2, 1, Ink);
            x += w;
        }
        canvas.Text("NORTH UP - 1 UNIT = " + Number((int)PixelsPerUnit) + " PX", 8, top + 26, 1, Ink);
    }

    /// <summary>
    /// The invariant culture keeps the printed numbers the same on machines with different regional
    /// settings.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Maps byte channels to the 0 to 1 range, so 0xFF becomes 1 and 0x80 about 0.502.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
