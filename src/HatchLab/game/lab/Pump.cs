using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Ropes;
using HatchLab.Players;

namespace HatchLab.Lab;

/// <summary>
/// A machine that delivers one fluid, a faculty (Force, Speed, Life) or a DNA (Dino, Monster), through the hose whose
/// tool the worker carries to a socket. Bought coin by coin in its zone; its unlock and its remaining price are saved
/// under the entry of its kind. It drives the hose's length and the flow of fluid along it.
/// </summary>
public class Pump : BuyZone
{
    public const string ERROR_BOTH_PLACEBO = "Pump configuration error, can't DNA & faculty placebo type.";
    public const string ERROR_BOTH_SET = "Pump configuration error, can't DNA & faculty different to placebo type.";
    public const string UNLOCK_SOUND = "SpawnLaboratoryItem";
    public const float DELIVERING_FLOW = 5f;
    public const string FLUID_PART = "fluid";

    /// <summary>Home of the hose tool: it rests under this anchor while nobody carries or plugs it.</summary>
    public Transform? pumpToolTarget;
    public PumpTool? pumpTool;
    public bool isElectric;
    /// <summary>Ignored when <see cref="isElectric"/> is set.</summary>
    public bool isTesla;
    public Rope? hoseRope;
    /// <summary>The rope whose flow animates the fluid; the hose itself when not set.</summary>
    public Rope? hoseFlow;
    /// <summary>The pump's visible parts, hidden while it is locked.</summary>
    public List<GameObject> elements = new();
    public FacultyType facultyType;
    public DnaType dnaType;
    /// <summary>The floor pad of the pump's zone; it takes the fluid's colour. Optional.</summary>
    public ShapeModel? pad;
    /// <summary>Delivery factor handed to a socket on connection.</summary>
    [NotNegative] public int fluidSpeed = 1;

    private MachineSaveEntry? _facultyEntry, _dnaEntry;

    protected override string? UnlockSound => UNLOCK_SOUND;

    private Rope? Flow => hoseFlow.IsPresent() ? hoseFlow : hoseRope;

    protected override void Awake()
    {
        base.Awake();
        _facultyEntry = MachineSaveEntry.ForFaculty(facultyType, isElectric, isTesla);
        _dnaEntry = MachineSaveEntry.ForDna(dnaType);
    }

    protected override void Start()
    {
        if (facultyType == FacultyType.Placebo && dnaType == DnaType.Placebo) Log.Error(ERROR_BOTH_PLACEBO);
        if (facultyType != FacultyType.Placebo && dnaType != DnaType.Placebo) Log.Error(ERROR_BOTH_SET);
        SetFluidSpeed(0);
        TintFluid(GetFluidColor());
        MarkFluid(GetFluidColor());
        if (IsDataManagerUnlock()) SetUnlock();
        else if (cost != 0) Setlock();
        // A free pump that was never unlocked: marked bought now, shown bought from the next start on.
        else SetDataManagerUnlock();
    }

    // A bought pump hands its hose to a worker stepping onto its pad: the nozzle alone is a small target. Stepping on
    // swaps a hose carried from another pump, as walking into the nozzle does. Only stepping on counts: a worker
    // waiting on the pad is not handed the hose again each time a machine sends it home.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CHARACTER_TAG) || !IsZoneUnlocked() || !pumpTool.IsPresent() || pumpTool._isTriggerDisabled) return;
        if (other.GetComponentInParent<Character>() is not { } worker || !ReferenceEquals(pumpTool.Transform.Parent, pumpToolTarget)) return;
        worker.TakePumpTool(pumpTool);
    }

    protected override void FixedUpdate()
    {
        if (!hoseRope.IsPresent() || !pumpTool.IsPresent()) return;
        hoseRope.stretchScale = 0.8f * Vector3.Distance(Transform.Position, pumpTool.Transform.Position) + 0.5f;
    }

    /// <summary>The hose, the pad and every part named "fluid…" of the pump and its tool take the fluid's colour.</summary>
    // Where the symbols sit: on the tank's front, above the hose plug, over the pad while the pump is for sale.
    private static readonly Vector3 TankSymbolAt = new(0f, 1.05f, -0.12f), PlugSymbolAt = new(0f, 0.42f, 0f), PadSymbolAt = new(0f, 0.35f, 0f);
    private const float TankSymbolSize = 0.55f, PlugSymbolSize = 0.3f, PadSymbolSize = 0.5f;
    [NonSerialized] private GameObject? _padSymbol;

    /// <summary>The fluid's symbol beside its colour: on the tank, the hose plug and the pad.</summary>
    private void MarkFluid(Color color)
    {
        if (FluidSymbols.SpriteOf(facultyType, dnaType) is not { } sprite) return;
        (string, Color)[] symbol = [(sprite, color)];
        foreach (var element in elements)
            if (element.IsPresent()) FluidSymbols.Attach(element.Transform, TankSymbolAt, TankSymbolSize, symbol);
        if (pumpTool.IsPresent()) FluidSymbols.Attach(pumpTool.Transform, PlugSymbolAt, PlugSymbolSize, symbol);
        if (pad.IsPresent()) _padSymbol = FluidSymbols.Attach(pad.Transform, PadSymbolAt, PadSymbolSize, symbol);
    }

    private void TintFluid(Color color)
    {
        if (hoseRope.IsPresent()) hoseRope.color = color;
        if (pad.IsPresent())
            for (int i = 0; i < pad.PartCount; i++) pad.SetColor(i, color);
        foreach (var element in elements)
        {
            if (!element.IsPresent()) continue;
            foreach (var model in element.GetComponentsInChildren<ShapeModel>(includeInactive: true))
                for (int i = 0; i < model.PartCount; i++)
                    if (model.GetPart(i).name.StartsWith(FLUID_PART, StringComparison.Ordinal)) model.SetColor(i, color);
        }
    }

    public override bool IsZoneUnlocked() => IsDataManagerUnlock();

    /// <summary>A Force pump can be bought during the tutorial; the others only after it.</summary>
    public override bool CanBuy() => facultyType == FacultyType.Force || (dataManager?.IsTutorialFinished() ?? false);

    protected override void Unlock()
    {
        SetDataManagerUnlock();
        SetUnlock();
    }

    /// <summary>The socket takes this pump: the fluid starts flowing, and the socket learns the delivery factor.</summary>
    public int GetFluid()
    {
        SetFluidSpeed(DELIVERING_FLOW);
        return fluidSpeed;
    }

    public void SetFluidSpeed(int fluidSpeed) => SetFluidSpeed((float)fluidSpeed);

    private void SetFluidSpeed(float speed)
    {
        if (Flow is { } flow) flow.flowSpeed = speed;
    }

    /// <summary>The faculty's colour for a faculty pump, the DNA's colour otherwise.</summary>
    public Color GetFluidColor()
    {
        var colors = game?.colorTool ?? Palette;
        return facultyType != FacultyType.Placebo ? colors.GetFacultyTypeColor(facultyType) : colors.GetDnaTypeColor(dnaType);
    }

    // Only for pumps built without a game (tests, tools): the same palette.
    private static ColorTools Palette => _palette ??= new ColorTools();
    private static ColorTools? _palette;

    /// <summary>The fluid stops and the tool goes home, unless it is there already.</summary>
    public void ReturnPumpTool()
    {
        SetFluidSpeed(0);
        pumpTool?.SetDisconnected();
    }

    // Reads take the DNA entry for Dino and Monster, the faculty entry otherwise; writes go to both.
    protected override MachineSaveEntry? SaveEntry => _dnaEntry ?? _facultyEntry;
    protected override MachineSaveEntry? AlsoSavedTo => _dnaEntry is null ? null : _facultyEntry;

    // A pump of no kind shows a price of nothing.
    protected override int UnsavedCost => 0;

    public void SetUnlock()
    {
        ShowBought(elements);
        // The pump stands on its pad now, and its tank carries the symbol.
        if (_padSymbol.IsPresent()) _padSymbol.SetActive(false);
    }

    public void Setlock()
    {
        ShowForSale(elements);
        if (_padSymbol.IsPresent()) _padSymbol.SetActive(true);
        cost = RestoreSavedCost();
        ShowCost();
    }
}
