namespace HatchLab.Engine.UI;

/// <summary>An on/off switch: each click flips it; its check mark graphic shows only while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool isOn;
    /// <summary>The check mark, enabled while the toggle is on.</summary>
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void Awake() => ShowCheckMark();

    private void Set(bool value, bool notify)
    {
        bool changed = isOn != value;
        isOn = value;
        ShowCheckMark();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    private void ShowCheckMark()
    {
        if (graphic.IsPresent()) graphic!.Enabled = isOn;
    }

    internal override void PointerClick()
    {
        if (IsInteractable) IsOn = !isOn;
    }
}
