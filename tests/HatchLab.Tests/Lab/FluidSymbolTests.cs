/*
 * Checks that a fluid can be recognised by its picture, first through FluidSymbols alone and then
 * on the objects of the shipped laboratory. The first test needs only the content folder on disk.
 * The second starts a ShippedGame, collects its pumps and incubator screens, inactive ones
 * included, and compares the sprite each one carries with what SpriteOf returns. Child finds the
 * symbol objects by name, so those names in the content are part of what is tested.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Lab;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

/// <summary>No fluid told by colour alone: each kind's symbol, where the shipped laboratory shows it.</summary>
public sealed class FluidSymbolTests
{
    [Fact]
    public void Each_fluid_kind_has_its_own_symbol_on_disk_and_a_compound_faculty_shows_both_of_its_parts()
    {
        (FacultyType, DnaType)[] kinds =
            [(FacultyType.Force, DnaType.Placebo), (FacultyType.Speed, DnaType.Placebo), (FacultyType.Life, DnaType.Placebo),
             (FacultyType.Placebo, DnaType.Dino), (FacultyType.Placebo, DnaType.Monster)];
        // Each pair sets one side and leaves the other at Placebo; two kinds sharing a sprite
        // would bring the distinct count below 5.
        var sprites = kinds.Select(k => FluidSymbols.SpriteOf(k.Item1, k.Item2)).ToList();
        Assert.Equal(5, sprites.Distinct().Count());
        var root = HatchLab.Engine.Content.ContentLibrary.FindDefaultRoot();
        // A sprite is a path under the content root without its extension, hence the added ".png";
        // the path doubles as the failure message.
        foreach (var sprite in sprites) Assert.True(File.Exists(Path.Combine(root, sprite + ".png")), sprite);
        Assert.Null(FluidSymbols.SpriteOf(FacultyType.Placebo, DnaType.Human));
        // The list comparison is ordered, so Speed has to come before Force.
        Assert.Equal([FacultyType.Speed, FacultyType.Force], FluidSymbols.Parts(FacultyType.SpeedForce));
        Assert.Equal([FacultyType.Life], FluidSymbols.Parts(FacultyType.Life));
    }

    [Fact]
    public void Every_pump_of_the_first_laboratory_marks_its_tank_its_plug_and_its_pad_with_its_symbol_and_the_screens_their_logos()
    {
        using var shipped = new ShippedGame(seed: 1);
        var pumps = new List<Pump>();
        shipped.World.GetComponentsInScene(pumps, includeInactive: true);
        Assert.NotEmpty(pumps);
        foreach (var pump in pumps)
        {
            string expected = FluidSymbols.SpriteOf(pump.facultyType, pump.dnaType)!;
            foreach (var holder in new[] { pump.elements[0].Transform, pump.pumpTool!.Transform, pump.pad!.Transform })
            {
                var board = Child(holder, "FluidSymbol");
                Assert.True(board is not null, $"{pump.GameObject.Name}: no symbol under {holder.GameObject.Name}");
                // Single also fails when a board holds no image named Symbol, or more than one.
                Assert.Equal(expected, board!.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.GameObject.Name == "Symbol").sprite);
            }
            // A bought pump stands on its pad: the pad's symbol is only for a pump on sale.
            Assert.Equal(!pump.IsDataManagerUnlock(), Child(pump.pad!.Transform, "FluidSymbol")!.ActiveSelf);
        }
        var screens = new List<IncubatorScreen>();
        shipped.World.GetComponentsInScene(screens, includeInactive: true);
        Assert.NotEmpty(screens);
        // A screen gets its symbols when it first shows, with its incubator once bought: the first is shown here.
        for (var t = screens[0].Transform; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        shipped.Step(2);
        // Screens still hidden after the two steps are skipped, because they have not shown yet
        // and so have no symbols to compare.
        foreach (var screen in screens.Where(s => s.GameObject.ActiveInHierarchy))
            Assert.Equal(FluidSymbols.SpriteOf(FacultyType.Life, DnaType.Placebo), Child(screen.lifeFacultyTypeLogo!.Transform, "Symbol")!.GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// Looks at direct children only, active or not, and returns the first match, or null when
    /// there is none.
    /// </summary>
    private static GameObject? Child(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i).GameObject;
        return null;
    }
}
