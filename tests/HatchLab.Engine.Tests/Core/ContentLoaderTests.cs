/*
 * Checks how JSON content on disk becomes templates and scenes, and how transforms keep their
 * geometry. A loading test makes a ContentFixture, writes files into its temporary folder, asks it
 * for a library and then either inspects the loaded objects or catches the ContentException. The
 * library's registry is filled from this test assembly, so the component names in the JSON resolve
 * to the behaviours declared here. Scene tests also create a World and load the scene into it
 * before looking at its roots. The transform tests use no files: those that build objects create a
 * fresh World first, because new objects join it.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tests.Core;

public enum Flavour { Plain, Sour }

/// <summary>
/// Holds one field for each kind of value the scene JSON has to convert: numbers, text, an enum, a
/// colour, a vector, references to objects and components, a template and a list of references.
/// </summary>
public sealed class Sign : Behaviour
{
    public int price;
    public float speed = 1;
    public string label = "";
    public Flavour flavour;
    public Color tint = Color.White;
    public Vector3 offset;
    /// <summary>
    /// In JSON this is a path of names starting at a root object, such as "Shop/Slot", and it
    /// resolves to the object itself.
    /// </summary>
    public GameObject? target;
    /// <summary>
    /// Written as an object path too, but the loader hands over the Sign found on that object
    /// because the field's type is a component.
    /// </summary>
    public Sign? next;
    public GameObject? spawn;
    public List<Transform> points = new();
}

/// <summary>
/// A plain class rather than a component. The loader builds it as an element of Price.tiers, so the
/// mark on its field has to be honoured one level below the component.
/// </summary>
public sealed class PriceTier
{
    [NotNegative] public int price;
}

public sealed class Price : Behaviour
{
    [NotNegative] public int price;
    [NotNegative] public float speed;
    public List<PriceTier> tiers = new();
}

/// <summary>A throw-away content folder written by each test.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture a folder of its own, so tests running side by side, or two
    /// fixtures in one test, do not touch each other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "hatchlab-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Directory.CreateDirectory(Root);
        Write("content.json", "{}");
    }

    /// <summary>
    /// Takes a path relative to Root with its extension, whereas the library is asked for the same
    /// asset without it: "Props/Pump.json" is loaded as "Props/Pump". Missing subfolders are
    /// created, and writing to an existing path replaces the file.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Builds a new registry and a new library over the same folder on each call. Registering this
    /// assembly is what lets "type": "Sign" or "type": "Price" in a test's JSON find its class.
    /// </summary>
    public ContentLibrary Library()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(ContentFixture).Assembly);
        return new ContentLibrary(Root, registry);
    }

    /// <summary>
    /// Runs at the end of the test's using scope, also when an assertion throws. The recursive
    /// delete removes symbolic links themselves and leaves their targets alone.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}

public class ContentLoaderTests
{
    [Fact]
    public void An_included_template_renamed_by_its_node_is_found_under_its_new_name_by_references_and_overrides()
    {
        using var fx = new ContentFixture();
        fx.Write("Props/Pump.json", """{ "name": "Pump", "children": [ { "name": "Hose", "children": [ { "name": "Tool" } ] } ] }""");
        // The node includes Pump under the name ForcePump, so two lookups depend on the new name:
        // the target path, which starts at the template's own root "Room", and the "children"
        // entry, which picks the included Hose by name to move it.
        fx.Write("Props/Room.json", """
        { "name": "Room", "children": [ { "name": "Spot", "children": [
          { "template": "Props/Pump", "name": "ForcePump",
            "components": [ { "type": "Sign", "target": "Room/Spot/ForcePump/Hose/Tool" } ],
            "children": [ { "name": "Hose", "position": [1, 2, 3] } ] } ] } ] }
        """);

        var room = fx.Library().LoadTemplate("Props/Room")!;

        var pump = room.Transform.Find("Spot/ForcePump")!;
        Assert.Same(pump.Find("Hose/Tool")!.GameObject, pump.GameObject.GetComponent<Sign>()!.target);
        Assert.Equal(new Vector3(1, 2, 3), pump.Find("Hose")!.LocalPosition);
        // A count of one proves that the "Hose" entry changed the child that came with the
        // template. Had it been added as a new object, ForcePump would have two children.
        Assert.Equal(1, pump.ChildCount);
    }

    [Theory]
    [InlineData("\"price\": -1", "must not be negative")]
    [InlineData("\"speed\": -0.5", "must not be negative")]
    public void A_number_marked_not_negative_is_refused_below_zero_with_its_path(string field, string problem)
    {
        using var fx = new ContentFixture();
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the field, giving for example { "type": "Price", "price": -1 }.
        fx.Write("Props/Bad.json", $$"""{ "name": "Bad", "components": [ { "type": "Price", {{field}} } ] }""");

        var e = Assert.Throws<ContentException>(() => fx.Library().LoadTemplate("Props/Bad"));

        Assert.Contains("Props/Bad", e.Message);
        // The expected path stops after the dot because the field name differs between the two
        // cases.
        Assert.Contains("$.components[0].", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_value_object_refuses_a_negative_number_where_its_field_is_marked()
    {
        using var fx = new ContentFixture();
        // The first tier is valid, so the error has to name index 1. A check that reported only
        // the list, or the first element, would fail here.
        fx.Write("Props/Bad.json", """{ "name": "Bad", "components": [ { "type": "Price", "tiers": [ { "price": 3 }, { "price": -3 } ] } ] }""");

        var e = Assert.Throws<ContentException>(() => fx.Library().LoadTemplate("Props/Bad"));

        Assert.Contains("$.components[0].tiers[1].price", e.Message);
    }

    [Fact]
    public void A_scene_builds_objects_fields_and_references_and_wakes_on_load()
    {
        using var fx = new ContentFixture();
        fx.Write("Props/Coin.json", """{ "name": "Coin", "components": [ { "type": "Sign", "price": 10 } ] }""");
        // Shop refers to "Other", which comes later in the array, so a reference cannot be
        // resolved while its object is being read; the objects must exist first. PlacedCoin
        // includes a template whose price is 10 and sets it to 20 on the placed object.
        fx.Write("Scenes/Lab.json", """
        {
          "objects": [
            { "name": "Shop", "position": [1, 0, 2], "rotation": [0, 90, 0], "tag": "Shop",
              "components": [ { "type": "Sign", "price": 150, "flavour": "Sour", "tint": "#FF000080",
                                "offset": [0, 1, 0], "target": "Shop/Slot", "next": "Other",
                                "spawn": "@Props/Coin", "points": ["Shop/Slot", "Other"] } ],
              "children": [ { "name": "Slot", "position": [0, 0, 1] } ] },
            { "name": "Other", "components": [ { "type": "Sign", "enabled": false } ] },
            { "template": "Props/Coin", "name": "PlacedCoin", "components": [ { "type": "Sign", "price": 20 } ] }
          ]
        }
        """);
        var lib = fx.Library();
        var world = World.Create();
        world.LoadScene(lib.LoadScene("Scenes/Lab"));

        var shop = world.Roots.Single(r => r.Name == "Shop");
        var sign = shop.GetComponent<Sign>()!;
        Assert.Equal("Shop", shop.Tag);
        Assert.Equal(150, sign.price);
        Assert.Equal(Flavour.Sour, sign.flavour);
        // The last two hex digits of the tint are alpha: 80 in hex is 128, and 128 / 255 is about
        // 0.502. The comparison is to three decimals.
        Assert.Equal(128 / 255f, sign.tint.A, 3);
        Assert.Same(shop.Transform.Find("Slot")!.GameObject, sign.target);
        Assert.Same(world.Roots.Single(r => r.Name == "Other").GetComponent<Sign>(), sign.next);
        Assert.True(sign.spawn!.IsTemplate);
        // Still 10, although PlacedCoin was built from the same template with price 20: an
        // override changes the placed object and must not reach back into the template.
        Assert.Equal(10, sign.spawn.GetComponent<Sign>()!.price);
        Assert.Equal(2, sign.points.Count);
        Assert.False(world.Roots.Single(r => r.Name == "Other").GetComponent<Sign>()!.Enabled);
        // Rotated 90° about Y, the child's local +Z lands on world +X.
        var slot = shop.Transform.Find("Slot")!;
        // Shop stands at (1, 0, 2) and the slot's offset becomes (1, 0, 0), which adds up to (2,
        // 0, 2). The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2), slot.Position) < 1e-4f);
        var placed = world.Roots.Single(r => r.Name == "PlacedCoin").GetComponent<Sign>()!;
        Assert.Equal(20, placed.price);
        // The Sign entry on the node has to change the Sign that came with the template. If it
        // were added instead, the object would carry two, one priced 10 and one 20.
        Assert.Single(placed.GameObject.GetComponents<Sign>());
    }

    [Fact]
    public void An_included_template_given_its_own_name_is_found_under_that_name_by_references_and_Find()
    {
        using var fx = new ContentFixture();
        fx.Write("Props/Coin.json", """{ "name": "Coin", "components": [ { "type": "Sign", "price": 10 } ] }""");
        // The template sits two levels down and is named by its node, so the path "Shop/Till/Gold"
        // works only if the new name is in place before references are resolved.
        fx.Write("Scenes/Lab.json", """
        { "objects": [ { "name": "Shop", "components": [ { "type": "Sign", "next": "Shop/Till/Gold" } ],
                         "children": [ { "name": "Till", "children": [ { "template": "Props/Coin", "name": "Gold" } ] } ] } ] }
        """);
        var world = World.Create();
        world.LoadScene(fx.Library().LoadScene("Scenes/Lab"));

        var shop = world.Roots.Single(r => r.Name == "Shop");
        var gold = shop.Transform.Find("Till/Gold");
        Assert.NotNull(gold);
        // The template's own name must be gone; the node's name replaces it and is not an alias.
        Assert.Null(shop.Transform.Find("Till/Coin"));
        Assert.Same(gold.GetComponent<Sign>(), shop.GetComponent<Sign>()!.next);
    }

    /// <summary>
    /// Each row gives a scene, the exact JSON path of the fault and a fragment of its message. The
    /// path goes as deep as the fault allows: a bad number in a vector names its index, as in
    /// position[1], while an overriding child without a usable name is reported at the child node
    /// itself. The value 1e39 is valid JSON but beyond a float's largest value of about 3.4e38. An
    /// enum field takes the names of its values, so the number 7 is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "pricee": 3 } ] } ] }""", "$.objects[0].components[0].pricee", "unknown field 'pricee' on Sign")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "target": "A/Missing" } ] } ] }""", "$.objects[0].components[0].target", "no object 'A/Missing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "spawn": "@Nowhere" } ] } ] }""", "$.objects[0].components[0].spawn", "template 'Nowhere' not found")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "red" } ] }""", "$.objects[0].colour", "unknown field 'colour'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "price": "ten" } ] } ] }""", "$.objects[0].components[0].price", "expected an integer")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "template": "Missing" } ] } ] }""", "$.objects[0].children[0].template", "template 'Missing' not found")]
    // Values of the wrong JSON type where a name belongs, and numbers past a float's range.
    [InlineData("""{ "objects": [ { "name": "A", "tag": true } ] }""", "$.objects[0].tag", "expected a tag")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": 5 } ] } ] }""", "$.objects[0].components[0].type", "expected a component type name")]
    [InlineData("""{ "objects": [ { "template": 7 } ] }""", "$.objects[0].template", "expected a template path")]
    [InlineData("""{ "objects": [ { "template": "T", "name": [1] } ] }""", "$.objects[0].name", "expected an object name")]
    [InlineData("""{ "objects": [ { "template": "T", "children": [ { "name": 3 } ] } ] }""", "$.objects[0].children[0]", "needs a \"name\"")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "$.objects[0].position[1]", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": -1e39 } ] }""", "$.objects[0].scale", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "speed": 1e39 } ] } ] }""", "$.objects[0].components[0].speed", "out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sign", "flavour": 7 } ] } ] }""", "$.objects[0].components[0].flavour", "expected one of Plain, Sour")]
    public void Faults_name_the_file_and_the_json_path(string json, string jsonPath, string problem)
    {
        using var fx = new ContentFixture();
        fx.Write("Scenes/Bad.json", json);
        // Gives the rows that include "T" a template that exists, so they fail on the faulty name
        // and not on a missing template.
        fx.Write("T.json", """{ "name": "T" }""");
        var e = Assert.Throws<ContentException>(() => fx.Library().LoadScene("Scenes/Bad"));
        // The file is reported relative to the content folder, with a "content/" prefix and its
        // extension, so the message does not depend on where the temporary folder lies.
        Assert.Equal("content/Scenes/Bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Asking the library directly for an asset that is not there gives null, so callers have to
    /// check for it. A missing template named inside a JSON file is different: it throws a
    /// ContentException, as the rows above expect.
    /// </summary>
    [Fact]
    public void Missing_assets_yield_null_and_paths_cannot_leave_the_folder()
    {
        using var fx = new ContentFixture();
        var lib = fx.Library();
        Assert.Null(lib.LoadTemplate("Maps/Map9"));
        Assert.Null(lib.LoadText("../outside"));
        Assert.Null(lib.LoadText("/etc/passwd"));
    }

    [Fact]
    public void Links_are_followed_inside_the_folder_and_refused_out_of_it()
    {
        using var fx = new ContentFixture();
        // A second fixture serves as the place outside: a real folder with a real file, so a link
        // to it resolves and has to be refused for where it leads, not because it is broken.
        using var outside = new ContentFixture();
        fx.Write("Texts/Real.txt", "inside");
        outside.Write("Secret.txt", "outside");
        // Creating symbolic links can need extra rights on Windows, in which case the test stops
        // here with an exception.
        File.CreateSymbolicLink(Path.Combine(fx.Root, "Texts", "Alias.txt"), Path.Combine(fx.Root, "Texts", "Real.txt"));
        Directory.CreateSymbolicLink(Path.Combine(fx.Root, "Shelf"), Path.Combine(fx.Root, "Texts"));
        File.CreateSymbolicLink(Path.Combine(fx.Root, "Texts", "Secret.txt"), Path.Combine(outside.Root, "Secret.txt"));
        // A link to a link that leaves the folder leaves it too.
        File.CreateSymbolicLink(Path.Combine(fx.Root, "Texts", "Hop.txt"), "Secret.txt");
        var lib = fx.Library();

        Assert.Equal("inside", lib.LoadText("Texts/Alias"));
        Assert.Equal("inside", lib.LoadText("Shelf/Real"));
        // "Shelf/Secret" first passes a folder link that stays inside and only then the file link
        // that leaves, so checking the first link alone would let it through.
        foreach (var path in new[] { "Texts/Secret", "Shelf/Secret", "Texts/Hop" })
        {
            var e = Assert.Throws<ContentException>(() => lib.LoadText(path));
            Assert.Contains("link that leads outside the content folder", e.Problem);
        }
        // The same question can be asked without loading anything, and the answer comes back as a
        // bool instead of an exception.
        Assert.True(lib.LeadsOutsideThroughLink("Texts/Secret"));
        Assert.False(lib.LeadsOutsideThroughLink("Shelf/Real"));
    }

    [Fact]
    public void Folders_list_in_name_order()
    {
        using var fx = new ContentFixture();
        // Map1 is written before Map0 so that the order of creation differs from the order of
        // names, and notes.txt is there to be dropped by the extension filter.
        fx.Write("Maps/Map1.json", """{ "name": "Map1" }""");
        fx.Write("Maps/Map0.json", """{ "name": "Map0" }""");
        fx.Write("Maps/notes.txt", "x");
        var lib = fx.Library();
        // The listed paths carry the folder but no extension, the same form that LoadTemplate and
        // LoadText take.
        Assert.Equal(new[] { "Maps/Map0", "Maps/Map1" }, lib.ListFolder("Maps", new[] { ".json" }));
        Assert.Equal(new[] { "Map0", "Map1" }, lib.LoadAll<GameObject>("Maps").Select(m => m.Name));
    }
}

public class TransformTests
{
    /// <summary>A parent at (3, 0, 0), turned 90° to the right and scaled 2, in a fresh world.</summary>
    private static Transform TurnedScaledParent()
    {
        World.Create();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, 0, 0);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var parent = TurnedScaledParent();
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 1, 1);
        // Keeping the world pose means working out new local values. The offset from the parent is
        // (-2, 1, 1); turned back by 90° and divided by the scale of 2 it gives a local position
        // of (-0.5, 0.5, -1).
        child.SetParent(parent, true);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), child.Position) < 1e-4f);
        // With false the local values stay as they are, so without a parent that local position
        // becomes the world position and the child jumps.
        child.SetParent(null, false);
        Assert.NotEqual(new Vector3(1, 1, 1), child.Position);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(-1, -1, -1)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        World.Create();
        var t = new GameObject("t").Transform;
        // The object stands at the origin, so the expected forward is the target's own direction.
        // The factor 4 makes sure the target's distance does not leak into the result.
        var target = new Vector3(x, y, z) * 4;
        t.LookAt(target);
        Assert.True(Vector3.Distance(Vector3.Normalize(target), t.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 45, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The check compares rotations and not the three numbers, because different angles can
        // describe the same turn: 270° about Y equals -90°.
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.True(Mathx.Angle(Mathx.Euler(x, y, z), Mathx.Euler(e)) < 0.01f);
    }

    // A child one unit above the turned, scaled parent: local +Z faces world +X,
    // local +X faces world -Z. Points take the whole pose, directions only the turn, vectors the turn and the scale.
    [Theory]
    [InlineData("point", 0f, 0f, 1f, 5f, 2f, 0f)]
    [InlineData("point", 1f, 0f, 0f, 3f, 2f, -2f)]
    [InlineData("direction", 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData("direction", 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData("vector", 0f, 0f, 1f, 2f, 0f, 0f)]
    public void Conversions_between_local_and_world_follow_the_whole_chain_of_parents(string kind, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var parent = TurnedScaledParent();
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        // The parent's scale doubles the offset, so the child stands at (3, 2, 0). The local point
        // (0, 0, 1) becomes (2, 0, 0) after scale and turn, hence (5, 2, 0) in the world; as a
        // direction it stays at length one, (1, 0, 0), and as a vector it is (2, 0, 0).
        child.LocalPosition = new Vector3(0, 1, 0);
        var local = new Vector3(lx, ly, lz);
        var world = new Vector3(wx, wy, wz);

        var (toWorld, toLocal) = kind switch
        {
            "point" => (child.TransformPoint(local), child.InverseTransformPoint(world)),
            "direction" => (child.TransformDirection(local), child.InverseTransformDirection(world)),
            _ => (child.TransformVector(local), child.InverseTransformVector(world)),
        };
        Assert.True(Vector3.Distance(world, toWorld) < 1e-4f, $"{toWorld}");
        Assert.True(Vector3.Distance(local, toLocal) < 1e-4f, $"{toLocal}");
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Searches_up_and_down_the_tree_skip_inactive_objects_unless_asked()
    {
        World.Create();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        var atRoot = root.AddComponent<Marker>();
        var atMid = mid.AddComponent<Marker>();
        var atLeaf = leaf.AddComponent<Marker>();
        // Switching off mid makes leaf inactive in the hierarchy as well, though leaf's own switch
        // is not touched.
        mid.SetActive(false);

        // The search upward begins at the object itself. Leaf and mid are passed over as inactive
        // and root is the first match; with includeInactive the search stops at leaf's own marker.
        Assert.Same(atRoot, leaf.GetComponentInParent<Marker>());
        Assert.Same(atLeaf, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(atMid, mid.Transform.GetComponentInParent<Marker>(includeInactive: true));
        // The starting object gets no exemption: mid is inactive, so a search down from it finds
        // nothing, not even its own marker.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(atMid, root.Transform.GetChild(0).GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { atRoot }, root.GetComponentsInChildren<Marker>());
        // The order is part of the expectation: a parent's component comes before those of its
        // children.
        Assert.Equal(new[] { atRoot, atMid, atLeaf }, root.GetComponentsInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Parenting_under_a_child_is_refused()
    {
        World.Create();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop, a under b under a, and a walk up the parents would
        // have no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
