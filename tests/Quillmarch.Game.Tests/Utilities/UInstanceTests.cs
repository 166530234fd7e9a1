/*
 * Follows the U singleton through its life: publishing itself as U.tils, loading the preference
 * store if that has not happened yet, clearing the reference on destruction and saving on quit.
 * PrefsScope supplies an in-memory store whose Reads and Tables show what was loaded and written.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Utilities;

public class UInstanceTests
{
    [Fact]
    public void TheFirstInstanceLoadsTheStoreOnlyWhenNobodyHasAndIsPublished()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope(loaded: false);
        // The flag is static and may still be set by an earlier test, which would keep the first
        // instance from loading.
        U.LoadedThisSesh = false;
        prefs.Store.Tables["2dArray"] = MemoryTableStore.Table(["int", "currentOrder", "18"]);

        var first = new GameObject("utilities").AddComponent<U>();
        Assert.Same(first, U.tils);
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        new GameObject("utilities 2").AddComponent<U>();
        Assert.Equal(1, prefs.Store.Reads);

        // With the store already loaded by the loading screen, the first instance reads nothing again.
        U.LoadedThisSesh = false;
        BetterPrefs.SetInt("currentOrder", 19);
        var third = new GameObject("utilities 3").AddComponent<U>();
        Assert.Equal((1, 19), (prefs.Store.Reads, BetterPrefs.GetInt("currentOrder")));

        EngineObject.Destroy(third.GameObject);
        // The check on U.tils comes a frame after Destroy, so the destruction has been carried
        // out.
        host.Step();
        Assert.Null(U.tils);
    }

    [Fact]
    public void QuittingWritesTheStoreBeforeTheApplicationStops()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        new GameObject("utilities").AddComponent<U>();
        BetterPrefs.SetInt("totalWins", 3);
        host.Quit();
        var table = prefs.Store.Tables["2dArray"];
        // Searches all rows, so the test does not depend on their order; column 1 holds the key
        // and column 2 the value as text.
        Assert.Contains(Enumerable.Range(0, table.GetLength(0)), r => table[r, 1] == "totalWins" && table[r, 2] == "3");
    }
}
