/*
 * Renders the maps one after another: each pass starts a world for one map number, reads its
 * layout, saves the drawing and prints a summary with any zone overlaps. The first argument, when
 * given, replaces the default output folder.
 */
using HatchLab.Core;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.MapPictures;

// Draws every level map of the shipped content from above into DIR/MapN.png (default: docs/maps beside the content).
var content = GameContent.Open(ContentLibrary.FindDefaultRoot());
var output = args.Length > 0 ? args[0] : Path.Combine(content.Root, "..", "docs", "maps");
Directory.CreateDirectory(output);
Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
// The count of map files sets the range of numbers to draw, so three files give maps 0, 1 and 2.
int maps = ResourcesManager.CountNumbered(Path.Combine(content.Root, ResourcesManager.PATH_MAP), ResourcesManager.MAP_NAME + "*.json");
for (int map = 0; map < maps; map++)
{
    var layout = MapWorld.Read(content, map);
    var file = Path.GetFullPath(Path.Combine(output, layout.Name + ".png"));
    TopView.Draw(layout).Save(file);
    Console.WriteLine($"{file}: {layout.BuyZones.Count} buy zones, {layout.TutorialSteps.Count} tour steps, {layout.CoinPiles.Count} coin piles, {layout.QueueSlots.Count} queue slots");
    foreach (var (a, b) in layout.OverlappingZones()) Console.WriteLine($"  zones that share floor: {a} and {b}");
}
