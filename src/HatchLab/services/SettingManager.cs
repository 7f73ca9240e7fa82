/*
 * Opens the settings panel by activating its own game object.
 */
using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>The settings panel.</summary>
public class SettingManager : Behaviour
{
    public void Show() => GameObject.SetActive(true);
}
