using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// A bare Raylib-cs window drawing 400 immediate-mode cubes under a moving camera, with the game benchmark's
// window size, frame count and warm-up, so the two print comparable lines when run one after the other.
// Prints: the time from process start to the first presented frame, frames per second after the warm-up,
// and the resident memory at the end.
const int WarmUpFrames = 120;
int frames = 600, width = 1280, height = 720;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i]);
            break;
        case "--window" when i + 1 < args.Length:
            var parts = args[++i].Split('x');
            width = int.Parse(parts[0]);
            height = int.Parse(parts[1]);
            break;
        default:
            Console.Error.WriteLine("Usage: BareWindow [--frames N] [--window WxH]");
            return 2;
    }
}

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened (no display?).");
    return 1;
}

var camera = new Camera3D(new Vector3(0, 18, 22), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
var clock = new Stopwatch();
int measured = 0;
for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    if (frame == WarmUpFrames + 1) clock.Start();
    float t = frame / 60f;
    camera.Position = new Vector3(MathF.Sin(t * 0.2f) * 22, 18, MathF.Cos(t * 0.2f) * 22);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(120, 170, 220, 255));
    Raylib.BeginMode3D(camera);
    for (int z = 0; z < 20; z++)
    for (int x = 0; x < 20; x++)
    {
        var p = new Vector3(x - 9.5f, 0.5f + 0.4f * MathF.Sin(t + x * 0.3f + z * 0.2f), z - 9.5f);
        var c = new Color((byte)(60 + x * 9), (byte)(80 + z * 8), (byte)180, (byte)255);
        Raylib.DrawCube(p, 0.8f, 0.8f, 0.8f, c);
    }
    Raylib.EndMode3D();
    Raylib.DrawFPS(10, 10);
    Raylib.EndDrawing();
    if (frame == 1)
        Console.WriteLine($"bare: first-frame-ms={(DateTime.UtcNow - started).TotalMilliseconds:F0}");
    if (frame > WarmUpFrames) measured++;
}
clock.Stop();
if (measured > 0)
    Console.WriteLine($"bare: size={width}x{height} frames={measured} fps={measured / clock.Elapsed.TotalSeconds:F1} " +
        $"frame-ms={clock.Elapsed.TotalMilliseconds / measured:F2}");
Console.WriteLine($"bare: resident-mb={Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0):F0}");
Raylib.CloseWindow();
return 0;
