/*
 * Writes a template and a generated sound to a content folder, loads and instantiates them, and
 * steps the world to see the particle emitter, audio source and rope work together. The first step
 * shows that the settings were read correctly; the later ones show that the effect ends and cleans
 * up after itself.
 */
using HatchLab.Engine.Audio;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Ropes;
using HatchLab.Engine.Tests.Audio;
using HatchLab.Engine.Tests.Core;

namespace HatchLab.Engine.Tests.Particles;

/// <summary>Effect, sound and hose settings are written in content files; this reads one of each as the game's templates do.</summary>
public class EffectContentTests
{
    [Fact]
    public void An_effect_template_with_a_sound_and_a_hose_reads_from_content_and_runs()
    {
        using var fx = new ContentFixture();
        // WriteAllBytes does not create missing folders, so they are made first.
        Directory.CreateDirectory(Path.Combine(fx.Root, "Sounds", "Effects"));
        // 4410 samples at 22050 per second last 0.2 seconds, the clip length checked below.
        File.WriteAllBytes(Path.Combine(fx.Root, "Sounds", "Effects", "Poof.wav"), WavFiles.Pcm(22050, 1, 16, 4410));
        fx.Write("Fx/Poof.json", """
        {
          "name": "Poof",
          "components": [
            { "type": "ParticleEmitter", "duration": 0.3, "loop": false, "rateOverTime": 0, "destroyOnFinish": true,
              "startLifetime": { "min": 0.2, "max": 0.4 }, "startSpeed": { "min": 1, "max": 2 },
              "startColor": "#FFFFFF80", "shape": "Sphere", "shapeRadius": 0.3, "simulationSpace": "World",
              "bursts": [ { "time": 0, "count": 12 } ],
              "colorOverLifetime": { "colorKeys": [ { "color": "#FF8000", "time": 0 } ],
                                     "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] },
              "sizeOverLifetime": { "keys": [ { "time": 0, "value": 0.5 }, { "time": 1, "value": 1.5 } ] },
              "renderMode": "Mesh", "meshKind": "sphere", "blendMode": "Additive" },
            { "type": "AudioSource", "clip": "Sounds/Effects/Poof", "spatialBlend": 1, "maxDistance": 25,
              "rolloffMode": "Custom", "customRolloff": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] } },
            { "type": "Rope", "endAnchor": "Poof/Tool", "segmentCount": 8, "stretchScale": 1.5, "color": "#3080FF" }
          ],
          "children": [ { "name": "Tool", "position": [1, 0, 0] } ]
        }
        """);
        var library = fx.Library();
        // Registered before the template is loaded, so that the clip's path can be turned into an
        // AudioClip.
        AudioClipLoader.Register(library);
        using var scene = new AudioScene();
        Rand.Seed(5);

        var poof = EngineObject.Instantiate(library.LoadTemplate("Fx/Poof")!);
        var emitter = poof.GetComponent<ParticleEmitter>()!;
        var source = poof.GetComponent<AudioSource>()!;
        var rope = poof.GetComponent<Rope>()!;
        scene.World.Step(0.02f);

        // The burst at time 0 fires within the first step, and with rateOverTime at 0 it is the
        // only source of particles.
        Assert.Equal(12, emitter.ParticleCount);
        // The start colour is multiplied by the gradient: white times #FF8000 gives the red, green
        // and blue, and alpha 128/255 times the first key's 1 stays 128/255. The value is exact
        // only because the new particle has not begun to fade.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), emitter.Particles[0].Color);
        Assert.Equal((ParticleRenderMode.Mesh, ParticleBlendMode.Additive), (emitter.renderMode, emitter.blendMode));
        Assert.Equal("Poof", source.clip!.Name);
        Assert.Equal(0.2f, source.clip.Length, 4);
        Assert.True(source.IsPlaying);
        // Eight segments have nine end points, and the last one sits on the anchored Tool child.
        Assert.Equal(9, rope.PointCount);
        Assert.Equal(poof.Transform.Find("Tool")!.Position, rope.Points[^1]);

        // Another 0.6 seconds outlast the emitter's 0.3, the longest particle lifetime of 0.4 and
        // the 0.2 second sound.
        for (int i = 0; i < 30; i++) scene.World.Step(0.02f);
        // destroyOnFinish removes the whole object once the emitter is finished, and no sound may
        // remain active in the backend.
        Assert.True(poof.IsDestroyed);
        Assert.Equal(0, scene.Backend.ActiveCount);
    }
}
