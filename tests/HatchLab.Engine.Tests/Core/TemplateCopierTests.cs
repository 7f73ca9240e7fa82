/*
 * Checks the copying of component fields, once through the copier functions themselves and once
 * through EngineObject.Instantiate. The first test fills a CopierProbe, builds by hand the map
 * from source objects to their copies and runs one of the two ways of copying, holding both to the
 * same assertions. The second makes several copies of one template and expects the same result
 * from each. The small classes before the tests each stand for a kind of value with its own rule:
 * copied, redirected or shared.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Content;

namespace HatchLab.Engine.Tests.Core;

/// <summary>
/// Puts a private field in a base class. Reflection on a derived type does not return private
/// fields of its bases, so a copier has to visit the base types as well, or this value is lost.
/// </summary>
public class CopierBase : Behaviour
{
    [SerializeField] private int _inherited;
    public int Inherited { get => _inherited; set => _inherited = value; }
}

/// <summary>One field of each kind a template carries.</summary>
public sealed class CopierProbe : CopierBase
{
    public int number;
    public Vector3 point;
    public Quaternion turn;
    public Vector3? maybe;
    public string label = "";
    public Vector3[] path = [];
    public string[] names = [];
    /// <summary>
    /// Elements may be null, and a null has to keep its place so that the others stay at their
    /// index.
    /// </summary>
    public GameObject?[] marks = [];
    public List<Vector3> speeds = new();
    public List<Transform?> stops = new();
    public List<CopierStats> history = new();
    public CopierStats stats = new();
    public CopierStats? missing;
    /// <summary>
    /// Declared as object, so the declared type tells the copier nothing and it has to go by the
    /// value found at run time: here a boxed struct, and in the next field an engine object.
    /// </summary>
    public object? boxed;
    public object? anything;
    public Dictionary<string, int> table = new();
    public CopierAsset? asset;
    public CopierNoDefault? odd;
    public CopierNode? chain;
}

/// <summary>
/// A nested plain object with an engine reference inside, so redirecting has to reach below the
/// component's own fields.
/// </summary>
public sealed class CopierStats
{
    public float life;
    public int[] levels = [];
    public Transform? anchor;
}

/// <summary>
/// Stands for a data asset, which copies share with their source instead of duplicating it.
/// </summary>
public sealed class CopierAsset : IJsonAsset<CopierAsset>
{
    public int value;
    /// <summary>
    /// Needed by the interface; the tests here create the asset directly and parse no JSON.
    /// </summary>
    public static CopierAsset Read(string json, string fileLabel) => new();
}

/// <summary>
/// The primary constructor is the only one, so there is no parameterless constructor with which to
/// make a fresh instance.
/// </summary>
public sealed class CopierNoDefault(int value)
{
    public int value = value;
}

/// <summary>
/// Links to its own type, which lets a test build a chain as long as it likes and find out how deep
/// the copying goes.
/// </summary>
public sealed class CopierNode
{
    public int depth;
    public CopierNode? next;
}

/// <summary>
/// The first copy of a type copies its fields by reflection, every later one with the type's compiled copier; both
/// must give the same copy: values as they are, engine objects of the copied tree redirected, other engine objects,
/// dictionaries, data assets and classes without a parameterless constructor shared, everything else copied afresh.
/// </summary>
public class TemplateCopierTests
{
    public enum Way { Reflection, Compiled }

    [Theory]
    [InlineData(Way.Reflection)]
    [InlineData(Way.Compiled)]
    public void Both_ways_of_copying_give_the_same_copy(Way way)
    {
        World.Create();
        var outside = new GameObject("outside").Transform;
        var template = GameObject.CreateTemplate("T");
        var inside = GameObject.CreateTemplate("Inside");
        inside.Transform.SetParent(template.Transform, false);
        var source = template.AddComponent<CopierProbe>();
        source.Inherited = 4;
        source.number = 7;
        source.point = new Vector3(1, 2, 3);
        source.turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        source.maybe = new Vector3(9, 8, 7);
        source.label = "coin";
        source.path = [new Vector3(1, 0, 0), new Vector3(0, 1, 0)];
        source.names = ["a", "b"];
        // Mixes an object inside the tree, a null and an object outside it, so that redirecting,
        // keeping null and sharing are checked in one array.
        source.marks = [inside, null, outside.GameObject];
        source.speeds.AddRange([Vector3.One, Vector3.UnitZ]);
        source.stops.AddRange([inside.Transform, outside, null]);
        source.history.Add(new CopierStats { life = 3, levels = [1, 2], anchor = inside.Transform });
        source.stats = new CopierStats { life = 42, levels = [5], anchor = outside };
        source.boxed = new Vector3(4, 5, 6);
        source.anything = inside;
        source.table["x"] = 1;
        source.asset = new CopierAsset { value = 3 };
        source.odd = new CopierNoDefault(11);
        // A chain deeper than the copy follows is shared from where it stops.
        var head = new CopierNode();
        var node = head;
        // Assigns from right to left: the new node is linked behind the current one and then
        // becomes the current one. The chain has 30 nodes with depths 0 to 29 and has to stay
        // longer than the copier's limit, or the shared rest checked below would not exist.
        for (int i = 1; i < 30; i++) node = node.next = new CopierNode { depth = i };
        source.chain = head;

        var copy = new CopierProbe();
        var ctx = new Cloner.Context();
        var insideCopy = new GameObject("InsideCopy");
        // The map decides what is redirected. The object and its transform need separate entries
        // because fields can refer to either; "outside" has none, so references to it stay as they
        // are.
        ctx.Map[inside] = insideCopy;
        ctx.Map[inside.Transform] = insideCopy.Transform;
        if (way == Way.Reflection) CompiledCopiers.CopyFieldsByReflection(source, copy, ctx, 0);
        else CompiledCopiers.FieldsOf(typeof(CopierProbe))(source, copy, ctx, 0);

        Assert.Equal(4, copy.Inherited);
        Assert.Equal(7, copy.number);
        Assert.Equal(source.point, copy.point);
        Assert.Equal(source.turn, copy.turn);
        Assert.Equal(source.maybe, copy.maybe);
        Assert.Equal("coin", copy.label);
        Assert.Equal(source.path, copy.path);
        // Equal compares the arrays element by element and would pass for a shared array too, so
        // NotSame is needed to prove that the copy has its own.
        Assert.NotSame(source.path, copy.path);
        Assert.Equal(source.names, copy.names);
        Assert.NotSame(source.names, copy.names);
        Assert.Equal(new GameObject?[] { insideCopy, null, outside.GameObject }, copy.marks);
        Assert.Equal(source.speeds, copy.speeds);
        Assert.NotSame(source.speeds, copy.speeds);
        Assert.Equal(new Transform?[] { insideCopy.Transform, outside, null }, copy.stops);
        var record = Assert.Single(copy.history);
        Assert.NotSame(source.history[0], record);
        Assert.Equal(3, record.life);
        Assert.Equal(new[] { 1, 2 }, record.levels);
        Assert.NotSame(source.history[0].levels, record.levels);
        Assert.Same(insideCopy.Transform, record.anchor);
        Assert.NotSame(source.stats, copy.stats);
        Assert.Equal(42, copy.stats.life);
        Assert.Same(outside, copy.stats.anchor);
        Assert.Null(copy.missing);
        Assert.Equal(new Vector3(4, 5, 6), copy.boxed);
        Assert.Same(insideCopy, copy.anything);
        // These three are expected to be the very same instances as in the source, so a change
        // made through the copy would show in the source as well.
        Assert.Same(source.table, copy.table);
        Assert.Same(source.asset, copy.asset);
        Assert.Same(source.odd, copy.odd);
        Assert.NotSame(source.chain, copy.chain);
        var (original, copied) = (source.chain, copy.chain!);
        // Walks both chains in step until the copy's next node is the same object as the
        // original's, which is where copying stopped and sharing began.
        while (copied.next is not null && !ReferenceEquals(copied.next, original.next))
        {
            Assert.Equal(original.depth, copied.depth);
            (original, copied) = (original.next!, copied.next);
        }
        // Depths count from 0 at the head, so the last node that was copied carries the depth
        // limit as its own number.
        Assert.Equal(CompiledCopiers.MaxDepth, copied.depth);
    }

    [Fact]
    public void Later_copies_of_a_template_match_the_first()
    {
        World.Create();
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform, false);
        var source = template.AddComponent<CopierProbe>();
        source.point = new Vector3(1, 2, 3);
        source.marks = [child];
        source.history.Add(new CopierStats { life = 2, anchor = child.Transform });

        // Repeated so that the first copy and the later ones face the same assertions. Each copy
        // must refer to its own child, so a map left over from an earlier round would fail the
        // checks.
        for (int i = 0; i < 3; i++)
        {
            var copy = EngineObject.Instantiate(template);
            var probe = copy.GetComponent<CopierProbe>()!;
            var copiedChild = copy.Transform.Find("Child")!.GameObject;
            Assert.Equal(source.point, probe.point);
            Assert.Same(copiedChild, Assert.Single(probe.marks));
            Assert.Same(copiedChild.Transform, Assert.Single(probe.history).anchor);
            // Whichever way this copy went, the type's copier is compiled by the next one.
            CompiledCopiers.FieldsOf(typeof(CopierProbe));
        }
    }
}
