using System.Globalization;
using HatchLab.Core;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.ABTesting;

/// <summary>
/// Puts the player, once and for good, into one sample of the current A/B test: the control group or one of the
/// configured samples, each equally likely. The stored name carries the test version ("1-control", "2-fast").
/// </summary>
public class ABTestingManager : BaseManager
{
    /// <summary>Stored as is, without the version digit the typed wrappers add.</summary>
    public const string PLAYER_SAMPLE = "Qv_PLAYER_SAMPLE";

    public const string CONTROL = "control";

    private string? _sample;
    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);

    private QvConfig Config => qvManager?.qvConfig ?? Defaults;

    private static readonly QvConfig Defaults = new();

    protected override void Start()
    {
        if (Config.ABDebugLog) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    public string ConvertSample(string sample, bool allVersion) =>
        allVersion ? sample.Trim() : Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + sample.Trim();

    public string[] GetABSamples()
    {
        var configured = Config.ABSamples;
        var samples = new string[configured.Count + 1];
        samples[0] = ConvertSample(CONTROL, false);
        for (int i = 0; i < configured.Count; i++) samples[i + 1] = ConvertSample(configured[i], false);
        return samples;
    }

    public float GetABPercent() => 1f / GetABSamples().Length;

    public bool IsSample() => Prefs.HasKey(PLAYER_SAMPLE);

    public string GetSample() => Prefs.GetString(PLAYER_SAMPLE, "");

    public void SetSample(string? sample)
    {
        if (sample is not null) Prefs.SetString(PLAYER_SAMPLE, sample);
        else if (Prefs.HasKey(PLAYER_SAMPLE)) Prefs.DeleteKey(PLAYER_SAMPLE);
    }

    public void GenerateSample()
    {
        if (IsSample()) return;
        SetSample(PickSample(GetABSamples(), Rand.Range(0f, 1f)));
    }

    /// <summary>
    /// The sample whose equal share of [0, 1] holds <paramref name="r"/>. The draw may return 1 itself, which lies
    /// in no share; it goes to the last sample, since an empty name would keep the player out of every sample for good.
    /// </summary>
    internal static string PickSample(string[] samples, float r)
    {
        float percent = 1f / samples.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            if (r < percent * (i + 1)) return samples[i];
        }
        return samples[^1];
    }

    public string GetPlayerSample()
    {
        if (_sample is not null) return _sample;
        GenerateSample();
        _sample = GetSample();
        // Testers pin a sample in developer builds; it is never stored, so it cannot leak into a real install.
        if (LaunchFlags.DeveloperBuild && !string.IsNullOrEmpty(Config.ABForcedSample))
            _sample = ConvertSample(Config.ABForcedSample, false);
        return _sample;
    }

    public bool IsPlayerSample(string a)
    {
        if (_results.TryGetValue(a, out bool known)) return known;
        bool result = GetPlayerSample() == ConvertSample(a, false);
        _results[a] = result;
        return result;
    }

    public bool IsPlayerSampleContaine(string a)
    {
        var sample = GetPlayerSample();
        return sample.StartsWith(Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal)
            && sample.Contains(a, StringComparison.Ordinal);
    }

    public bool ABSamplesContain(string[] abSamples, string test) => Array.IndexOf(abSamples, test) >= 0;
}
