using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine.Content;
using HatchLab.MapPictures;

namespace HatchLab.Tests.Scenery;

/// <summary>
/// The reading of a map from above that the map pictures draw: on every shipped map it finds every landmark a
/// picture shows, and its zone outlines answer "is this point inside" and "does this straight walk enter" exactly.
/// </summary>
public sealed class TopDownLayoutTests
{
    private static readonly ContentLibrary Content = GameContent.Open(ContentLibrary.FindDefaultRoot());

    public static TheoryData<int> Maps => new(Enumerable.Range(0, ResourcesManager.CountNumbered(Path.Combine(Content.Root, ResourcesManager.PATH_MAP), ResourcesManager.MAP_NAME + "*.json")));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_shows_its_zones_prices_coins_gate_button_queue_and_arena(int map)
    {
        var layout = MapWorld.Read(Content, map);

        Assert.Equal("Map" + map, layout.Name);
        Assert.NotEmpty(layout.Walls);
        Assert.NotEmpty(layout.Floors);
        Assert.NotEmpty(layout.BuyZones);
        // A fresh save: nothing bought, every zone shows a price.
        Assert.All(layout.BuyZones, z => Assert.True(!z.Bought && z.Price > 0, $"{z.Name}: bought {z.Bought}, price {z.Price}"));
        Assert.NotEmpty(layout.CoinPiles);
        Assert.All(layout.CoinPiles, p => Assert.True(p.Coins > 0));
        Assert.NotNull(layout.Gate);
        Assert.NotNull(layout.FightButton);
        Assert.NotNull(layout.Arena);
        Assert.NotEmpty(layout.QueueSlots);
        Assert.NotEmpty(layout.ArenaCreatureSpots);
        Assert.NotEmpty(layout.ArenaEnemySpots);
        // Only the first level runs the tour; its first step is at a coin pile.
        if (map == 0)
        {
            Assert.True(layout.TutorialSteps.Count > 1);
            Assert.Contains(layout.CoinPiles, p => layout.TutorialSteps[0].Contains(p.Center));
        }
        else
        {
            Assert.Empty(layout.TutorialSteps);
        }
    }

    private static readonly MapLayout.Footprint Square = new([new(0, 0), new(2, 0), new(2, 2), new(0, 2)]);

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 1f, true)]      // on an edge
    [InlineData(2.01f, 1f, false)]
    [InlineData(-1f, -1f, false)]
    public void A_zone_holds_the_points_inside_and_on_its_edge(float x, float z, bool inside)
    {
        Assert.Equal(inside, Square.Contains(new Vector2(x, z)));
        Assert.Equal(new Vector2(1f, 1f), Square.Center);
    }

    [Theory]
    [InlineData(-1f, 1f, 3f, 1f, true)]     // straight through
    [InlineData(-1f, -0.5f, 3f, 3.5f, true)] // diagonally through, both ends outside
    [InlineData(-1f, 1f, 1f, 1f, true)]      // ends inside
    [InlineData(-1f, 3f, 3f, 3f, false)]     // passes beside
    [InlineData(3f, -1f, 5f, 4f, false)]     // far off
    public void A_straight_walk_crosses_a_zone_only_when_it_enters_it(float x0, float z0, float x1, float z1, bool crosses)
    {
        Assert.Equal(crosses, Square.Crosses(new Vector2(x0, z0), new Vector2(x1, z1)));
    }
}
