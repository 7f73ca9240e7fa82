using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;

namespace HatchLab.Lab;

/// <summary>
/// The display above one socket of an incubator: a growth bar filled in the colour of the fluid plugged below, and
/// the logo of that fluid's faculty or DNA.
/// </summary>
public class IncubatorScreen : QvBehaviour
{
    /// <summary>Growth bar; the incubator writes 0 to 100.</summary>
    public Slider? sSlideProgression;
    /// <summary>The bar's fill, in the plugged fluid's colour.</summary>
    public Image? iFill;
    public FacultyType facultyType;
    public GameObject? forceFacultyTypeLogo, speedFacultyTypeLogo, lifeFacultyTypeLogo;
    public DnaType dnaType;
    public GameObject? dinoDnaTypeLogo, monsterDnaTypeLogo;

    protected override void Start()
    {
        // Each logo shows its fluid's symbol over its colour.
        AddSymbol(forceFacultyTypeLogo, FacultyType.Force, DnaType.Placebo);
        AddSymbol(speedFacultyTypeLogo, FacultyType.Speed, DnaType.Placebo);
        AddSymbol(lifeFacultyTypeLogo, FacultyType.Life, DnaType.Placebo);
        AddSymbol(dinoDnaTypeLogo, FacultyType.Placebo, DnaType.Dino);
        AddSymbol(monsterDnaTypeLogo, FacultyType.Placebo, DnaType.Monster);
        HidefacultyTypeLogo();
    }

    private static void AddSymbol(GameObject? logo, FacultyType faculty, DnaType dna)
    {
        if (logo.IsPresent() && FluidSymbols.SpriteOf(faculty, dna) is { } sprite) FluidSymbols.AddTo(logo!, sprite);
    }

    /// <summary>Bar back to 0 and no logo; the fill keeps its colour until the next pump recolours it.</summary>
    public void Clean()
    {
        SetBar(0f);
        HidefacultyTypeLogo();
    }

    public void HidefacultyTypeLogo()
    {
        Show(forceFacultyTypeLogo, false);
        Show(speedFacultyTypeLogo, false);
        Show(lifeFacultyTypeLogo, false);
        Show(dinoDnaTypeLogo, false);
        Show(monsterDnaTypeLogo, false);
    }

    /// <summary>One logo for the plugged fluid: its faculty, or its DNA for a DNA pump (Dino, Monster); none for any other pair.</summary>
    public void SetfacultyTypeLogo()
    {
        HidefacultyTypeLogo();
        var logo = facultyType switch
        {
            FacultyType.Force => forceFacultyTypeLogo,
            FacultyType.Speed => speedFacultyTypeLogo,
            FacultyType.Life => lifeFacultyTypeLogo,
            FacultyType.Placebo when dnaType == DnaType.Monster => monsterDnaTypeLogo,
            FacultyType.Placebo when dnaType == DnaType.Dino => dinoDnaTypeLogo,
            _ => null,
        };
        Show(logo, true);
    }

    public void UpdateFetusLoad(float value) => SetBar(value);

    public void UpdateConnectLoad(float value) => SetBar(value);

    public void SetLoadColor(Color color)
    {
        if (iFill.IsPresent()) iFill.color = color;
    }

    public void UpdateVisual(FacultyType facultyType, DnaType dnaType)
    {
        this.facultyType = facultyType;
        this.dnaType = dnaType;
        SetfacultyTypeLogo();
    }

    private void SetBar(float value)
    {
        if (sSlideProgression.IsPresent()) sSlideProgression.Value = value;
    }

    private static void Show(GameObject? logo, bool visible)
    {
        if (logo.IsPresent()) logo.SetActive(visible);
    }
}
