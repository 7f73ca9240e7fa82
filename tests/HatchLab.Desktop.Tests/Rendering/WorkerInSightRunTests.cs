using System.Text.Json.Nodes;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>The worker kept in sight in a real window: a machine in front of him shows him through it.</summary>
public sealed class WorkerInSightRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-insight-" + Guid.NewGuid().ToString("N"));

    public WorkerInSightRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_black_block_between_the_camera_and_the_worker_shows_his_pale_silhouette()
    {
        AppProcess.SkipWithoutXvfb();
        // A black block stands just south of the worker's start, between him and the camera, hiding his body.
        var content = AppProcess.CopyOfShippedContent(_folder);
        var mapPath = Path.Combine(content, "Maps", "Map0.json");
        var map = JsonNode.Parse(File.ReadAllText(mapPath))!;
        map["children"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "Block", "position": [0, 1.0, -1.0],
              "components": [ { "type": "ShapeModel", "parts": [ { "shape": "Box", "position": [0, 0, 0], "scale": [2.5, 2.0, 0.3], "color": "#000000" } ] } ] }
            """));
        File.WriteAllText(mapPath, map.ToJsonString());
        var shot = Path.Combine(_folder, "frame.png");

        var result = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--no-msaa", "--content", content, "--save-dir", Path.Combine(_folder, "save")],
            underXvfb: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        var image = PngReader.Read(shot);
        // The home screen frames the worker in the middle; below his head the block covers his body.
        int bluish = 0, black = 0;
        for (int y = 420; y < 500; y++)
            for (int x = 580; x < 700; x++)
            {
                uint p = image.Pixels[y * image.Width + x];
                int r = (int)(p >> 16 & 255), g = (int)(p >> 8 & 255), b = (int)(p & 255);
                if (b > 80 && b > r + 25) bluish++;
                if (r + g + b < 20) black++;
            }
        Assert.True(black > 500, $"the block is not where the test expects it: {black} black pixels");
        Assert.True(bluish > 1000, $"no silhouette through the block: {bluish} bluish pixels");
    }
}
