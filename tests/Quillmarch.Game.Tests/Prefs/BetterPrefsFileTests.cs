/*
 * Checks that BetterPrefs survives a restart when it writes through the real save system to disk.
 * StartGame brings up a headless game over a given data folder, and the test runs it twice on the
 * same folder: the first run sets values and saves, the second loads them back. BetterPrefs is
 * static, so it is reset and given a new table store before each run, and put back at the end.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Vantorel.GameInstance;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.Platforms;
using Vantorel.PortingUtilities;
using Vantorel.Saves;

namespace Quillmarch.Game.Tests.Prefs;

/// <summary>The progress store through the real save facade, into a temporary data folder, across a restart.</summary>
public class BetterPrefsFileTests
{
    /// <summary>
    /// The registrations have to be in place before Start, which boots from them. The game
    /// instance's config names the "LifetimeSystem" label, and the prefab with the platform, file
    /// and save components is registered under that same label.
    /// </summary>
    private static HeadlessHost StartGame(string dataPath)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { DataPath = dataPath });
        Assets.Register(GameInstance.AssetKey,
            GameInstance.CreatePrefab(new GlobalSystemConfig { LifetimeSystems = "LifetimeSystem" }, null, new DefaultAsyncSystemRoutineConfig()));
        Assets.Register("Platform services", new Prefab("Platform services", go =>
        {
            go.AddComponent<PlatformManager>();
            go.AddComponent<FileCreator>();
            go.AddComponent<SaveSystem>();
        }), "LifetimeSystem");
        SceneManager.Register("boot", _ => { });
        VTGameInstanceInitializator.Register(host.Runtime);
        host.Start("boot");
        return host;
    }

    [Fact]
    public void TheTableReachesTheCommonFolderAndComesBackAfterARestart()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-prefs-" + Guid.NewGuid().ToString("N"));
        // Kept before the first reset so that the finally block can hand later tests the store
        // they had.
        var previous = BetterPrefs.TableStore;
        try
        {
            BetterPrefs.ResetForTests();
            BetterPrefs.TableStore = new CommonSaveTableStore();
            using (var host = StartGame(dataPath))
            {
                host.RunTask(BetterPrefs.Load());
                Assert.Equal(0, BetterPrefs.GetCount());
                BetterPrefs.SetInt("currentOrder", 27);
                BetterPrefs.SetString("gamedata", "{\"Gold\":3}");
                BetterPrefs.SetVector3("v", new Vector3(1.5f, -2, 0.25f));
                BetterPrefs.SetBool("autoplay", true);
                BetterPrefs.Save();
                // Save only starts the write, so the pending writes are awaited before quitting;
                // otherwise the file check below could run too early.
                host.RunTask(BetterPrefs.PendingWrites());
                host.Quit();
            }

            var file = Path.Combine(dataPath, "Android", "test", "Common", "2dArray");
            Assert.True(File.Exists(file));
            Assert.Contains("\"gamedata\"", File.ReadAllText(file));

            // Dropping the values in memory means that whatever the second run reads can only have
            // come from the file.
            BetterPrefs.ResetForTests();
            BetterPrefs.TableStore = new CommonSaveTableStore();
            using (var host = StartGame(dataPath))
            {
                host.RunTask(BetterPrefs.Load());
                Assert.Equal(27, BetterPrefs.GetInt("currentOrder"));
                Assert.Equal("{\"Gold\":3}", BetterPrefs.GetString("gamedata"));
                Assert.Equal(new Vector3(1.5f, -2, 0.25f), BetterPrefs.GetVector3("v"));
                Assert.True(BetterPrefs.GetBool("autoplay"));
                // The test did not set this key; it was added by the save.
                Assert.True(BetterPrefs.HasKey("date"));
                host.Quit();
            }
        }
        finally
        {
            BetterPrefs.ResetForTests();
            BetterPrefs.TableStore = previous;
            if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
        }
    }
}
