using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Services.I18n;

namespace HatchLab.Services.Settings;

/// <summary>One row of the settings panel's language list: the button that picks <see cref="code"/>.</summary>
public class LanguageChoice : Behaviour
{
    public string code = LanguageCodes.DEFAULT;

    public Button? Button => GetComponent<Button>();
}
