/*
 * Checks the data side of rendering without drawing anything: models built from parts, their
 * colours and poses, the registry of what is to be drawn, and ground shadows. Content tests write
 * JSON through a ContentFixture and load it as a template, which is then read or copied with
 * Instantiate. The other model and registry tests create a world first, because components enter
 * that world's RenderRegistry as they become active and enabled. Results are read back as part
 * matrices, colours and registry lists, so the expected numbers can be worked out by hand.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tests.Core;

namespace HatchLab.Engine.Tests.Rendering;

using ShapeKind = HatchLab.Engine.Rendering.ShapeKind;

public class RenderModelTests
{
    /// <summary>
    /// The parts differ on purpose: colours come as hex, as hex with alpha and as a number array,
    /// and the visor leaves out its position, scale and pose group so that defaults are exercised
    /// too.
    /// </summary>
    private const string Worker = """
    {
      "name": "Worker",
      "components": [
        { "type": "ShapeModel", "tint": "#FFFFFF",
          "joints": [ { "group": "leftLeg", "pivot": [-0.2, 0.8, 0] } ],
          "parts": [
            { "name": "body", "shape": "Capsule", "position": [0, 1.2, 0], "scale": [0.8, 0.5, 0.6], "color": "#3A84F6", "poseGroup": "body" },
            { "name": "leg", "shape": "Cylinder", "position": [-0.2, 0.4, 0], "scale": [0.25, 0.8, 0.25], "color": [0.2, 0.3, 0.5], "poseGroup": "leftLeg" },
            { "name": "visor", "shape": "RoundedBox", "rotation": [0, 90, 0], "material": "Glossy", "color": "#C8E8FF80" }
          ] },
        { "type": "ShadowCaster", "radius": 0.6 },
        { "type": "WorldText", "text": "LEVEL 2", "size": 0.4, "style": "Pill", "background": "#EE5058", "offset": [0, 2.5, 0] },
        { "type": "SceneLighting", "sunDirection": [0, -1, 1], "fog": false }
      ]
    }
    """;

    [Fact]
    public void Content_files_describe_models_with_part_lists_shadows_texts_and_lighting()
    {
        using var fx = new ContentFixture();
        fx.Write("Characters/Worker.json", Worker);
        var template = fx.Library().LoadTemplate("Characters/Worker")!;

        var model = template.GetComponent<ShapeModel>()!;
        Assert.Equal(3, model.PartCount);
        var body = model.GetPart(0);
        Assert.Equal((ShapeKind.Capsule, "body", new Vector3(0, 1.2f, 0), new Vector3(0.8f, 0.5f, 0.6f)), (body.shape, body.poseGroup, body.position, body.scale));
        Assert.Equal(new Color(0.2f, 0.3f, 0.5f), model.GetPart(1).color);
        var visor = model.GetPart(2);
        // The visor gives no scale in the file, so it must come out as one on each axis, not zero,
        // which would make the part vanish.
        Assert.Equal((ShapeKind.RoundedBox, ShapeMaterial.Glossy, Vector3.One), (visor.shape, visor.material, visor.scale));
        // The last hex pair is alpha: 80 is 128 of 255, about 0.502.
        Assert.Equal(128 / 255f, visor.color.A, 3);
        Assert.Equal(new Vector3(-0.2f, 0.8f, 0), model.joints.Single().pivot);
        Assert.Equal(0.6f, template.GetComponent<ShadowCaster>()!.radius);
        var text = template.GetComponent<WorldText>()!;
        // The file says nothing of billboard, so true here is the component's default.
        Assert.Equal(("LEVEL 2", WorldTextStyle.Pill, true), (text.text, text.style, text.billboard));
        Assert.False(template.GetComponent<SceneLighting>()!.fog);
    }

    /// <summary>
    /// The rows cover an unknown enum name, an unknown property and a vector with too few numbers.
    /// The misspelt property has to be an error; if it were ignored, the part would quietly keep
    /// its default colour.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "Pyramid" }""", "$.components[0].parts[0].shape")]
    [InlineData("""{ "colour": "#FFFFFF" }""", "$.components[0].parts[0].colour")]
    [InlineData("""{ "position": [1, 2] }""", "$.components[0].parts[0].position")]
    public void A_bad_part_is_reported_with_its_file_and_path(string part, string jsonPath)
    {
        using var fx = new ContentFixture();
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stand as they are.
        fx.Write("Props/Bad.json", $$"""{ "name": "Bad", "components": [ { "type": "ShapeModel", "parts": [ {{part}} ] } ] }""");
        var e = Assert.Throws<ContentException>(() => fx.Library().LoadTemplate("Props/Bad"));
        Assert.Contains("Props/Bad", e.Message);
        Assert.Contains(jsonPath, e.Message);
    }

    [Fact]
    public void Recolouring_a_copy_leaves_the_template_and_other_copies_alone()
    {
        using var fx = new ContentFixture();
        fx.Write("Characters/Worker.json", Worker);
        var template = fx.Library().LoadTemplate("Characters/Worker")!;
        World.Create();
        var a = EngineObject.Instantiate(template).GetComponent<ShapeModel>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ShapeModel>()!;

        // The result tells whether a part matched: body is found, tail is not, and a miss is
        // reported by false, not by an exception.
        Assert.True(a.SetColor("body", Color.Red));
        Assert.False(a.SetColor("tail", Color.Red));
        a.SetColor(1, Color.Green);
        a.tint = new Color(1, 1, 1, 0.5f);

        // GetColor returns the part's own colour without the tint, so red keeps full alpha.
        // DrawColor multiplies the tint in: green (0, 1, 0, 1) times (1, 1, 1, 0.5) gives (0, 1,
        // 0, 0.5).
        Assert.Equal(Color.Red, a.GetColor(0));
        Assert.Equal(new Color(0, 1, 0, 0.5f), a.DrawColor(1));
        var original = template.GetComponent<ShapeModel>()!;
        // The second copy is compared with the template, and the template with red, so part data
        // shared between either copy and the template would show up here.
        Assert.Equal(original.GetColor(0), b.GetColor(0));
        Assert.NotEqual(Color.Red, original.GetColor(0));
        Assert.Equal(Color.White, b.tint);
    }

    [Fact]
    public void A_pose_turns_its_group_about_the_joint_and_leaves_other_parts()
    {
        World.Create();
        var model = new GameObject("Worker").AddComponent<ShapeModel>();
        // The joint's group ties it to the parts carrying the same pose group. The head's group
        // has no joint and gets no pose, which makes it the control.
        model.joints.Add(new PoseJoint { group = "leftLeg", pivot = new Vector3(0, 1, 0) });
        model.AddPart(ShapeKind.Box, new Vector3(0, 0.5f, 0), Vector3.One, Color.White, "foot", "leftLeg");
        model.AddPart(ShapeKind.Sphere, new Vector3(0, 2, 0), Vector3.One, Color.White, "head", "head");
        var before = model.PartMatrix(1);

        // Swing the leg forward (+Z) by 90°: the foot, half a unit below the hip, ends half a unit in front of it.
        model.SetPose("leftLeg", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        // Transforming the origin gives the part's centre in model space. Relative to the pivot at
        // y = 1 the foot is at (0, -0.5, 0); turned by -90° about X that becomes (0, 0, 0.5), so
        // the centre ends at (0, 1, 0.5).
        var foot = Vector3.Transform(Vector3.Zero, model.PartMatrix(0));
        Assert.Equal(0f, foot.X, 4);
        Assert.Equal(1f, foot.Y, 4);
        Assert.Equal(0.5f, foot.Z, 4);
        Assert.Equal(before, model.PartMatrix(1));

        // A new pose replaces the previous one and does not add to it. With no rotation left, only
        // the offset counts: 0.5 + 0.25 = 0.75.
        model.SetPose("leftLeg", Quaternion.Identity, new Vector3(0, 0.25f, 0));
        Assert.Equal(new Vector3(0, 0.75f, 0), model.PartMatrix(0).Translation);
        model.ClearPoses();
        Assert.Equal(new Vector3(0, 0.5f, 0), model.PartMatrix(0).Translation);
    }

    [Fact]
    public void Direct_part_edits_show_once_marked_changed()
    {
        World.Create();
        var model = new GameObject("Crate").AddComponent<ShapeModel>();
        model.AddPart(ShapeKind.Box, Vector3.Zero, Vector3.One, Color.White);
        // Reading the matrix before the edit matters: a model that keeps computed matrices now
        // holds one for the old position, and MarkChanged has to make it compute afresh.
        Assert.Equal(Vector3.Zero, model.PartMatrix(0).Translation);
        model.parts[0].position = new Vector3(0, 3, 0);
        model.MarkChanged();
        Assert.Equal(new Vector3(0, 3, 0), model.PartMatrix(0).Translation);
    }

    [Fact]
    public void The_registry_lists_exactly_the_active_and_enabled_render_components()
    {
        var world = World.Create();
        var a = new GameObject("A");
        var modelA = a.AddComponent<ShapeModel>();
        a.AddComponent<ShadowCaster>();
        var b = new GameObject("B");
        var modelB = b.AddComponent<ShapeModel>();
        var c = new GameObject("C");
        var modelC = c.AddComponent<ShapeModel>();
        var registry = world.GetSystem<RenderRegistry>()!;
        Assert.Equal(3, registry.Models.Count);

        // The two ways of leaving are tried together: A through its object, C through the
        // component. The only shadow caster sits on A, so the shadow list empties as well.
        a.SetActive(false);
        modelC.Enabled = false;
        Assert.Equal([modelB], registry.Models);
        Assert.Empty(registry.Shadows);

        a.SetActive(true);
        modelC.Enabled = true;
        EngineObject.Destroy(b);
        // Destruction is given a step to take effect before the lists are read. The comparison
        // uses sets because A and C came back after B, and their order is not what this test is
        // about.
        world.Step(0.02f);
        Assert.Equal(new HashSet<ShapeModel> { modelA, modelC }, registry.Models.ToHashSet());
        Assert.Single(registry.Shadows);

        // The template a scene is copied from is never drawn.
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<ShapeModel>();
        Assert.Equal(2, registry.Models.Count);
    }

    [Fact]
    public void The_lighting_enabled_last_wins_until_it_goes()
    {
        var world = World.Create();
        var day = new GameObject("Day").AddComponent<SceneLighting>();
        var arena = new GameObject("Arena").AddComponent<SceneLighting>();
        var registry = world.GetSystem<RenderRegistry>()!;
        Assert.Same(arena, registry.Lighting);
        // Day was never disabled, only outranked, so it takes over as soon as the arena goes. With
        // both gone the registry reports null, which readers of Lighting have to handle.
        arena.Enabled = false;
        Assert.Same(day, registry.Lighting);
        day.GameObject.SetActive(false);
        Assert.Null(registry.Lighting);
    }

    [Fact]
    public void A_lighting_with_a_region_is_a_local_light_beside_the_scene_s_own()
    {
        var world = World.Create();
        var day = new GameObject("Day").AddComponent<SceneLighting>();
        var arenaObject = new GameObject("Arena");
        arenaObject.Transform.Position = new Vector3(40, 0, 0);
        var arena = arenaObject.AddComponent<SceneLighting>();
        // The region is set after the component is already enabled and registered, so the registry
        // must go by the current size, not by what it saw when the component was added.
        arena.regionSize = new Vector3(20, 10, 20);
        arena.regionCenter = new Vector3(4, 0, 0);
        var registry = world.GetSystem<RenderRegistry>()!;

        // The arena was enabled last and would win as scene lighting, but its region takes it out
        // of that contest.
        Assert.Same(day, registry.Lighting);
        Assert.Same(arena, registry.RegionLighting);
        // The region centre is relative to the object: 40 + 4 = 44.
        Assert.Equal(new Vector3(44, 0, 0), arena.RegionWorldCenter);
        arena.Enabled = false;
        Assert.Null(registry.RegionLighting);
        Assert.Same(day, registry.Lighting);
    }

    [Fact]
    public void A_shadow_lies_on_the_floor_and_fades_as_its_object_rises()
    {
        // The caster belongs to no game object; Place works from the matrix it is handed, so no
        // world is needed.
        var caster = new ShadowCaster { radius = 0.5f, fadeHeight = 4f };
        // The scale is multiplied first, so it does not stretch the translation. It doubles the
        // radius, 0.5 × 2 = 1, and at height 0 the strength is full.
        caster.Place(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(3, 0, 1), out var centre, out var radius, out var strength);
        Assert.Equal((new Vector3(3, 0, 1), 1f, 1f), (centre, radius, strength));
        // At height 2 of a fade height of 4 the strength is 1 - 2 / 4 = 0.5. The centre stays at y
        // = 0 beneath the object while the radius shrinks.
        caster.Place(Matrix4x4.CreateTranslation(3, 2, 1), out centre, out radius, out strength);
        Assert.Equal(new Vector3(3, 0, 1), centre);
        Assert.Equal(0.5f, strength, 4);
        Assert.True(radius < 0.5f);
        // Height 10 is beyond the fade height, where the same line would go negative, so the
        // strength has to stop at 0.
        caster.Place(Matrix4x4.CreateTranslation(0, 10, 0), out _, out _, out strength);
        Assert.Equal(0f, strength);
    }
}
