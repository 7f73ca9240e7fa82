using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Ropes;

namespace HatchLab.Bench.Scenes;

/// <summary>
/// The effect systems of a busy laboratory: looping particle effects, one simulated hose per pump whose tool moves,
/// and looping 3D sounds around a moving listener, on the silent sound output.
/// </summary>
public sealed class EffectsScene
{
    private readonly Transform[] _tools;
    private readonly Transform _listener;

    /// <summary>Builds the effects in the current world; pass the camera object to carry the listener, or none for a fresh one.</summary>
    public EffectsScene(int emitters, int pumps, int speakers, GameObject? listenerHost = null)
    {
        AudioSystem.Backend = new SilentAudioBackend();
        for (int i = 0; i < emitters; i++) AddEmitter(i);

        _tools = new Transform[pumps];
        for (int i = 0; i < pumps; i++)
        {
            var pump = new GameObject("Pump" + i).Transform;
            pump.Position = new Vector3(i * 3f, 1f, 10f);
            _tools[i] = new GameObject("Tool" + i).Transform;
            _tools[i].Position = pump.Position + new Vector3(1f, 0, -2f);
            var go = new GameObject("Hose" + i);
            go.SetActive(false);
            var rope = go.AddComponent<Rope>();
            rope.startAnchor = pump;
            rope.endAnchor = _tools[i];
            rope.segmentCount = 24;
            rope.stretchScale = 3f;
            rope.flowSpeed = 5f;
            go.SetActive(true);
        }

        var clip = new AudioClip("ElectricityZapLoop", 2f, 22050, 1);
        for (int i = 0; i < speakers; i++)
        {
            var go = new GameObject("Speaker" + i);
            go.Transform.Position = new Vector3(i * 2f - 10f, 0, 5f);
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.spatialBlend = 1f;
            s.maxDistance = 25f;
            s.rolloffMode = AudioRolloffMode.Custom;
            s.Play();
        }
        var listener = listenerHost ?? new GameObject("Camera");
        listener.AddComponent<AudioListener>();
        _listener = listener.Transform;
    }

    private static void AddEmitter(int i)
    {
        var go = new GameObject("Fx" + i);
        go.SetActive(false);
        go.Transform.Position = new Vector3(i % 5 * 2f, 0, i / 5 * 2f);
        var e = go.AddComponent<ParticleEmitter>();
        e.rateOverTime = 40f;
        e.startLifetime = new FloatRange(0.6f, 1.2f);
        e.startSpeed = new FloatRange(1f, 3f);
        e.startSize = new FloatRange(0.1f, 0.3f);
        e.gravityModifier = 0.5f;
        e.shape = (EmitterShape)(i % 5);
        e.simulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
        e.bursts = [new ParticleBurst(0f, 10)];
        e.duration = 1f;
        e.colorOverLifetime = new ColorGradient(
            [new GradientColorKey(Color.Yellow, 0f), new GradientColorKey(Color.Red, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        e.sizeOverLifetime = new Curve(new CurveKey(0f, 0.5f), new CurveKey(0.3f, 1f), new CurveKey(1f, 0f));
        go.SetActive(true);
    }

    /// <summary>Swings the tools at the ends of the hoses; moves the listener too unless the camera carries it.</summary>
    public void Move(float time, bool moveListener = true)
    {
        for (int i = 0; i < _tools.Length; i++)
            _tools[i].Position = new Vector3(i * 3f + 1f + MathF.Sin(time + i), 1f, 8f + MathF.Cos(time * 0.7f + i));
        if (moveListener) _listener.Position = new Vector3(MathF.Sin(time * 0.3f) * 5f, 8f, -6f);
    }
}
