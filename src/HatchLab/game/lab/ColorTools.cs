using HatchLab.Core;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Lab;

/// <summary>
/// The fluid palette: one colour per faculty and DNA, parsed from fixed HTML colours when the game starts. Hoses,
/// screens and creature accents take their colours from here.
/// </summary>
public class ColorTools : QvBehaviour
{
    private readonly string _purpule = "#A56AFA";
    private readonly string _pink = "#da70d6";
    private readonly string _green = "#50c878";
    private readonly string _blue = "#00BAFF";
    private readonly string _grey = "#6f7381";
    private readonly string _red = "#FF1200";
    private readonly string _brown = "#FFBE7A";

    // Parsed at construction too, so a pump that asks before the palette's own start still gets its colour.
    [NonSerialized] public Color purpule, pink, green, blue, grey, red, brown;

    public ColorTools() => ParseAll();

    protected override void Start() => ParseAll();

    private void ParseAll()
    {
        purpule = Parse(_purpule);
        pink = Parse(_pink);
        green = Parse(_green);
        blue = Parse(_blue);
        grey = Parse(_grey);
        red = Parse(_red);
        brown = Parse(_brown);
    }

    private static Color Parse(string html) => Color.TryParseHex(html, out var c) ? c with { A = 1f } : Color.White;

    public Color GetFacultyTypeColor(FacultyType facultyType) => facultyType switch
    {
        FacultyType.Force => blue,
        FacultyType.Speed => green,
        FacultyType.Life => red,
        _ => grey,
    };

    public Color GetDnaTypeColor(DnaType dnaType) => dnaType switch
    {
        DnaType.Dino => brown,
        DnaType.Animal => pink,
        DnaType.Monster => purpule,
        _ => grey,
    };
}
