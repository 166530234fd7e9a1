/*
 * Covers how scene setups are compared, checked and loaded. A table of setup pairs pins the
 * equivalence rules, and the remaining tests start the fixture and drive scene changes through the
 * game instance or SceneLoader. They watch the active scene, the count of loaded asset handles and
 * the order in which scene builders run. Scenes and scene assets are registered with the static
 * facades, so a fixture must exist first.
 */
using Quillmarch.Engine.Scenes;
using Vantorel.DebugLog;
using Vantorel.GameInstance;

namespace Quillmarch.Porting.Tests.Framework;

public class SceneSetupTests
{
    /// <summary>
    /// Builds a setup from the parts a test names. Omitted lists become empty and a missing mainKey
    /// means no reference, so main and mainKey together give a setup with two main scenes.
    /// </summary>
    private static MultiSceneSetup Setup(string main = "", string[]? others = null, string? mainKey = null, string addressedMain = "", string[]? addressedOthers = null) => new()
    {
        MainSceneName = main,
        OtherSceneNames = (others ?? []).ToList(),
        MainSceneAddress = mainKey is null ? null : new SceneAssetReference(mainKey),
        AddressedMainSceneName = addressedMain,
        OtherAddressedSceneNames = (addressedOthers ?? []).ToList(),
    };

    /// <summary>
    /// A row holds a label, two setups and the expected answer. Further scenes are compared with
    /// their repetitions but without order, so B, B differs from B alone. When neither side has a
    /// main scene the pair counts as equivalent whatever else it lists, such as B against C and D.
    /// </summary>
    public static TheoryData<string, MultiSceneSetup, MultiSceneSetup, bool> Pairs => new()
    {
        { "repeated further scenes", Setup("A", ["B", "B"]), Setup("A", ["B", "B"]), true },
        { "repetitions count", Setup("A", ["B", "B"]), Setup("A", ["B"]), false },
        { "order does not", Setup("A", ["B", "C"]), Setup("A", ["C", "B"]), true },
        { "reference named by its scene", Setup(mainKey: "scene-a", addressedMain: "A"), Setup("A"), true },
        { "name matching a reference", Setup("A"), Setup(mainKey: "scene-a", addressedMain: "A"), true },
        { "reference naming another scene", Setup(mainKey: "scene-a", addressedMain: "A"), Setup("Z"), false },
        { "addressed further scenes count as names", Setup("A", addressedOthers: ["B"]), Setup("A", ["B"]), true },
        { "no main scene either side", Setup(others: ["B"]), Setup(others: ["C", "D"]), true },
        { "no main scene against one", Setup(others: ["B"]), Setup("A"), false },
        { "names are exact", Setup("A"), Setup("a"), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Setups_are_equivalent_by_their_scenes(string what, MultiSceneSetup a, MultiSceneSetup b, bool equivalent)
    {
        // Constructed but not started; it supplies the runtime that the asset registration below
        // needs.
        using var fx = new FrameworkFixture();
        Assets.Register("scene-a", new SceneAsset("A"));
        // The row's label is the failure message, so a failing pair can be recognized.
        Assert.True(a.IsEquivalentTo(b) == equivalent, what);
    }

    [Fact]
    public void A_setup_with_two_main_scenes_or_none_is_reported_and_changes_nothing()
    {
        using var fx = new FrameworkFixture();
        Assets.Register("scene-a", new SceneAsset("A"));
        var instance = fx.Start();
        var output = new StringWriter();
        // The logger is static and would outlive this test, so the old one is kept and put back in
        // the finally block.
        var previous = VDebug.Logger;
        VDebug.Init(new SystemConsoleLogService(output));
        VDebug.IsEnabled = true;
        try
        {
            // The first setup names a main scene twice over, by name and by reference; the second
            // has just a further scene. Both tasks must end normally within five frames, with the
            // problem logged and not thrown.
            fx.Host.RunTask(instance.ChangeSceneAsync(Setup("A", mainKey: "scene-a")), 5);
            fx.Host.RunTask(instance.ChangeSceneAsync(Setup(others: ["B"])), 5);
        }
        finally
        {
            VDebug.IsEnabled = false;
            VDebug.Init(previous);
        }
        // Trimming the carriage return lets the comparison hold with either line ending, and other
        // log levels are filtered out.
        Assert.Equal(
            ["ERROR: MultiSceneSetup(A) has multiple main scenes set: A and SceneAssetReference(scene-a).", "ERROR: MultiSceneSetup() has no main scene set."],
            output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("ERROR: ", StringComparison.Ordinal)));
        Assert.False(instance.IsSceneLoading);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_loaded_by_reference_gives_its_handle_back_when_it_is_unloaded()
    {
        using var fx = new FrameworkFixture();
        SceneManager.Register("Referenced", _ => { });
        Assets.Register("scene-ref", new SceneAsset("Referenced"));
        fx.Start();
        // Read after start-up, which loads assets of its own, so the later differences come from
        // this scene alone.
        var handles = fx.Host.Runtime.Assets.LoadedHandleCount;

        fx.Host.RunTask(SceneLoader.LoadSceneAsync(new SceneAssetReference("scene-ref"), LoadSceneMode.Additive), 60);
        var scene = SceneManager.GetSceneByName("Referenced")!;
        Assert.Equal(handles + 1, fx.Host.Runtime.Assets.LoadedHandleCount);

        SceneManager.UnloadScene(scene);
        // The handle count is compared after one more step, which gives the unload a frame to
        // finish.
        fx.Host.Step();
        Assert.Equal(handles, fx.Host.Runtime.Assets.LoadedHandleCount);
    }

    [Fact]
    public void A_scene_change_to_a_scene_built_in_slices_ends_after_its_last_slice_with_the_further_scenes_loaded_after_it()
    {
        using var fx = new FrameworkFixture();
        var order = new List<string>();
        // The yield marks the point where building may pause, so the two entries show how far the
        // scene has got.
        IEnumerable<string> Sliced(Scene _)
        {
            order.Add("main slice 1");
            yield return "half";
            order.Add("main slice 2");
        }
        SceneManager.Register("Sliced", Sliced);
        SceneManager.Register("Extra", _ => order.Add("extra"));
        var instance = fx.Start();
        // A budget of zero leaves no time for a second slice in the same frame. It is set after
        // start-up, so the first scene is built with the normal budget.
        fx.Host.Runtime.Scenes.BuildBudgetMilliseconds = 0;

        var change = instance.ChangeSceneAsync(Setup("Sliced", ["Extra"]));
        // Stops between the two slices, where the change must still count as running.
        Assert.True(fx.Host.RunUntil(() => order.Count == 1, 10));
        Assert.False(change.IsCompleted);
        Assert.True(instance.IsSceneLoading);

        fx.Host.RunTask(change, 20);
        // The further scene is built after the main scene's last slice and not during the pause.
        Assert.Equal(["main slice 1", "main slice 2", "extra"], order);
        Assert.Equal("Sliced", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneManager.GetSceneByName("Extra"));
    }
}
