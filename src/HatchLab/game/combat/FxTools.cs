using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;

namespace HatchLab.Combat;

/// <summary>
/// The game's named visual effects. Gameplay asks for an effect by name and gets the placed instance, parented to
/// the game's "Trash" container so a reset sweeps away whatever is still playing. Instances are neither pooled nor
/// destroyed here: the templates remove themselves when their particles are done, or the caller destroys them.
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
        var instance = Instantiate(template, position, rotation, GAME?.trash);
        instance.Transform.LocalScale = new Vector3(size);
        return instance;
    }

    public GameObject? PlayNGetVfx(string name, Vector3 position, Quaternion rotation, float size) =>
        PlayVfx(GetPrefab(name), position, rotation, size);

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

/// <summary>One named sprite of <see cref="FxTools"/>.</summary>
public sealed class SpriteDictionary
{
    public string name = "";
    [HatchLab.Engine.Content.ContentPath]
    public string sprite = "";
}
