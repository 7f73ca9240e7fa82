using System.Numerics;
using HatchLab.Core;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;
using HatchLab.UI;
using EngineText = HatchLab.Engine.UI.Text;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>
/// The texts placed in the world (price signs, the queue's count, the hatch hint, floating numbers, life bars, the
/// tour's hint boards and their key caps) measured on a 1280×720 window as the shipped cameras show them: the worker's view where the
/// level starts and with the worker at each step of the tour, and the fight's view through a whole fight. None
/// that is on screen is drawn under 12 pixels tall.
/// </summary>
public sealed class WorldTextSizeTests : IDisposable
{
    private const float Smallest = 12f;

    public void Dispose() => LaunchFlags.Development = false;

    private sealed class Tally(UiRenderer ui)
    {
        // The smallest size each text was seen at, by its kind (the object's path, numbers left out).
        public readonly SortedDictionary<string, float> Least = new(StringComparer.Ordinal);

        public void Measure(World world, Camera camera, string view)
        {
            foreach (var t in world.GetSystem<RenderRegistry>()!.Texts)
            {
                if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.A <= 0f || !t.billboard) continue;
                var at = camera.WorldToScreenPoint(t.Anchor);
                if (!OnScreen(at)) continue;
                Note(view, t.Transform, t.size * Screen.Height / (2f * at.Z * MathF.Tan(camera.VerticalFieldOfView * MathF.PI / 360f)));
            }
            var layout = world.GetOrAddSystem<UISystem>();
            layout.Refresh();
            var turn = camera.Transform.Rotation;
            float pixelsPerUnitAtOne = Screen.Height / (2f * MathF.Tan(camera.VerticalFieldOfView * MathF.PI / 360f));
            var forward = HatchLab.Engine.Mathematics.Mathx.Forward(turn);
            foreach (var canvas in layout.WorldCanvases)
            {
            // A board turned to the camera grows around its centre as the renderer draws it.
            float boost = ui.ReadableBoost(canvas, camera.Transform.Position, forward, pixelsPerUnitAtOne);
            foreach (var n in canvas.Nodes)
            {
                if (!n.IsVisible) continue;
                float canvasPixels = n.Graphic switch
                {
                    EngineText { text.Length: > 0 } text => ui.DrawnSize(text, n),
                    InputGlyph glyph => DeviceGlyphs.SmallestLabel(glyph.action, n.Rect),
                    _ => 0f,
                };
                if (canvasPixels <= 0f) continue;
                var centre = n.Rect.Center;
                var top = camera.WorldToScreenPoint(canvas.CanvasPixelToWorld(centre - new Vector2(0, canvasPixels * 0.5f), turn));
                var bottom = camera.WorldToScreenPoint(canvas.CanvasPixelToWorld(centre + new Vector2(0, canvasPixels * 0.5f), turn));
                if (!OnScreen(camera.WorldToScreenPoint(canvas.CanvasPixelToWorld(centre, turn))) || top.Z <= 0 || bottom.Z <= 0) continue;
                Note(view, n.GameObject.Transform, boost * Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y)));
            }
            }
        }

        private void Note(string view, Transform t, float pixels)
        {
            string key = view + ": " + KindOf(t);
            if (!Least.TryGetValue(key, out var least) || pixels < least) Least[key] = pixels;
        }

        private static bool OnScreen(Vector3 p) => p.Z > 0f && p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height;

        // Fighters and floating numbers come as numbered copies: "Grunt(Clone)3/Life/Amount" is one kind of text.
        private static string KindOf(Transform t)
        {
            var parts = new List<string>();
            for (var p = t; p is not null && parts.Count < 4; p = p.Parent)
                parts.Insert(0, new string(p.GameObject.Name.Where(c => !char.IsDigit(c)).ToArray()));
            return string.Join("/", parts);
        }
    }

    [Fact]
    public void No_text_placed_in_the_world_is_drawn_under_12_pixels_at_1280x720_in_the_worker_and_fight_views()
    {
        using var measured = new MeasuredGame(1280, 720);
        var ui = measured.Ui;
        var world = measured.World;
        void Step(int frames) => measured.Step(frames);
        var tally = new Tally(ui);
        var game = QvBehaviour.GAME!;
        game.state = Game.States.Playing;
        // The tour's first board has shown, the camera has hopped to it and come back to the worker.
        Step(60 * 5);
        var cam = QvBehaviour.CAM!;
        Assert.Same(cam.humanCam, cam.currentCam);
        var camera = Camera.Main!;
        tally.Measure(world, camera, "worker");

        // Each board of the tour as the worker's camera shows it with the worker in the step's zone: the rig follows
        // the worker at a fixed offset, so the camera moves by as much as the worker would.
        var worker = QvBehaviour.PLAYER!.characterControl!.Transform.Position;
        var eye = camera.Transform.Position;
        var tour = game.currentMapManager.tutoTools!;
        // Level 1's hatch hint over the incubator shows for a few seconds after the hatch: here in every view of the tour.
        foreach (var show in world.Roots.SelectMany(r => r.GetComponentsInChildren<HatchLab.Lab.HatchShow>(includeInactive: true)))
        {
            show.hint!.text = "Your creature waits in the queue";
            show.hint.GameObject.SetActive(true);
        }
        foreach (var step in tour.steps)
        {
            if (!step.canvas.IsPresent()) continue;
            foreach (var other in tour.steps) other.Disable();
            step.DisplayCanvas();
            var zone = step.Transform.Position;
            camera.Transform.Position = eye + new Vector3(zone.X - worker.X, 0f, zone.Z - worker.Z);
            tally.Measure(world, camera, "worker at " + step.GameObject.Name);
        }
        camera.Transform.Position = eye;
        // The level's fight comes after the tour has ended.
        tour.DestroyAllSteps();

        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        var fight = game.currentMapManager.fightManager!;
        for (int frames = 0; !fight.IsUnderWay && frames < 60 * 10; frames++) Step(1);
        Assert.True(fight.IsUnderWay);
        for (int frames = 0; game.state == Game.States.Playing && frames < 60 * 90; frames++)
        {
            Step(1);
            if (frames % 10 == 0 && cam.currentCam == cam.fightCam) tally.Measure(world, Camera.Main!, "fight");
        }

        // Both views had their texts: prices in the laboratory, the tour's boards and glyphs, life bars and damage numbers in the fight.
        foreach (var kind in new[] { "worker: Spots/Pump/PumpForce/BuySign", "worker at GoFight: Tutorial/GoFight/Hint/PressGlyph", "worker at WaitHatch: Spots/Incubator/IncubatorV/HatchHint", "worker at PickMoney: Tutorial/PickMoney/Hint/MoveGlyph", "fight: Grunt/Life/Amount", "fight: Game/Trash/FloatingTextDamage" })
            Assert.True(tally.Least.Keys.Any(k => k.Contains(kind)), kind + " was not measured: " + string.Join(", ", tally.Least.Keys));
        var small = tally.Least.Where(p => p.Value < Smallest - 0.01f).Select(p => $"{p.Key} {p.Value:F1} px").ToList();
        Assert.True(small.Count == 0, "Under 12 px at 1280x720:\n" + string.Join("\n", small)
            + "\n(all: " + string.Join(", ", tally.Least.Select(p => $"{p.Key} {p.Value:F1}")) + ")");
    }
}
