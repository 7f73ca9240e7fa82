using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Tweening;

namespace HatchLab.Combat;

/// <summary>
/// The game's named visual effects. Gameplay asks for an effect by name and gets the placed instance, parented to
/// the game's "Trash" container so a reset sweeps away whatever is still playing. Effects whose template removes
/// itself when its particles are done are put away instead and placed again by the next request for the same
/// template, so a fight's stream of hit effects stops creating objects once a few of each are about; any other
/// instance is the caller's to destroy. Put-away copies wait under the registry itself, which outlives the levels,
/// so the next fight finds the copies the last one made instead of making them again after a reset.
/// </summary>
public class FxTools : QvBehaviour
{
    /// <summary>One named effect template of the registry; nested so it never hides the standard dictionary.</summary>
    public sealed class Dictionary
    {
        public string name = "";
        public GameObject? prefab;
    }

    /// <summary>The effect registry, in editor order; the first entry of a name wins.</summary>
    public Dictionary[] prefabs = [];

    /// <summary>The sprite registry, in editor order; the first entry of a name wins.</summary>
    public SpriteDictionary[] sprites = [];

    public GameObject? GetPrefab(string name)
    {
        foreach (var entry in prefabs)
            if (string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.prefab;
        return null;
    }

    public string? GetSprite(string name)
    {
        foreach (var entry in sprites)
            if (string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.sprite;
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under the effects container at a world position and rotation, its local
    /// scale set to <paramref name="size"/> on every axis whatever the template's own scale. No template, no copy.
    /// </summary>
    public GameObject? PlayVfx(GameObject? template, Vector3 position, Quaternion rotation, float size)
    {
        if (!template.IsPresent()) return null;
        var instance = TakeIdle(template);
        if (instance is not null)
        {
            // A skill may have hung it somewhere else last time.
            if (instance.Transform.Parent != GAME?.trash) instance.Transform.SetParent(GAME?.trash, worldPositionStays: false);
            instance.Transform.SetPositionAndRotation(position, rotation);
            instance.Transform.LocalScale = new Vector3(size);
            instance.SetActive(true);
            return instance;
        }
        instance = Instantiate(template, position, rotation, GAME?.trash);
        instance.Transform.LocalScale = new Vector3(size);
        if (instance.GetComponent<ParticleEmitter>() is { destroyOnFinish: true } emitter)
            instance.AddComponent<PooledEffect>().Track(this, template, emitter);
        return instance;
    }

    [NonSerialized] private readonly Dictionary<GameObject, Stack<GameObject>> _idle = new();

    /// <summary>
    /// Makes sure at least <paramref name="count"/> put-away copies of a self-removing effect wait for requests, so
    /// the first big burst of a fight places copies instead of creating them. Other effects are not kept, so not made.
    /// </summary>
    public void Prewarm(string name, int count)
    {
        var template = GetPrefab(name);
        if (!template.IsPresent() || template.GetComponent<ParticleEmitter>() is not { destroyOnFinish: true }) return;
        int idle = _idle.TryGetValue(template, out var stack) ? stack.Count : 0;
        for (int i = idle; i < count; i++)
        {
            var instance = Instantiate(template, Vector3.Zero, Quaternion.Identity, GAME?.trash);
            instance.AddComponent<PooledEffect>().Track(this, template, instance.GetComponent<ParticleEmitter>()!);
            PutAway(template, instance);
        }
    }

    private GameObject? TakeIdle(GameObject template)
    {
        if (!_idle.TryGetValue(template, out var idle)) return null;
        while (idle.Count > 0)
        {
            var instance = idle.Pop();
            if (instance.IsPresent()) return instance;
        }
        return null;
    }

    /// <summary>Ends a placed effect early: a reusable one is put away for the next request, any other destroyed.</summary>
    public void Release(GameObject? instance)
    {
        if (!instance.IsPresent()) return;
        if (instance.GetComponent<PooledEffect>() is { } pooled && pooled.Owner == this) pooled.PutAway();
        else Destroy(instance);
    }

    internal void PutAway(GameObject template, GameObject instance)
    {
        instance.Transform.KillTweens();
        instance.SetActive(false);
        if (instance.Transform.Parent != Transform) instance.Transform.SetParent(Transform, worldPositionStays: false);
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<GameObject>(8);
        idle.Push(instance);
    }

    public GameObject? PlayNGetVfx(string name, Vector3 position, Quaternion rotation, float size) =>
        PlayVfx(GetPrefab(name), position, rotation, size);

    /// <summary>
    /// Plays a placed effect again from its start at a new place and size, wherever it hangs: what a fresh copy would
    /// show, without the copy.
    /// </summary>
    public static void Replay(GameObject instance, Vector3 position, float size)
    {
        var t = instance.Transform;
        t.KillTweens();
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.LocalScale = new Vector3(size);
        instance.GetComponent<ParticleEmitter>()?.Restart();
    }

    /// <summary>
    /// How many times a reusable effect has been put away so far (0 for any other): a holder that noted the figure
    /// when it got the effect can tell whether the effect is still the one it placed.
    /// </summary>
    public static int PutAways(GameObject instance) => instance.GetComponent<PooledEffect>() is { } pooled ? pooled.PutAways : 0;

    /// <summary>Places the effect, then gives every emitter in it <paramref name="color"/>'s red, green and blue, keeping each emitter's alpha.</summary>
    public void PlayVfxWithColor(GameObject? template, Vector3 position, Quaternion rotation, float size, Color color)
    {
        var instance = PlayVfx(template, position, rotation, size);
        if (instance is null) return;
        foreach (var emitter in instance.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            SetColorMain(emitter, color);
    }

    /// <summary>
    /// Recolours a placed effect: start colours that are not white take <paramref name="color"/> (alpha kept), and
    /// every colour-over-life gradient keeps its alpha keys while its colour keys all become <paramref name="color"/>.
    /// </summary>
    public void SetColorAll(GameObject effect, Color color)
    {
        foreach (var emitter in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            var start = emitter.startColor;
            if (start.R != 1f || start.G != 1f || start.B != 1f) SetColorMain(emitter, color);
            emitter.colorOverLifetime = emitter.colorOverLifetime.Recoloured(color);
        }
    }

    public void SetColorMain(ParticleEmitter particleSystem, Color color) =>
        particleSystem.startColor = color.WithAlpha(particleSystem.startColor.A);
}

/// <summary>Sends a finished self-removing effect back to its registry's idle list instead of destroying it.</summary>
public sealed class PooledEffect : Behaviour
{
    [NonSerialized] private FxTools? _owner;
    [NonSerialized] private GameObject? _template;

    internal void Track(FxTools owner, GameObject template, ParticleEmitter emitter)
    {
        _owner = owner;
        _template = template;
        emitter.onFinished = Finished;
    }

    internal FxTools? Owner => _owner;

    /// <summary>Times it was put away after a play.</summary>
    internal int PutAways { get; private set; }

    private void Finished(ParticleEmitter emitter) => PutAway();

    internal void PutAway()
    {
        PutAways++;
        if (_owner.IsPresent() && _template is not null) _owner.PutAway(_template, GameObject);
        else Destroy(GameObject);
    }
}

/// <summary>One named sprite of <see cref="FxTools"/>.</summary>
public sealed class SpriteDictionary
{
    public string name = "";
    [HatchLab.Engine.Content.ContentPath]
    public string sprite = "";
}
