using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using Color = HatchLab.Engine.Mathematics.Color;

namespace HatchLab.Lab;

/// <summary>
/// The fluids' symbols, so that no kind is told by its colour alone: a fist for Force, a bolt for Speed, a heart for
/// Life, a molar for Dino and a horn for Monster (white with a dark outline, from content/Sprites/Fluids, drawn by
/// tools/symbols). They sit on small boards turned to the camera, on a disc of the fluid's colour.
/// </summary>
public static class FluidSymbols
{
    public const string FOLDER = "Sprites/Fluids/";
    private const float PixelsPerUnit = 100f;
    private static readonly Color Rim = new(0.12f, 0.14f, 0.22f, 1f);

    /// <summary>The symbol of a pump's fluid: its faculty's, or its DNA's for a DNA pump; null for a placebo.</summary>
    public static string? SpriteOf(FacultyType faculty, DnaType dna) => faculty switch
    {
        FacultyType.Force => FOLDER + "Force",
        FacultyType.Speed => FOLDER + "Speed",
        FacultyType.Life => FOLDER + "Life",
        FacultyType.Placebo when dna == DnaType.Dino => FOLDER + "Dino",
        FacultyType.Placebo when dna == DnaType.Monster => FOLDER + "Monster",
        _ => null,
    };

    /// <summary>A fighter's faculties one by one: two symbols for a compound faculty (SpeedForce is a bolt and a fist).</summary>
    public static FacultyType[] Parts(FacultyType faculty) => faculty switch
    {
        FacultyType.SpeedForce => [FacultyType.Speed, FacultyType.Force],
        FacultyType.SpeedLife => [FacultyType.Speed, FacultyType.Life],
        FacultyType.ForceLife => [FacultyType.Force, FacultyType.Life],
        FacultyType.Placebo => [],
        _ => [faculty],
    };

    /// <summary>
    /// A board of <paramref name="sprites"/> side by side under <paramref name="parent"/> at <paramref name="localPosition"/>,
    /// each on a disc of its colour, <paramref name="size"/> world units tall. Made once, when its owner starts.
    /// </summary>
    public static GameObject Attach(Transform parent, Vector3 localPosition, float size, IReadOnlyList<(string Sprite, Color Disc)> sprites)
    {
        var board = new GameObject("FluidSymbol");
        board.Transform.SetParent(parent, false);
        board.Transform.LocalPosition = localPosition;
        // A squashed parent (a hose plug is a flattened sphere) must not squash the board.
        var scale = parent.LossyScale;
        board.Transform.LocalScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        var canvas = board.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldSize = new Vector2(size * Math.Max(1, sprites.Count), size);
        canvas.pixelsPerUnit = PixelsPerUnit;
        canvas.faceCamera = true;
        float side = size * PixelsPerUnit, width = side * sprites.Count;
        for (int i = 0; i < sprites.Count; i++)
        {
            var cell = new Vector2(side * (i + 0.5f) - width * 0.5f, 0);
            var rim = Part(board.Transform, "Rim", cell, side, Rim, ImageShape.Circle);
            Part(rim.Transform, "Disc", Vector2.Zero, side * 0.86f, sprites[i].Disc, ImageShape.Circle);
            Part(rim.Transform, "Symbol", Vector2.Zero, side * 0.7f, Color.White, ImageShape.Rect).GetComponent<Image>()!.sprite = sprites[i].Sprite;
        }
        return board;
    }

    /// <summary>The symbol over a round logo that shows the fluid's colour (the incubator screens').</summary>
    public static void AddTo(GameObject logo, string sprite)
    {
        var symbol = new GameObject("Symbol");
        symbol.Transform.SetParent(logo.Transform, false);
        var rect = symbol.AddComponent<UIRect>();
        rect.anchorMin = new Vector2(0.16f, 0.16f);
        rect.anchorMax = new Vector2(0.84f, 0.84f);
        rect.sizeDelta = Vector2.Zero;
        var image = symbol.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
    }

    private static float Inverse(float s) => MathF.Abs(s) > 1e-4f ? 1f / s : 1f;

    private static GameObject Part(Transform parent, string name, Vector2 at, float side, Color colour, ImageShape shape)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(side, side), at);
        var image = go.AddComponent<Image>();
        image.shape = shape;
        image.color = colour;
        image.raycastTarget = false;
        return go;
    }
}
