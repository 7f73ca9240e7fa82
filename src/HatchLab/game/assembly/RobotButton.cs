using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;

namespace HatchLab.Assembly;

/// <summary>The builder's floor button: stepping on it shows the robot's stats and the build panel; stepping off closes them.</summary>
public class RobotButton : QvBehaviour
{
    public const string CHARACTER_TAG = "Character";
    public const float READY_Y = -0.2f;
    public const float RESET_Y = -0.3f;
    public const float CAP_DURATION = 0.25f;

    public Transform? buttonTransform;
    public RobotBuilder? robotBuilder;
    [NonSerialized] public bool isActive;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CHARACTER_TAG) && isActive) DisplayRobotStats();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(CHARACTER_TAG)) HideRobotStats();
    }

    public void DisplayRobotStats()
    {
        game?.menuGame?.DisplayRobotBuildButton();
        cam?.SwitchToRobotBuildCam();
        robotBuilder?.ShowStats();
    }

    /// <summary>Always closes the panel and gives the camera back to the worker, even on an inactive button.</summary>
    public void HideRobotStats()
    {
        game?.menuGame?.RemoveRobotBuildButton(false);
        cam?.SwitchToHuman();
        robotBuilder?.HideStats();
    }

    public void ReadyButton()
    {
        isActive = true;
        MoveCap(READY_Y);
    }

    public void ResetButton()
    {
        isActive = false;
        MoveCap(RESET_Y);
        game?.menuGame?.HideUi();
    }

    private void MoveCap(float y)
    {
        if (buttonTransform.IsPresent()) buttonTransform.TweenLocalMoveY(y, CAP_DURATION);
    }
}
