/*
 * Exercises the rules help panel, first alone on a headless host and then inside the game scene.
 * The panel prefab is instantiated and the host stepped so that Wiki.Instance is set; the tests
 * then switch category through ShowCategory, a gamepad, the menu button or a pointer click.
 * Results are read back from the live objects: bullet text and bounds, button colours, the
 * selected object and active flags. Frames are stepped after simulated input, since its effect is
 * seen only once the host has run.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Screens;

public class RulesHelpTests
{
    /// <summary>
    /// Reads the container's children anew on each call, in child order, so a result taken before
    /// ShowCategory does not reflect the new bullets. The container must already exist, and a child
    /// without a TextRenderer would surface as a null entry.
    /// </summary>
    private static TextRenderer[] Bullets(Wiki wiki) =>
        Enumerable.Range(0, wiki.BulletPointsContainer!.ChildCount)
            .Select(i => wiki.BulletPointsContainer.GetChild(i).GameObject.GetComponent<TextRenderer>()!).ToArray();

    [Fact]
    public void TheWikiStartsHiddenWithTheFirstCategoryAndReplacesBulletsOnEachShow()
    {
        using var host = new HeadlessHost();
        var root = RulesHelpPanel.Prefab.Instantiate();
        host.Step();
        var wiki = Wiki.Instance!;
        Assert.False(root.ActiveSelf);
        Assert.Equal(0, wiki.CurrentCategory);
        Assert.Equal(Wiki.CategoryTerms[0], Bullets(wiki).Select(b => b.GetComponent<Localize>()!.Term));

        // The same category is shown twice on purpose: if a show appended its bullets instead of
        // replacing them, the terms below would appear twice and the comparison would fail.
        wiki.ShowCategory(2);
        wiki.ShowCategory(2);
        host.Step();
        Assert.True(root.ActiveSelf);
        var bullets = Bullets(wiki);
        Assert.Equal(Wiki.CategoryTerms[2], bullets.Select(b => b.GetComponent<Localize>()!.Term));
        // Stacked without overlap, each with its text.
        for (int i = 1; i < bullets.Length; i++)
            Assert.True(bullets[i].Bounds.YMax <= bullets[i - 1].Bounds.YMin + 1e-4f, $"bullet {i} overlaps the one above");
        Assert.All(bullets, b => Assert.False(string.IsNullOrWhiteSpace(b.Text)));
        // Each mark stands in its own column beside its text's first line, so wrapped lines start under the text.
        Assert.All(bullets, b =>
        {
            var mark = b.Transform.Find(Wiki.BulletMarkName)!.GameObject.GetComponent<TextRenderer>()!;
            Assert.Equal(Wiki.BulletMark, mark.Text);
            Assert.True(mark.Bounds.XMax <= b.Bounds.XMin + 1e-4f, "the mark runs into its text");
            // Compares the top edges to three decimals, which puts the mark on the text's first
            // line even when the text wraps to several.
            Assert.Equal(b.Bounds.YMax, mark.Bounds.YMax, 3);
            Assert.DoesNotContain(Wiki.BulletMark, b.Text);
        });

        // Only the shown category's button is highlighted.
        var colors = Enumerable.Range(0, 4).Select(i => wiki.ButtonContainer!.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!.Color).ToArray();
        Assert.Equal(wiki.ButtonHighlightedColor, colors[2]);
        Assert.All(colors.Where((_, i) => i != 2), c => Assert.Equal(wiki.ButtonUnhighlightedColor, c));
    }

    [Fact]
    public void CategoryButtonsKnowTheirIndexAndNavigationReachesThem()
    {
        using var fx = new UI.UiFixture(InputType.Xbox);
        var root = RulesHelpPanel.Prefab.Instantiate();
        fx.Host.Step();
        var wiki = Wiki.Instance!;
        // The panel hides itself after its first step, so a search without inactive objects would
        // find no buttons. The order of the result matters too, as buttons[0] is taken below as
        // the first category.
        var buttons = root.GetComponentsInChildren<WikiButton>(includeInactive: true);
        Assert.Equal([0, 1, 2, 3], buttons.Select(b => b.CategoryIndex));

        // A gamepad starts on the first category; down then submit shows the second.
        wiki.ShowCategory(0);
        fx.Host.Step();
        Assert.Equal(buttons[0].GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        fx.Host.TapGamepadButton(GamepadButton.DpadDown);
        // The selection has to move in its own frame before the submit press, or South would act
        // on the first category again.
        fx.Host.Step();
        fx.Host.TapGamepadButton(GamepadButton.South);
        fx.Host.Step(2);
        Assert.Equal(1, wiki.CurrentCategory);

        // The pad's back button closes the panel.
        fx.Host.TapGamepadButton(GamepadButton.East);
        fx.Host.Step(2);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void TheMenuButtonTogglesTheWikiHidesAttainmentsAndEscapeCloses()
    {
        using var fx = new UI.UiFixture();
        var wikiRoot = RulesHelpPanel.Prefab.Instantiate();
        var attainments = new GameObject("Attainments");
        var blocker = new GameObject(Wiki.ClickBlockerName);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        // Nothing here hands the blocker to the menu or the wiki. It can be found only by its name
        // and its place under the tagged camera, so both must be set before the button is built.
        blocker.Transform.SetParent(camera.Transform, false);
        blocker.SetActive(false);
        var menu = fx.Button<WikiMenuButton>(configure: b =>
        {
            b.WikiDisplay = wikiRoot;
            b.AttainmentsDisplay = attainments;
        });
        fx.Host.Step(2);
        Assert.Same(menu, WikiMenuButton.Instance);

        // Calls the handler directly, which leaves out pointer hit testing; the game scene test
        // below goes through a real click.
        menu.OnMouseDown();
        Assert.True(menu.IsWikiOpen);
        Assert.False(attainments.ActiveSelf);
        Assert.True(blocker.ActiveSelf);

        menu.OnMouseDown();
        Assert.False(menu.IsWikiOpen);
        Assert.False(blocker.ActiveSelf);

        menu.OnMouseDown();
        fx.Host.Step();
        fx.Host.TapKey(Key.Escape);
        fx.Host.Step(2);
        Assert.False(menu.IsWikiOpen);
    }

    [Fact]
    public void TheGameSceneOpensItsRulesHelpByPointerAndClosesItByCancel()
    {
        using var f = new Store.StoreFixture();
        var button = WikiMenuButton.Instance!;
        Assert.False(button.IsWikiOpen);
        // The click point is derived from the button's world position, so the test survives a
        // layout change but fails if something covers the button.
        var at = Camera.Main!.WorldToScreenPoint(button.Transform.Position);
        f.Host.MovePointer(at);
        f.Host.Step();
        f.Host.Click(at);
        f.Host.Step(2);
        Assert.True(button.IsWikiOpen);
        // The scene must wire its button to the same panel that registered itself as the instance;
        // a second copy would open without Wiki.Instance knowing.
        Assert.Same(Wiki.Instance!.GameObject, button.WikiDisplay);

        f.Host.TapKey(Key.Escape);
        f.Host.Step(2);
        Assert.False(button.IsWikiOpen);
    }

    [Fact]
    public void EveryRulesTermHasItsEnglishText()
    {
        // The title term is spelled out here, so a renamed title has to be changed in this list as
        // well.
        var terms = Wiki.CategoryTerms.SelectMany(t => t).Concat(RulesHelpPanel.CategoryButtonTerms).Append("wiki/title");
        Terms.AllHaveEnglishText(terms);
    }
}
