using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;

namespace HatchLab.Combat;

/// <summary>
/// The floating damage numbers of a fight. A number rises for half a second over the fighter that was hit and is
/// then put away for the next hit instead of being destroyed, so a long fight keeps reusing a handful of labels.
/// Labels live in the game's "Trash" container: a reset sweeps them away, and the pool forgets the swept ones.
/// At most <see cref="MAX_SHOWN"/> labels exist: when that many show at once (a shower of meteors hitting every
/// enemy), the next hit takes the one shown longest ago, so a big fight's numbers never make more labels; a fight's
/// launch makes them all ahead (<see cref="Prewarm"/>), so its hits make none.
/// </summary>
public static class DamageTexts
{
    public const float SHOW_SECONDS = 0.5f;
    public const float RISE = 0.8f;
    public const int MAX_SHOWN = 40;

    private static readonly Stack<DamageText> Idle = new(MAX_SHOWN);
    private static readonly List<DamageText> Made = new(MAX_SHOWN);
    private static readonly Predicate<DamageText> Gone = static label => !label.IsPresent() || label.GameObject.IsDestroyed;
    private static int _shown;
    // Hits that land together would print over each other: each new number steps a little to the side.
    private static readonly float[] Sideways = [0f, 0.45f, -0.45f, 0.2f, -0.2f];
    private static int _next;
    private static World? _world;

    /// <summary>Shows <paramref name="text"/> at <paramref name="position"/>; nothing without a label template.</summary>
    public static void Show(Vector3 position, string text)
    {
        var label = Take();
        if (label is null) return;
        var t = label.Transform;
        t.KillTweens();
        _next = (_next + 1) % Sideways.Length;
        position.X += Sideways[_next];
        t.Position = position;
        label.GameObject.SetActive(true);
        label.shownOrder = ++_shown;
        label.SetText(text);
        t.TweenMoveY(position.Y + RISE, SHOW_SECONDS).SetEase(Ease.OutQuad);
        label.PutAwayLater();
    }

    /// <summary>
    /// Makes the labels up to <see cref="MAX_SHOWN"/> while a fight is set up, put away ready, so its hits never
    /// make one mid-fight. Nothing without a label template.
    /// </summary>
    public static void Prewarm()
    {
        ForgetOtherWorld();
        Made.RemoveAll(Gone);
        var template = QvBehaviour.RESOURCESMANAGER?.floatingTextDamagePref;
        if (!template.IsPresent()) return;
        while (Made.Count < MAX_SHOWN) Make(template).GameObject.SetActive(false);
        // The idle stack is rebuilt from the labels that exist: swept ones leave it, and it never outgrows the cap.
        Idle.Clear();
        for (int i = 0; i < Made.Count; i++)
            if (!Made[i].GameObject.ActiveSelf) Idle.Push(Made[i]);
    }

    internal static void PutAway(DamageText label)
    {
        label.GameObject.SetActive(false);
        Idle.Push(label);
    }

    private static DamageText? Take()
    {
        ForgetOtherWorld();
        while (Idle.Count > 0)
        {
            var label = Idle.Pop();
            if (!Gone(label)) return label;
        }
        Made.RemoveAll(Gone);
        if (Made.Count >= MAX_SHOWN) return Oldest();
        var template = QvBehaviour.RESOURCESMANAGER?.floatingTextDamagePref;
        if (!template.IsPresent()) return null;
        return Make(template);
    }

    private static DamageText Make(GameObject template)
    {
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, QvBehaviour.GAME?.trash);
        var made = go.GetComponent<DamageText>() ?? go.AddComponent<DamageText>();
        Made.Add(made);
        return made;
    }

    // Labels of an earlier world are of no use in this one.
    private static void ForgetOtherWorld()
    {
        if (ReferenceEquals(_world, World.Current)) return;
        Idle.Clear();
        Made.Clear();
        _world = World.Current;
    }

    /// <summary>The label shown longest ago, switched off so its pending put-away is dropped.</summary>
    private static DamageText Oldest()
    {
        var oldest = Made[0];
        for (int i = 1; i < Made.Count; i++)
            if (Made[i].shownOrder < oldest.shownOrder) oldest = Made[i];
        oldest.GameObject.SetActive(false);
        return oldest;
    }
}

/// <summary>One pooled damage label: sets its text and goes back to the pool when its time is up.</summary>
public sealed class DamageText : Behaviour
{
    [NonSerialized] private WorldText? _text;
    [NonSerialized] private Action? _putAway;
    /// <summary>When it was last shown, counted in shown numbers.</summary>
    [NonSerialized] internal int shownOrder;

    internal void SetText(string text)
    {
        _text ??= GetComponentInChildren<WorldText>(includeInactive: true);
        if (_text is not null) _text.text = text;
    }

    internal void PutAwayLater()
    {
        _putAway ??= () => DamageTexts.PutAway(this);
        Schedule(DamageTexts.SHOW_SECONDS, _putAway);
    }
}
