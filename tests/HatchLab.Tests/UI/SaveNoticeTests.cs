/*
 * Makes the preferences file impossible to write by putting a folder at its path, then checks that
 * the on-screen notice appears while saving fails and goes once a save succeeds.
 */
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using HatchLab.Engine.UI;
using HatchLab.Tests.Services;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

public sealed class SaveNoticeTests
{
    [Fact]
    public void A_save_folder_that_refuses_the_progress_is_told_on_screen_in_every_language_while_it_lasts()
    {
        using var h = new ServicesHarness();
        var qv = h.Boot();
        var notice = qv.GetComponentInChildren<SaveNotice>()!.notice!;
        var text = notice.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.False(notice.ActiveSelf);
        // The folder takes new files; the preferences' own name is held by a folder that nothing replaces.
        string main = h.Store.FilePath;
        if (File.Exists(main)) File.Delete(main);
        // The inner folder keeps the blocking one from being empty, so a plain, non-recursive
        // delete fails on it too.
        Directory.CreateDirectory(Path.Combine(main, "inside"));

        Prefs.SetInt("SAVE_NOTICE_PROBE", 1);
        Assert.False(Prefs.Save());
        h.World.Step(0.02f);

        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("Progress cannot be saved", text.text);
        // The key itself among the results would betray a language without a text.
        Assert.DoesNotContain("SAVE_FAILED", qv.i18nManager!.GetStringInAllLanguages("SAVE_FAILED"));

        Directory.Delete(main, recursive: true);
        Assert.True(Prefs.Save());
        // The notice is read only after a step, on the way out as on the way in.
        h.World.Step(0.02f);
        Assert.False(notice.ActiveSelf);
    }
}
