/*
 * Builds a tiny content folder with a single template in it and loads that template through a
 * ContentLibrary. The bad numbers must raise a ContentException from LoadTemplate whose message
 * holds the template, the JSON path and the problem, while a price of zero must load.
 */
using HatchLab.Core;
using HatchLab.Engine.Content;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

/// <summary>Prices and fluid speeds in content: a negative or non-numeric one stops the load, naming the file and the JSON path.</summary>
public sealed class ContentNumbersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private ContentLibrary Library(string file, string json)
    {
        _folder.Write("content/content.json", "{ \"name\": \"test\" }");
        _folder.Write("content/" + file + ".json", json);
        var registry = new ComponentRegistry();
        // Registers the components of the game's own assembly, so that type names such as Pump and
        // Buyable can be resolved.
        registry.RegisterAssembly(typeof(Game).Assembly);
        return new ContentLibrary(Path.Combine(_folder.Path, "content"), registry);
    }

    /// <summary>
    /// The field is placed in the first component, hence the index 0 in the paths. The cases cover
    /// a wrong sign and a wrong type; 1.5 is refused, not rounded.
    /// </summary>
    [Theory]
    [InlineData("\"cost\": -5", "$.components[0].cost", "must not be negative")]
    [InlineData("\"cost\": \"fifty\"", "$.components[0].cost", "expected an integer")]
    [InlineData("\"fluidSpeed\": -1", "$.components[0].fluidSpeed", "must not be negative")]
    [InlineData("\"fluidSpeed\": 1.5", "$.components[0].fluidSpeed", "expected an integer")]
    [InlineData("\"cost\": -1", "$.components[0].cost", "must not be negative")]
    public void A_bad_price_or_fluid_speed_is_refused_with_its_file_and_path(string field, string path, string problem)
    {
        // Built outside the Throws call, so the exception must come from loading the template and
        // not from opening the library.
        var library = Library("Pumps/Bad", $"{{ \"name\": \"Bad\", \"components\": [ {{ \"type\": \"Pump\", {field} }} ] }}");

        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("Pumps/Bad"));

        Assert.Contains("Pumps/Bad", e.Message);
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Zero is the lowest price allowed, the edge next to the refused -1.
    /// </summary>
    [Fact]
    public void A_buyable_prop_priced_zero_loads()
    {
        var library = Library("Props/Free", "{ \"name\": \"Free\", \"components\": [ { \"type\": \"Buyable\", \"cost\": 0 } ] }");

        Assert.NotNull(library.LoadTemplate("Props/Free"));
    }
}
