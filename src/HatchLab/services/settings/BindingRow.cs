using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Settings;

/// <summary>
/// One row of the controls page: the action's name and its key or button. Pressing the row waits for the next key
/// (or gamepad button) pressed, which becomes the binding; Escape keeps the old one.
/// </summary>
public class BindingRow : Behaviour
{
    public const string KEY_PRESS = "PRESS_KEY";

    public int slot;
    public Text? tAction;
    public Text? tKey;

    [NonSerialized] private string _shown = "";

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(() => InputBindings.Host?.Listen(slot));
        if (tAction.IsPresent() && InputBindings.Host is { } host && slot < host.Slots.Count) tAction!.text = Translate(host.Slots[slot].Action);
    }

    protected override void Update()
    {
        if (InputBindings.Host is not { } host || slot >= host.Slots.Count || !tKey.IsPresent()) return;
        string text = host.Listening == slot ? Translate(KEY_PRESS) : host.Slots[slot].Bound;
        if (ReferenceEquals(text, _shown) || text == _shown) return;
        _shown = text;
        tKey!.text = text;
    }

    private static string Translate(string key) =>
        BaseManager.qvManager.IsPresent() && BaseManager.qvManager!.i18nManager is { } i18n && i18n.IsPresent() ? i18n.GetString(key) : key;
}
