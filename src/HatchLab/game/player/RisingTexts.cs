using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>
/// A pool of short-lived labels that rise for a moment over something and are then put away for the next one instead
/// of being destroyed, so a fight's hits or a pile of coins keep reusing a handful of labels. Labels live in the
/// game's "Trash" container: a reset sweeps them away, and the pool forgets the swept ones. At most
/// <see cref="MaxShown"/> labels exist: when that many show at once, the next one takes the label shown longest ago;
/// <see cref="Prewarm"/> makes them all ahead, so showing makes none.
/// </summary>
public sealed class RisingTexts
{
    private readonly Func<ResourcesManager?, GameObject?> _template;
    private readonly Stack<RisingText> _idle;
    private readonly List<RisingText> _made;
    private static readonly Predicate<RisingText> Gone = static label => !label.IsPresent() || label.GameObject.IsDestroyed;
    // Labels that land together would print over each other: each new one steps a little to the side.
    private static readonly float[] Sideways = [0f, 0.45f, -0.45f, 0.2f, -0.2f];
    private int _shown;
    private int _next;
    private World? _world;
    private Action<RisingText>? _putAway;

    public RisingTexts(Func<ResourcesManager?, GameObject?> template, int maxShown, float showSeconds, float rise)
    {
        _template = template;
        MaxShown = maxShown;
        ShowSeconds = showSeconds;
        Rise = rise;
        _idle = new Stack<RisingText>(maxShown);
        _made = new List<RisingText>(maxShown);
    }

    public int MaxShown { get; }
    public float ShowSeconds { get; }
    public float Rise { get; }

    /// <summary>Shows <paramref name="text"/> at <paramref name="position"/>; nothing without a label template.</summary>
    public void Show(Vector3 position, string text)
    {
        var label = Take(out bool unseen);
        if (label is null) return;
        var t = label.Transform;
        t.KillTweens();
        _next = (_next + 1) % Sideways.Length;
        position.X += Sideways[_next];
        t.Position = position;
        if (!unseen) label.GameObject.SetActive(true);
        label.shownOrder = ++_shown;
        label.SetText(text);
        t.TweenMoveY(position.Y + Rise, ShowSeconds).SetEase(Ease.OutQuad);
        // A label taken back in the instant it was shown is already on and already due to go at this same time.
        if (!unseen) label.PutAwayLater(ShowSeconds);
    }

    /// <summary>Makes the labels up to <see cref="MaxShown"/>, put away ready. Nothing without a label template.</summary>
    public void Prewarm()
    {
        ForgetOtherWorld();
        _made.RemoveAll(Gone);
        var template = _template(QvBehaviour.RESOURCESMANAGER);
        if (!template.IsPresent()) return;
        while (_made.Count < MaxShown) Make(template).GameObject.SetActive(false);
        // The idle stack is rebuilt from the labels that exist: swept ones leave it, and it never outgrows the cap.
        _idle.Clear();
        for (int i = 0; i < _made.Count; i++)
            if (!_made[i].GameObject.ActiveSelf) _idle.Push(_made[i]);
    }

    private void PutAway(RisingText label)
    {
        label.GameObject.SetActive(false);
        _idle.Push(label);
    }

    /// <summary>
    /// A label to show: an idle one, a new one, or the one shown longest ago; <paramref name="unseen"/> when that one
    /// was shown in this very instant (a shower's hits on a crowd ask for hundreds at once), so nobody has seen it yet.
    /// </summary>
    private RisingText? Take(out bool unseen)
    {
        unseen = false;
        ForgetOtherWorld();
        while (_idle.Count > 0)
        {
            var label = _idle.Pop();
            if (!Gone(label)) return label;
        }
        _made.RemoveAll(Gone);
        if (_made.Count >= MaxShown) return Oldest(out unseen);
        var template = _template(QvBehaviour.RESOURCESMANAGER);
        if (!template.IsPresent()) return null;
        return Make(template);
    }

    private RisingText Make(GameObject template)
    {
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, QvBehaviour.GAME?.trash);
        var made = go.GetComponent<RisingText>() ?? go.AddComponent<RisingText>();
        made.putAway = _putAway ??= PutAway;
        _made.Add(made);
        return made;
    }

    // Labels of an earlier world are of no use in this one.
    private void ForgetOtherWorld()
    {
        if (ReferenceEquals(_world, World.Current)) return;
        _idle.Clear();
        _made.Clear();
        _world = World.Current;
    }

    /// <summary>
    /// The label shown longest ago, switched off so its pending put-away is dropped, unless it was shown in this very
    /// instant: then it stays on, its put-away due when a new one would be.
    /// </summary>
    private RisingText Oldest(out bool unseen)
    {
        var oldest = _made[0];
        for (int i = 1; i < _made.Count; i++)
            if (_made[i].shownOrder < oldest.shownOrder) oldest = _made[i];
        unseen = oldest.ShownNow;
        if (!unseen) oldest.GameObject.SetActive(false);
        return oldest;
    }
}

/// <summary>One pooled rising label: sets its text and goes back to its pool when its time is up.</summary>
public sealed class RisingText : Behaviour
{
    [NonSerialized] private WorldText? _text;
    [NonSerialized] private Action? _putAwayLater;
    [NonSerialized] internal Action<RisingText>? putAway;
    /// <summary>When it was last shown, counted in shown labels.</summary>
    [NonSerialized] internal int shownOrder;

    internal void SetText(string text)
    {
        _text ??= GetComponentInChildren<WorldText>(includeInactive: true);
        if (_text is not null) _text.text = text;
    }

    [NonSerialized] private int _shownFrame = -1;
    [NonSerialized] private float _shownAt;

    /// <summary>Shown (its put-away timed) in this frame at this very time.</summary>
    internal bool ShownNow => IsActiveAndEnabled && _shownFrame == Time.FrameCount && _shownAt == Time.GameTime;

    // Made with the label, so its first showing (mid-fight, for a fight's fresh labels) makes nothing.
    protected override void Awake() => _putAwayLater = PutAwayNow;

    internal void PutAwayLater(float seconds)
    {
        _shownFrame = Time.FrameCount;
        _shownAt = Time.GameTime;
        Schedule(seconds, _putAwayLater ??= PutAwayNow);
    }

    private void PutAwayNow() => putAway?.Invoke(this);
}
