using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.UI;

/// <summary>
/// Level 1's guided tour: runs its steps in order, one active at a time, and once the last step's turn is over marks
/// the tour finished in the save and removes itself. A finished tour removes itself as soon as it starts.
/// </summary>
public class TutoTools : QvBehaviour
{
    public List<TutoStepTools> steps = new();
    /// <summary>The objects a designer keeps outside the tour (kept for the scene's authors).</summary>
    public List<GameObject> elementsOutsideTutorial = new();

    [NonSerialized] public int currentTutorialStep;
    [NonSerialized] private bool _begun;

    /// <summary>What the steps' hint boards keep clear of on screen; set when the tour runs.</summary>
    [NonSerialized] public HintKeepOut? KeepOut;

    protected override void Start()
    {
        if (dataManager!.IsTutorialFinished() || dataManager.GetLevel() > 1)
        {
            RemoveTour();
            return;
        }
        // The flag is also set when level 2 begins: a tour left half done on level 1 goes then.
        if (game is { } g) g.onStateChanged += OnStateChanged;
        currentTutorialStep = 0;
        KeepOut = KeepOutOfScene();
        HideAllSteps();
        // Under the home screen nobody would see the first hint: the tour begins with the level.
        if (game is not { state: Game.States.Home }) BeginTour();
    }

    private void BeginTour()
    {
        _begun = true;
        ProcessTutorial();
    }

    protected override void OnDestroy()
    {
        if (game is { } g)
        {
            g.onStateChanged -= OnStateChanged;
            // The machines' directory must not keep pointing at a tour that is gone.
            if (g.currentMapManager is { } machines && machines.tutoTools == this) machines.tutoTools = null;
        }
        base.OnDestroy();
    }

    private void OnStateChanged(Game.States state)
    {
        // The tour belongs to level 1; the game marks it finished as level 2 begins, just after this report.
        if (state != Game.States.Playing || GameObject.IsDestroyed) return;
        if (dataManager!.IsTutorialFinished() || dataManager.GetLevel() > 1) RemoveTour();
        else if (!_begun) BeginTour();
    }

    public void NextStep()
    {
        int old = currentTutorialStep;
        currentTutorialStep = old + 1;
        ProcessTutorial();
        if (currentTutorialStep != steps.Count - 1) return;
        // The last step is shown but not waited for: the tour ends on its own once the camera has been there.
        InvokeCallback(steps[currentTutorialStep].timeBeforeHumanCam, () =>
        {
            dataManager!.SetTutorialFinished();
            cam?.SwitchToHuman();
            if (!GameObject.IsDestroyed) Destroy(GameObject);
        });
    }

    public void ProcessTutorial()
    {
        if (dataManager!.IsTutorialFinished())
        {
            RemoveTour();
            return;
        }
        if (currentTutorialStep < steps.Count) steps[currentTutorialStep].Enable();
    }

    private void RemoveTour()
    {
        // A tour removed mid-step (a level won early) must not leave the view on a step that is gone.
        if (cam is { } rig && rig.currentCam is { } shot && ReferenceEquals(shot, rig.tutoCam)) rig.SwitchToHuman();
        DestroyAllSteps();
        Destroy(GameObject);
    }

    public void HideAllSteps()
    {
        foreach (var step in steps) step.Disable();
    }

    public void DestroyAllSteps()
    {
        foreach (var step in steps)
            if (step.IsPresent()) Destroy(step.GameObject);
    }

    /// <summary>The HUD's top row, the banner and every price sign of the scene, found once when the tour runs.</summary>
    private HintKeepOut KeepOutOfScene()
    {
        var top = new List<HatchLab.Engine.UI.UIRect>(3);
        if (game.IsPresent() && game.menuGame.IsPresent())
        {
            var hud = game.menuGame;
            // The money's pill, not its text alone.
            foreach (var element in new[] { hud.bBack?.Transform, hud.bSetting?.Transform, hud.tMoney?.Transform.Parent })
                if (element.IsPresent() && element.GameObject.GetComponent<HatchLab.Engine.UI.UIRect>() is { } rect) top.Add(rect);
        }
        var banner = qvManager.IsPresent() ? qvManager.adsManager?.network?.bannerStrip : null;
        var zones = new List<HatchLab.Players.BuyZone>(16);
        World.Current.GetComponentsInScene(zones, includeInactive: true);
        var signs = zones.Where(z => z.tCost.IsPresent()).Select(z => z.tCost!);
        return new HintKeepOut(top, banner, signs);
    }

    /// <summary>The step now waiting for the worker, or null once the tour has run through.</summary>
    public TutoStepTools? CurrentStep => currentTutorialStep < steps.Count ? steps[currentTutorialStep] : null;
}
