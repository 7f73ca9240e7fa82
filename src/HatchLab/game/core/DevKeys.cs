using HatchLab.Engine;

namespace HatchLab.Core;

/// <summary>Carries out the development shortcuts once per frame, on the game's own object.</summary>
public class DevKeys : QvBehaviour
{
    protected override void Update()
    {
        while (DevCommands.TryTake(out var command))
        {
            if (!LaunchFlags.Development || !GAME.IsPresent()) continue;
            switch (command)
            {
                case DevCommand.WinLevel: GAME.DevWin(); break;
                case DevCommand.LoseLevel: GAME.DevLose(); break;
                case DevCommand.StartFight: GAME.DevFight(); break;
            }
        }
    }
}
