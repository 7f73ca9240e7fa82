using HatchLab.Desktop.Cli;

namespace HatchLab.TestLab;

/// <summary>The whole test laboratory: room, machines and people, effects and the HUD, wired together.</summary>
internal static class LabScene
{
    public static void Build(LaunchOptions options)
    {
        var motion = LabTestScene.Build(options.BenchScene ? 25 : 0);
        TestSceneEffects.Build(options.BenchScene ? 20 : TestSceneEffects.SceneEmitters);
        var hud = TestHud.Build();
        hud.Fight.onClick.AddListener(motion.Celebrate);
        if (motion.NameTag is { } name) hud.Rename.onClick.AddListener(name.Rename);
    }
}
