using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Players;

namespace HatchLab.Core;

/// <summary>
/// The game's resources: the map template of each level (chosen once per level, drawn at random past the last one),
/// the enemy lists of the levels, and the templates of creatures, robot, titan, money and labels.
/// </summary>
public class ResourcesManager : AResourcesManager
{
    public static string PATH_MAP = "Maps/";
    public const string MAP_NAME = "Map";
    public const int LAST_LISTED_LEVEL = 30;

    /// <summary>Lowest map index drawn for the levels past the last map.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Count of the numbered map templates; kept equal to GetCount(PATH_MAP, "Map*.json").</summary>
    public int numberMaps;

    private Map?[] _maps = [];

    /// <summary>The map template chosen for the current level; emptied by the game on a win.</summary>
    public Map? mapLast { get; set; }

    public Creature? ForceHuman, SpeedHuman, LifeHuman, SpeedForceHuman, SpeedLifeHuman, ForceLifeHuman;
    public Creature? ForceDino, SpeedDino, LifeDino, BasicDino;
    public Creature? ForceMonster, SpeedMonster, LifeMonster, BasicMonster, DinoMonster;
    public Creature? Robot, Titan;

    public List<Enemy> enemyListLevel1 = new();
    public List<Enemy> enemyListLevel2 = new();
    public List<Enemy> enemyListLevel3 = new();
    public List<Enemy> enemyListLevel4 = new();
    public List<Enemy> enemyListLevel5 = new();
    public List<Enemy> enemyListLevel6 = new();
    public List<Enemy> enemyListLevel7 = new();
    public List<Enemy> enemyListLevel8 = new();
    public List<Enemy> enemyListLevel9 = new();
    public List<Enemy> enemyListLevel10 = new();
    public List<Enemy> enemyListLevel11 = new();
    public List<Enemy> enemyListLevel12 = new();
    public List<Enemy> enemyListLevel13 = new();
    public List<Enemy> enemyListLevel14 = new();
    public List<Enemy> enemyListLevel15 = new();
    public List<Enemy> enemyListLevel16 = new();
    public List<Enemy> enemyListLevel17 = new();
    public List<Enemy> enemyListLevel18 = new();
    public List<Enemy> enemyListLevel19 = new();
    public List<Enemy> enemyListLevel20 = new();
    public List<Enemy> enemyListLevel21 = new();
    public List<Enemy> enemyListLevel22 = new();
    public List<Enemy> enemyListLevel23 = new();
    public List<Enemy> enemyListLevel24 = new();
    public List<Enemy> enemyListLevel25 = new();
    public List<Enemy> enemyListLevel26 = new();
    public List<Enemy> enemyListLevel27 = new();
    public List<Enemy> enemyListLevel28 = new();
    public List<Enemy> enemyListLevel29 = new();
    public List<Enemy> enemyListLevel30 = new();

    /// <summary>
    /// Past level 30 the lists of 25 to 29 come round again every five levels; each round gives their enemies this
    /// share of their template life more than the round before (0.1: a tenth more each round), so the long game keeps rising.
    /// </summary>
    [Min(0)] public float replayLifeStep;

    /// <summary>Like <see cref="replayLifeStep"/>, for the force of each blow.</summary>
    [Min(0)] public float replayForceStep;

    public Money? moneyPref;
    public GameObject? moneyToGivePref;
    public GameObject? floatingTextMoneyPref;
    public GameObject? floatingTextDamagePref;

    protected override void Awake()
    {
        base.Awake();
        if (numberMaps < 0)
        {
            // The start-up check refuses such content; a host without it gets no maps rather than a broken manager.
            Log.Error($"[ResourcesManager] numberMaps is {numberMaps}; it counts the map templates, so no map is used.");
            numberMaps = 0;
        }
        _maps = new Map?[numberMaps];
        RESOURCESMANAGER = this;
    }

    /// <summary>The current level's map template; the choice holds through losses until a win empties it.</summary>
    public Map? GetMap()
    {
        if (mapLast.IsPresent()) return mapLast;
        int n = dataManager!.GetLevel() - 1;
        if (n >= _maps.Length) n = Rand.Range(ignoreFirstMapRandom, _maps.Length);
        mapLast = _GetMap(n);
        return mapLast;
    }

    /// <summary>Map template <paramref name="num"/> modulo the count, loaded on its first use.</summary>
    public Map? _GetMap(int num)
    {
        // Content without map templates gets no map (the caller logs it) rather than a division by zero.
        if (_maps.Length == 0) return null;
        // A non-negative remainder: a level below 1 in a damaged save must not index outside the cache.
        int i = ((num % _maps.Length) + _maps.Length) % _maps.Length;
        _maps[i] ??= Load<Map>(PATH_MAP + MAP_NAME + i);
        return _maps[i];
    }

    /// <summary>The enemies of <paramref name="level"/> (0: the saved level); past level 30 one of levels 25 to 29.</summary>
    public List<Enemy> GetEnemyListOfCurrentLevel(int level)
    {
        int saved = dataManager!.GetLevel();
        if (level == 0) level = saved;
        while (true)
        {
            var list = EnemyListOf(level);
            if (list is not null) return list;
            // Computed from the saved level, not the argument.
            level = saved % 5 + 25;
        }
    }

    /// <summary>
    /// How many times the lists of 25 to 29 have come round again at the saved level: 0 up to level 30, 1 from 31 to
    /// 35, 2 from 36 to 40, and so on (each round ends with the boss list of 25).
    /// </summary>
    public int GetReplayRound()
    {
        int saved = dataManager!.GetLevel();
        return saved <= LAST_LISTED_LEVEL ? 0 : (saved - (LAST_LISTED_LEVEL - 4)) / 5;
    }

    /// <summary>Gives a placed enemy of the saved level the life and force of its round (nothing changes up to level 30).</summary>
    public void StrengthenForReplay(Enemy enemy)
    {
        int round = GetReplayRound();
        if (round == 0) return;
        enemy.life = Grown(enemy.life, replayLifeStep, round);
        enemy.force = Grown(enemy.force, replayForceStep, round);
    }

    // Held below int.MaxValue: a save at an absurd level still gets a fight, not a wrapped-round negative life.
    private static int Grown(int value, float step, int round) =>
        (int)Math.Min(int.MaxValue, Math.Round(value * (1.0 + (double)step * round), MidpointRounding.AwayFromZero));

    internal List<Enemy>? EnemyListOf(int level) => level switch
    {
            1 => enemyListLevel1,
            2 => enemyListLevel2,
            3 => enemyListLevel3,
            4 => enemyListLevel4,
            5 => enemyListLevel5,
            6 => enemyListLevel6,
            7 => enemyListLevel7,
            8 => enemyListLevel8,
            9 => enemyListLevel9,
            10 => enemyListLevel10,
            11 => enemyListLevel11,
            12 => enemyListLevel12,
            13 => enemyListLevel13,
            14 => enemyListLevel14,
            15 => enemyListLevel15,
            16 => enemyListLevel16,
            17 => enemyListLevel17,
            18 => enemyListLevel18,
            19 => enemyListLevel19,
            20 => enemyListLevel20,
            21 => enemyListLevel21,
            22 => enemyListLevel22,
            23 => enemyListLevel23,
            24 => enemyListLevel24,
            25 => enemyListLevel25,
            26 => enemyListLevel26,
            27 => enemyListLevel27,
            28 => enemyListLevel28,
            29 => enemyListLevel29,
            30 => enemyListLevel30,
        _ => null,
    };

    /// <summary>Value of the fighters' "Attacks" animator parameter for their faculty.</summary>
    public float GetAttackAnimationValue(FacultyType facultyType) => facultyType switch
    {
        FacultyType.Speed => 1,
        FacultyType.Life => 2,
        FacultyType.SpeedForce => 3,
        FacultyType.SpeedLife => 2,
        FacultyType.ForceLife => 1,
        _ => 0,
    };

    /// <summary>
    /// The creature recipe: what hatches from the Force, Speed and Life faculties and the Dino and Monster DNAs of
    /// an incubator's pumps. None for two Dinos without a Monster, or for two Monsters.
    /// </summary>
    public Creature? GetCreature(List<FacultyType> facultyTypes, List<DnaType> dnaTypes)
    {
        int f = facultyTypes.Count(t => t == FacultyType.Force);
        int s = facultyTypes.Count(t => t == FacultyType.Speed);
        int l = facultyTypes.Count(t => t == FacultyType.Life);
        int d = dnaTypes.Count(t => t == DnaType.Dino);
        int m = dnaTypes.Count(t => t == DnaType.Monster);
        var faculties = (f, s, l);

        if (m == 0 && d == 0) return faculties switch
        {
            (1, 0, 0) => ForceHuman,
            (0, 1, 0) => SpeedHuman,
            (0, 0, 1) => LifeHuman,
            (1, 1, 0) => SpeedForceHuman,
            (1, 0, 1) => ForceLifeHuman,
            (0, 1, 1) => SpeedLifeHuman,
            _ => ForceHuman,
        };
        if (m == 0 && d == 1) return faculties switch
        {
            (1, 0, 0) => ForceDino,
            (0, 1, 0) => SpeedDino,
            (0, 0, 1) => LifeDino,
            _ => BasicDino,
        };
        if (m != 1) return null;
        return faculties switch
        {
            (1, 0, 0) => ForceMonster,
            (0, 1, 0) => SpeedMonster,
            (0, 0, 1) => LifeMonster,
            (1, 1, 0) or (1, 0, 1) or (0, 1, 1) => BasicMonster,
            _ => d == 1 ? DinoMonster : BasicMonster,
        };
    }

    /// <summary>The fluid colour of a faculty, from the game's palette.</summary>
    public Color GetFacultyTypeColor(FacultyType facultyType) => game!.colorTool.GetFacultyTypeColor(facultyType);

    /// <summary>The fluid colour of a DNA, from the game's palette.</summary>
    public Color GetDnaTypeColor(DnaType dnaType) => game!.colorTool.GetDnaTypeColor(dnaType);

    public Creature? GetRobot() => Robot;

    public Creature? GetTitan() => Titan;

    /// <summary>
    /// Count of consecutively numbered files from 0 under the content folder + <paramref name="path"/> (all sub-folders),
    /// <paramref name="exp"/> naming them with a star for the number ("Map*.json").
    /// </summary>
    public int GetCount(string path, string exp) => CountNumbered(Path.Combine(Assets.Library.Root, path), exp);

    public static int CountNumbered(string folder, string exp)
    {
        if (!Directory.Exists(folder)) return 0;
        var names = new HashSet<string>(Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName)!, StringComparer.Ordinal);
        int p = 0;
        while (names.Contains(exp.Replace("*", p.ToString(System.Globalization.CultureInfo.InvariantCulture)))) p++;
        return p;
    }
}
