/*
 * Pins down which creature is chosen for a mix of faculties and DNAs, and which fetus goes with
 * it. The first theory hands both lists straight to GetCreature and so covers order, repeats and
 * mixes that hatch nothing. The second plugs pumps into an incubator and asks that instead, which
 * adds the way from socket to list. xUnit creates the class anew for each case, so no row sees
 * another row's scene.
 */
using HatchLab.Core;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

public sealed class RecipeTests : IDisposable
{
    private readonly HatcheryScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // Faculties: F, S, L; DNAs: D (Dino), M (Monster). "-" means none hatches.
    [Theory]
    [InlineData("F", "", "ForceHuman")]
    [InlineData("S", "", "SpeedHuman")]
    [InlineData("L", "", "LifeHuman")]
    [InlineData("FS", "", "SpeedForceHuman")]
    [InlineData("SF", "", "SpeedForceHuman")]
    [InlineData("FL", "", "ForceLifeHuman")]
    [InlineData("SL", "", "SpeedLifeHuman")]
    [InlineData("", "", "ForceHuman")]
    [InlineData("FF", "", "ForceHuman")]
    [InlineData("FSL", "", "ForceHuman")]
    [InlineData("F", "D", "ForceDino")]
    [InlineData("S", "D", "SpeedDino")]
    [InlineData("L", "D", "LifeDino")]
    [InlineData("", "D", "BasicDino")]
    [InlineData("FS", "D", "BasicDino")]
    [InlineData("LL", "D", "BasicDino")]
    [InlineData("F", "DD", "-")]
    [InlineData("", "DD", "-")]
    [InlineData("F", "M", "ForceMonster")]
    [InlineData("S", "M", "SpeedMonster")]
    [InlineData("L", "M", "LifeMonster")]
    [InlineData("F", "DM", "ForceMonster")]
    [InlineData("FS", "M", "BasicMonster")]
    [InlineData("FL", "DM", "BasicMonster")]
    [InlineData("SL", "M", "BasicMonster")]
    [InlineData("", "M", "BasicMonster")]
    [InlineData("", "DM", "DinoMonster")]
    [InlineData("FSL", "DM", "DinoMonster")]
    [InlineData("FF", "DM", "DinoMonster")]
    [InlineData("", "DDM", "BasicMonster")]
    [InlineData("F", "MM", "-")]
    [InlineData("", "DMM", "-")]
    public void The_recipe_picks_the_first_matching_row(string faculties, string dnas, string expected)
    {
        // Any letter other than F and S becomes Life, and any DNA letter other than D becomes
        // Monster, so new rows must keep to the letters listed above. Order and repeats survive:
        // "SF" gives Speed then Force, and "FF" gives Force twice.
        var f = faculties.Select(c => c switch { 'F' => FacultyType.Force, 'S' => FacultyType.Speed, _ => FacultyType.Life }).ToList();
        var d = dnas.Select(c => c == 'D' ? DnaType.Dino : DnaType.Monster).ToList();

        // Repeats are not folded into one: "L" with D expects LifeDino, but "LL" with D expects
        // BasicDino. Without DNA, an empty or unmatched faculty list falls back to ForceHuman,
        // whereas two Dinos without a Monster give null.
        var creature = _scene.Resources.GetCreature(f, d);

        Assert.Equal(expected == "-" ? null : expected, creature?.GameObject.Name);
    }

    // The incubator builds the lists from its sockets: only Force, Speed, Life and Dino, Monster count, and the fetus
    // is the Dino one as soon as a Dino pump is plugged.
    [Theory]
    [InlineData(new[] { "Force", "Speed" }, "SpeedForceHuman", "FetusHuman")]
    [InlineData(new[] { "Dino", "Life" }, "LifeDino", "FetusDino")]
    [InlineData(new[] { "Dino", "Monster" }, "DinoMonster", "FetusDino")]
    [InlineData(new[] { "Monster" }, "BasicMonster", "FetusHuman")]
    [InlineData(new[] { "Monster", "Dino", "Force" }, "ForceMonster", "FetusDino")]
    [InlineData(new[] { "Force" }, "ForceHuman", "FetusHuman")]
    public void An_incubator_asks_the_recipe_for_its_plugged_fluids_and_grows_the_matching_fetus(string[] fluids, string creature, string fetus)
    {
        var incubator = _scene.AddIncubator(version: 2, sockets: fluids.Length);
        for (int i = 0; i < fluids.Length; i++)
        {
            // DNA pumps carry Placebo as their faculty and so add nothing to the faculty list:
            // Dino with Life expects LifeDino, just as "L" with D does in the first theory. Any
            // other name must be a FacultyType member, or Enum.Parse throws.
            var pump = fluids[i] switch
            {
                "Dino" => _scene.AddPump(FacultyType.Placebo, DnaType.Dino),
                "Monster" => _scene.AddPump(FacultyType.Placebo, DnaType.Monster),
                var faculty => _scene.AddPump(Enum.Parse<FacultyType>(faculty)),
            };
            HatcheryScene.Plug(incubator, i, pump);
        }

        // Creature and fetus need not be of one kind: Monster alone hatches BasicMonster from
        // FetusHuman.
        Assert.Equal(creature, incubator.GetCreature()?.GameObject.Name);
        Assert.Equal(fetus, incubator.GetFetus()?.GameObject.Name);
    }
}
