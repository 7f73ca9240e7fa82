using System.Collections;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Players;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Core;

/// <summary>
/// Base of every scene behaviour of the game: the registry of the six scene services, the delayed callback,
/// a destruction hook skipped while quitting, the screen scales and the on-screen keyboard.
/// </summary>
public abstract class QvBehaviour : Behaviour
{
    // One set per process: the last service created wins, nothing ever clears an entry.
    public static Game? GAME;
    public static DataManager? DATAMANAGER;
    public static ResourcesManager? RESOURCESMANAGER;
    public static QvManager? QVMANAGER;
    public static Player? PLAYER;
    public static Cam? CAM;

    public const float REFERENCE_WIDTH = 1248f;
    public const float REFERENCE_HEIGHT = 2688f;

    [NonSerialized] public bool isQuitting;
    private OnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    public Game? game { get => GAME; set => GAME = value; }
    public DataManager? dataManager { get => DATAMANAGER; set => DATAMANAGER = value; }
    public ResourcesManager? resourcesManager { get => RESOURCESMANAGER; set => RESOURCESMANAGER = value; }
    /// <summary>Filled only by the creation hook; writing it does nothing.</summary>
    public QvManager? qvManager { get => QVMANAGER; set { } }
    public Player? player { get => PLAYER; set => PLAYER = value; }
    public Cam? cam { get => CAM; set => CAM = value; }

    protected override void Awake()
    {
        if (!QVMANAGER.IsPresent()) QVMANAGER = QvManager.instance;
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting && !World.Current.IsQuitting) OnDestroyNotQuitting();
    }

    public virtual void OnDestroyNotQuitting() { }

    public bool IsInit() => GAME.IsPresent() && DATAMANAGER.IsPresent() && RESOURCESMANAGER.IsPresent() && PLAYER.IsPresent() && CAM.IsPresent();

    /// <summary>Calls <paramref name="lambda"/> once, <paramref name="delay"/> seconds later, never from inside this call.</summary>
    public void InvokeCallback(float delay, Action? lambda, bool unscaleTIme = false)
    {
        if (lambda is null)
        {
            Engine.Diagnostics.Log.Error($"InvokeCallback on {GameObject.Path} without an action; nothing will be called.");
            return;
        }
        Schedule(delay, lambda, unscaleTIme);
    }

    public float ScreenScaleW() => Screen.Width / REFERENCE_WIDTH;
    public float ScreenScaleH() => Screen.Height / REFERENCE_HEIGHT;

    public void OpenKeyboard(Action<string> action, string text, KeyboardType keyboardType = KeyboardType.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = OnScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard is null) return;
        StartRoutine(WatchKeyboard(_keyboard));
    }

    private IEnumerator WatchKeyboard(OnScreenKeyboard keyboard)
    {
        while (keyboard.Active) yield return Wait.NextFrame;
        if (keyboard.Status == KeyboardStatus.Done) _keyboardAction?.Invoke(keyboard.Text);
    }

    /// <summary>Forgets every registry entry; for tests that build one world after another.</summary>
    internal static void ClearRegistry()
    {
        GAME = null; DATAMANAGER = null; RESOURCESMANAGER = null; QVMANAGER = null; PLAYER = null; CAM = null;
    }
}
