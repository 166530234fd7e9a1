/*
 * Covers the platform layer on the Android platform that PlatformRig sets up: paths and platform
 * masks, the single PlatformManager, objects hidden per platform, and the region code table. The
 * rig starts the manager first, and the injector then hands it to components such as
 * PerPlatformObjectDisabler, whose OnInjected is called by hand here. The PlatformFlags alias is
 * needed because the plain name Platform would resolve to this test namespace.
 */
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Vantorel.Platforms;
using PlatformFlags = Vantorel.Platforms.Platform;

namespace Quillmarch.Porting.Tests.Platform;

public class PlatformLayerTests
{
    [Fact]
    public void Android_platform_gives_the_save_layout_region_and_mask_answers()
    {
        using var rig = new PlatformRig().Start();
        var manager = rig.Root.GetComponent<PlatformManager>()!;
        var platform = manager.Platform!;

        Assert.Same(manager, PlatformManager.Instance);
        Assert.Same(manager.Android, platform);
        // GetFullPath normalises the path, so the comparison does not depend on how SavePath
        // spells its separators or relative parts.
        Assert.Equal(Path.Combine(rig.Host.DataPath, "Android", "test"), Path.GetFullPath(platform.SavePath));
        // These are names relative to the save path, and slot numbers are not padded.
        Assert.Equal(("Common", "Slot0", "Slot12"), (platform.GetCommonSavePath(), platform.GetSaveSlotPath(0), platform.GetSaveSlotPath(12)));
        Assert.Equal(Region.UnitedStatesAmerica, platform.GetRegion());
        Assert.False(rig.Run(platform.OpenStorePage(new StoreEntity())));

        Assert.False(manager.ContainsCurrentPlatform(PlatformFlags.None));
        Assert.False(manager.ContainsCurrentPlatform(PlatformFlags.Steam));
        Assert.True(manager.ContainsCurrentPlatform(PlatformFlags.All));
        // One shared flag is enough: Android | Steam matches on Android, Steam alone does not, and
        // None matches nothing.
        Assert.True(manager.ContainsCurrentPlatform(PlatformFlags.Android | PlatformFlags.Steam));
    }

    [Fact]
    public void A_second_manager_logs_once_and_removes_itself()
    {
        using var rig = new PlatformRig().Start();
        using var log = new CaptureLogSink();
        // The duplicate check runs during AddComponent, so the second manager is already dead when
        // the call returns and Instance still points to the first.
        var second = new GameObject("Another").AddComponent<PlatformManager>();
        Assert.Single(log.Errors, e => e.Message.StartsWith("Multiple instances of PlatformManager detected!"));
        Assert.False(second.IsAlive());
        Assert.Same(rig.Root.GetComponent<PlatformManager>(), PlatformManager.Instance);
    }

    [Fact]
    public void Per_platform_disabler_hides_its_object_only_on_a_listed_platform()
    {
        using var rig = new PlatformRig().Start();
        // DisableOnPlatforms is set in the configure callback, but the object stays active until
        // OnInjected, when the current platform can be asked for.
        var hidden = new GameObject("Hidden").AddComponent<PerPlatformObjectDisabler>(d => d.DisableOnPlatforms = PlatformFlags.Android | PlatformFlags.Steam);
        var shown = new GameObject("Shown").AddComponent<PerPlatformObjectDisabler>(d => d.DisableOnPlatforms = PlatformFlags.Steam);
        Assert.True(hidden.GameObject.ActiveSelf);
        rig.Injector.InjectInto(hidden);
        rig.Injector.InjectInto(shown);
        hidden.OnInjected();
        shown.OnInjected();
        Assert.False(hidden.GameObject.ActiveSelf);
        Assert.True(shown.GameObject.ActiveSelf);
        // Switching the object back on must not defeat the rule: it is inactive again by the time
        // SetActive returns.
        hidden.GameObject.SetActive(true);
        Assert.False(hidden.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_an_object_in_a_layout_row_closes_the_gap_at_once()
    {
        using var rig = new PlatformRig().Start();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var row = new GameObject("Row");
        row.Transform.SetParent(canvas.Transform, false);
        row.AddComponent<RectTransform>(r => r.SizeDelta = new System.Numerics.Vector2(300, 50));
        row.AddComponent<HorizontalLayoutGroup>();
        RectTransform Cell(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(row.Transform, false);
            return go.AddComponent<RectTransform>(r => r.SizeDelta = new System.Numerics.Vector2(100, 50));
        }
        var first = Cell("First");
        var second = Cell("Second");
        // Lays out the row once, so that secondX is a real position behind the first cell and not
        // an initial value.
        canvas.UpdateLayout();
        float secondX = second.Transform.LocalPosition.X;

        var disabler = first.GameObject.AddComponent<PerPlatformObjectDisabler>(d => d.DisableOnPlatforms = PlatformFlags.Android);
        rig.Injector.InjectInto(disabler);
        disabler.OnInjected();

        Assert.False(first.GameObject.ActiveSelf);
        // UpdateLayout is not called again, so hiding the first cell must itself make the row
        // close up. The second cell moves left by the 100 units the first one occupied, compared
        // to three decimals.
        Assert.Equal(secondX - 100, second.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The last four rows show that codes are matched exactly: lower case, a leading space, three
    /// letters and empty text all give Unknown. The numbers pin the enum's underlying values, so
    /// renumbering a member fails here.
    /// </summary>
    [Theory]
    [InlineData("US", Region.UnitedStatesAmerica, 840)]
    [InlineData("GB", Region.GreatBritain, 826)]
    [InlineData("AX", Region.AlandIslands, 248)]
    [InlineData("CI", Region.CoteDIvoire, 384)]
    [InlineData("CD", Region.DemocraticRepublicOfTheCongo, 180)]
    [InlineData("KP", Region.NorthKorea, 408)]
    [InlineData("KR", Region.SouthKorea, 410)]
    [InlineData("MK", Region.Macedonia, 807)]
    [InlineData("VA", Region.Vatican, 336)]
    [InlineData("VG", Region.VirginIslandsBritish, 92)]
    [InlineData("VI", Region.VirginIslandsUS, 850)]
    [InlineData("VN", Region.VietNam, 704)]
    [InlineData("us", Region.Unknown, 0)]
    [InlineData(" US", Region.Unknown, 0)]
    [InlineData("USA", Region.Unknown, 0)]
    [InlineData("", Region.Unknown, 0)]
    public void Region_codes_map_exactly(string code, Region region, int value)
    {
        Assert.Equal(region, RegionUtils.GetRegionFromAlpha2Code(code));
        Assert.Equal(value, (int)region);
    }

    [Fact]
    public void Every_region_but_unknown_has_exactly_one_code()
    {
        var regions = Enum.GetValues<Region>().Where(r => r != Region.Unknown).ToArray();
        Assert.Equal(249, regions.Length);
        // Tries all 26 × 26 = 676 upper-case pairs. Duplicates are kept, so the sorted comparison
        // fails both when a region has no code and when two codes lead to the same region.
        var codes = Enumerable.Range('A', 26).SelectMany(a => Enumerable.Range('A', 26).Select(b => $"{(char)a}{(char)b}"))
            .Select(RegionUtils.GetRegionFromAlpha2Code).Where(r => r != Region.Unknown).ToArray();
        Assert.Equal(regions.Order(), codes.Order());
    }
}
