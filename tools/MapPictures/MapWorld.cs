using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

namespace HatchLab.MapPictures;

/// <summary>
/// The shipped game started headless on a fresh save at the level that shows a given map: level 1 (map 0) with its
/// tour, the later levels with the tour done. Nothing is bought, so every price shows.
/// </summary>
public static class MapWorld
{
    public const int SettleFrames = 2;

    public static MapLayout Read(ContentLibrary content, int map)
    {
        var save = Path.Combine(Path.GetTempPath(), "hatchlab-map-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            QvBehaviour.ClearRegistry();
            BaseManager.ResetShared();
            DevCommands.Clear();
            Rand.Seed(1);
            Assets.Library = content;
            var store = new PreferenceStore(save);
            store.SetInt(DataManager.LEVEL + "1", map + 1);
            if (map > 0) store.SetInt(DataManager.TUTORIAL + "1", 1);
            Prefs.Use(store);
            var world = World.Create();
            world.LoadScene(content.LoadScene("Scenes/Main"));
            for (int i = 0; i < SettleFrames; i++) world.Step(1f / 60f);
            return MapLayout.Read(world, ResourcesManager.MAP_NAME + map);
        }
        finally
        {
            Prefs.Use(null);
            if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
        }
    }
}
