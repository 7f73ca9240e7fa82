/*
 * Draws a name or an avatar sprite name at random, each from its own list, through one shared
 * picker. Nothing remembers earlier draws, so two rivals on the same screen can get the same name,
 * and a name is not tied to an avatar.
 */
using HatchLab.Core;
using HatchLab.Engine.Randomness;

namespace HatchLab.UI;

/// <summary>Random rival names and avatars for screens that show other players.</summary>
public class FakePlayerTools : QvBehaviour
{
    /// <summary>Avatar sprite names.</summary>
    public List<string> _avatar = new();

    /// <summary>
    /// A name listed twice, such as "Stomper" or "Smile", comes up twice as often as the others.
    /// </summary>
    [NonSerialized] public readonly List<string> _pseudo =
    [
        "Poltergeisha", "Fuguru", "Classhopper", "Cobrag", "Cyborg", "Ghost", "Stomper", "Tiger", "Kitten", "Panther",
        "Eggcecutioner", "Lockroach", "Porcupint", "Tourtoise", "Fawn", "Cake", "Mantis", "Coyote", "Stomper", "Pegasus",
        "Yetea", "Consoldier", "Dinomite", "StingrayCharles", "Salamander", "Reindeer", "Fly", "Hummingbird", "Trooper", "Plum",
        "Cicadaemon", "Bearry", "Jaguwar", "Cowhale", "Mango", "Gnoll", "Pigeon", "Pear", "Smile", "Muppet",
        "Dimwitch", "Vulturret", "Enchantra", "Pionearly", "Elephant", "Smile", "Donkey", "Mule", "Wombat", "Ocelot",
        "Pixelf", "Boohooligan", "Impaladin", "Leprecocoa", "Drake", "Baby", "Avocado", "Swan", "Jellyfish", "Dutchess",
        "Delhiminate", "SwallowRider", "Pyrobot", "Pelgriminal", "Turkey", "Boomer", "Sheep", "Seal", "Grasshopper", "Roach",
        "Stinkbuggy", "Civillain", "Grampaladin", "Walruse", "Lady", "Raspberry", "Owl", "Leopard", "Mermaid", "Giant",
        "Croccultist", "Magmaster", "Flaminghost", "Rabbyte", "Butterfly", "Sailor", "Juvenile", "Coconut", "Macaw", "Merman",
    ];

    public string GetRandomPseudo() => Pick(_pseudo);

    /// <summary>
    /// The avatar list starts empty and must hold at least one entry before this call, since
    /// indexing an empty list throws.
    /// </summary>
    public string GetRandomAvatar() => Pick(_avatar);

    // The last entry of a list is never drawn; a one-entry list gives its entry.
    private static string Pick(List<string> list) => list[Rand.Range(0, list.Count - 1)];
}
