/*
 * Wraps the preference store in named getters and setters, each pair bound to one key constant and
 * to the default returned while nothing is stored. Awake records the first-run time and hands the
 * saved display choices to the engine. The three counters share one path: Increment reads, raises
 * and stores the count, then CheckMmpEvent compares it with that counter's milestones and sends
 * any event through the MmpManager held by the shared bootstrap reference. The level counter is
 * driven by QvManager when a started game finishes.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Data;

/// <summary>
/// The publisher layer's own saved values: the player's sound, music and vibration choices, consent, language,
/// advertising identifier, advertisement and level counters, the first-run timestamp and the ad revenue carried
/// over between runs. Counters that reach a milestone send an attribution event, once per installation.
/// </summary>
public class QvDataManager : ADataManager
{
    public QvDataManager() : base("", 1) { }

    /// <summary>
    /// These texts are part of the save format: after a change to one, the value stored under the
    /// old key is no longer found and its getter returns the default.
    /// </summary>
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string ROZUDUR_REVENUE = "ROZUDUR_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string SOUND_VOLUME = "SOUND_VOLUME";
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string FRAME_CAP = "FRAME_CAP";
    public const string HIGH_CONTRAST = "HIGH_CONTRAST";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";

    /// <summary>
    /// Numbers rather than booleans because the getters read these switches as integers and compare
    /// them with 1.
    /// </summary>
    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Matched by equality against the new count, so 10, 15 and 20 each name one exact count and
    /// not a threshold.
    /// </summary>
    public readonly int[] interstitialsWatchedMilestones = { 10, 15, 20 };
    public readonly int[] rewardedsWatchedMilestones = { 2, 5, 7 };
    public readonly int[] levelPlayedMilestones = { 1, 5, 10, 20, 50 };

    protected override void Awake()
    {
        base.Awake();
        // Written only while the key is missing; storing it on every launch would restart the span
        // that GetDiffTimestamp measures.
        if (!HasKey(TIMESTAMP)) SetInt(TIMESTAMP, GetTimestamp());
        // The display choices hold from the first frame, long before the settings panel is ever opened.
        HatchLab.Engine.DisplayOptions.FrameCap = GetFrameCap();
        HatchLab.Engine.UI.HighContrast.On = GetHighContrast();
    }

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");
    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;
    public void SetVibration(bool value) => SetBool(VIBRATION, value);
    /// <summary>
    /// Goes through the getter, so the default counts: with nothing stored the switch reads on, and
    /// the first toggle stores off.
    /// </summary>
    public void ToggleVibration() => SetVibration(!GetVibration());

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;
    public void SetSoundEffect(bool value) => SetBool(SOUNDEFFECT, value);
    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;
    public void SetSoundMusic(bool value) => SetBool(SOUNDMUSIC, value);
    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());

    /// <summary>
    /// A missing key reads as an empty dictionary, and the fallback covers stored text that is the
    /// JSON null. Changes to the result are kept only once passed to SetRozUdurRevenue.
    /// </summary>
    public Dictionary<string, double> GetRozUdurRevenue() => GetObject<Dictionary<string, double>>(ROZUDUR_REVENUE, "{}") ?? new();
    public void SetRozUdurRevenue(Dictionary<string, double> revenue) => SetObject(ROZUDUR_REVENUE, revenue);

    /// <summary>How loud effects and music play, from 0 to 1, apart from their on/off switches.</summary>
    public float GetSoundVolume() => Math.Clamp(GetFloat(SOUND_VOLUME, 1f), 0f, 1f);
    public void SetSoundVolume(float value) => SetFloat(SOUND_VOLUME, Math.Clamp(value, 0f, 1f));
    /// <summary>
    /// Clamped on reading as well as on writing, so an out-of-range number already in the save,
    /// such as 1.4, still comes back as 1.
    /// </summary>
    public float GetMusicVolume() => Math.Clamp(GetFloat(MUSIC_VOLUME, 1f), 0f, 1f);
    public void SetMusicVolume(float value) => SetFloat(MUSIC_VOLUME, Math.Clamp(value, 0f, 1f));

    /// <summary>The frame cap chosen in the settings (see <see cref="HatchLab.Engine.DisplayOptions.FrameCap"/>).</summary>
    public int GetFrameCap() => GetInt(FRAME_CAP, HatchLab.Engine.DisplayOptions.FollowDisplay);
    /// <summary>
    /// Only stores the choice. This class applies it in Awake, so a change made during play needs
    /// the caller to set DisplayOptions too.
    /// </summary>
    public void SetFrameCap(int value) => SetInt(FRAME_CAP, value);

    public bool GetHighContrast() => GetInt(HIGH_CONTRAST, 0) == 1;
    public void SetHighContrast(bool value) => SetBool(HIGH_CONTRAST, value);

    public string GetLanguage() => GetString(LANGUAGE, DEFAULT_LANGUAGE);
    public void SetLanguage(string language) => SetString(LANGUAGE, language);
    /// <summary>
    /// Tells a stored language from the fallback, since GetLanguage returns "EN" in both cases when
    /// English was chosen.
    /// </summary>
    public bool HasLanguage() => HasKey(LANGUAGE);

    /// <summary>
    /// True also while no answer is stored, so the result alone does not show that the player was
    /// asked.
    /// </summary>
    public bool GetGdprAds() => GetBool(GDPR_ADS, true);
    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);
    public void SetGdprAnalytics(bool consent) => SetBool(GDPR_ANALYTICS, consent);

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0);
    public void IncrementInterstitialsNb() => Increment(INTERSTITIALS_NB, interstitialsWatchedMilestones, "_interstitials_watched");

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0);
    public void IncrementRewardedsNb() => Increment(REWARDEDS_NB, rewardedsWatchedMilestones, "_rewardeds_watched");

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);
    public void IncrementLevelPlayed() => Increment(LEVEL_PLAYED, levelPlayedMilestones, "_level_played");

    /// <summary>Unix time now, in whole seconds.</summary>
    public int GetTimestamp() => (int)(ServiceClock.UtcNow.ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the first run.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP, 0);

    private void Increment(string key, int[] milestones, string endString)
    {
        int value = QvManager.CountUp(GetInt(key, 0));
        // Stored before the event goes out, so an exception while sending cannot lose the count.
        SetInt(key, value);
        CheckMmpEvent(value, milestones, endString);
    }

    /// <summary>
    /// A level count of 5 sends "5_level_played", while 6 matches no milestone and sends nothing.
    /// </summary>
    public void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        foreach (var milestone in milestones)
        {
            if (milestone != value) continue;
            var mmp = qvManager?.mmpManager;
            // Without a partner manager the milestone passes silently; nothing is queued for
            // later.
            if (mmp.IsPresent()) mmp.SendEvent(value + endString);
            return;
        }
    }
}
