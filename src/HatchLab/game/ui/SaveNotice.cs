using HatchLab.Engine;
using HatchLab.Engine.Storage;

namespace HatchLab.UI;

/// <summary>
/// Tells the player, for as long as it lasts, that progress cannot be saved: the save folder takes new files but the
/// preferences cannot be replaced. The log holds the reason; the game carries on and exits with an error at quit.
/// </summary>
public class SaveNotice : Behaviour
{
    public GameObject? notice;

    protected override void Update()
    {
        bool cannotSave = Prefs.IsOpen && Prefs.Store.CannotSave;
        if (notice.IsPresent() && notice.ActiveSelf != cannotSave) notice.SetActive(cannotSave);
    }
}
