/*
 * Checks that a component field whose type implements IJsonAsset is filled from its own JSON file.
 * A prop names the file by path, the library passes its text to Tally.Read, and the result is
 * shared by the templates that name it and by their copies.
 */
using HatchLab.Engine.Content;
using HatchLab.Engine;

namespace HatchLab.Engine.Tests.Core;

/// <summary>A data asset of its own file: a list of whole numbers under "values".</summary>
public sealed class Tally : IJsonAsset<Tally>
{
    public int[] Values { get; private init; } = [];

    /// <summary>
    /// The label is passed on into the exception, so a fault names the asset's own file.
    /// </summary>
    public static Tally Read(string json, string fileLabel)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("values", out var values)) throw new ContentException(fileLabel, "$.values", "missing");
        return new Tally { Values = values.EnumerateArray().Select(v => v.GetInt32()).ToArray() };
    }
}

public sealed class TallyBoard : Behaviour
{
    public Tally? tally;
}

public class JsonAssetTests
{
    [Fact]
    public void A_field_of_a_json_asset_type_loads_its_file_once_without_a_registered_loader()
    {
        using var fx = new ContentFixture();
        fx.Write("Data/Tally.json", """{ "values": [3, 1, 4] }""");
        fx.Write("Props/A.json", """{ "name": "A", "components": [ { "type": "TallyBoard", "tally": "Data/Tally" } ] }""");
        fx.Write("Props/B.json", """{ "name": "B", "components": [ { "type": "TallyBoard", "tally": "Data/Tally" } ] }""");
        var lib = fx.Library();

        // Two different props name the same path through one library, so both fields must hold the
        // same instance.
        var a = lib.LoadTemplate("Props/A")!.GetComponent<TallyBoard>()!.tally;
        var b = lib.LoadTemplate("Props/B")!.GetComponent<TallyBoard>()!.tally;

        Assert.Equal([3, 1, 4], a!.Values);
        Assert.Same(a, b);
        // Copies of the template share the asset rather than getting an empty one.
        World.Create();
        var copy = EngineObject.Instantiate(lib.LoadTemplate("Props/A")!);
        Assert.Same(a, copy.GetComponent<TallyBoard>()!.tally);
    }

    [Fact]
    public void Bad_data_in_the_asset_stops_the_load_naming_the_assets_file()
    {
        using var fx = new ContentFixture();
        // The key "counts" leaves "values" missing, so Tally.Read throws while the prop is
        // loading, and the error points at the tally's file instead of the prop's.
        fx.Write("Data/Tally.json", """{ "counts": [] }""");
        fx.Write("Props/A.json", """{ "name": "A", "components": [ { "type": "TallyBoard", "tally": "Data/Tally" } ] }""");

        var e = Assert.Throws<ContentException>(() => fx.Library().LoadTemplate("Props/A"));

        Assert.Equal("content/Data/Tally.json", e.File);
        Assert.Equal("$.values", e.JsonPath);
    }
}
