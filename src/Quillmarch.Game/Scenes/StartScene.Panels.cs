using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Screens.Attainments;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.Screens.Story;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>The overlays of the start screen and the menu that opens them.</summary>
public static partial class StartScene
{
    public const string SettingsTarget = "Settings";
    private const float MenuSpacing = 0.46f;

    /// <summary>What the menu buttons open, by the name of their panel or scene.</summary>
    public static readonly (string Term, string Target)[] MenuTargets =
    [
        ("start/compendium", CompendiumPanel.Name),
        ("start/knowledge", KnowledgeShopPanel.Name),
        ("start/attainments", AttainmentsPanel.Name),
        ("start/rules", RulesHelpPanel.Name),
        ("start/story", StoryScene.Name),
        ("start/settings", SettingsTarget),
        ("start/feedback", FeedbackPanel.Name),
    ];

    /// <summary>The overlays, placed hidden; <see cref="Begin"/> is the knowledge shop's way into the run.</summary>
    private sealed record Overlays(GameObject Wiki, GameObject Attainments, GameObject Knowledge, GameObject Feedback, GameObject Compendium, PlayButton Begin);

    /// <summary>The screens the menu opens, placed a few at a time (each a slice of the build); the last step holds them all.</summary>
    private static IEnumerable<Overlays?> PlaceOverlays(TextureAtlas art)
    {
        var knowledge = KnowledgeShopPanel.Prefab.Instantiate();
        // Play opens the shop in its place once knowledge is earned, so the shop carries the play button that starts the run.
        var begin = Button<PlayButton>(art, "Begin", knowledge.Transform, new Vector3(-1.12f, 0.76f, 0), new Vector2(0.6f, 0.17f), "begin-button", TextSizes.Medium);
        SetLayer(begin.GameObject, MetaKit.Layer, 12);
        var beginSelectable = Navigable(begin);
        var first = knowledge.Transform.Find("Upgrade " + KnowledgeShopPanel.Upgrades[0].Key)!.GameObject.GetComponent<Selectable>()!;
        beginSelectable.Navigation = new Navigation { SelectOnDown = first };
        first.Navigation = first.Navigation with { SelectOnUp = beginSelectable };
        yield return null;
        var wiki = RulesHelpPanel.Prefab.Instantiate();
        var attainments = AttainmentsPanel.Prefab.Instantiate();
        yield return null;
        var feedback = FeedbackPanel.Prefab.Instantiate();
        yield return null;
        GameDatabases? templates = null;
        foreach (var step in CompendiumPanel.ReadingDatabases())
        {
            templates = step;
            yield return null;
        }
        yield return new Overlays(wiki, attainments, knowledge, feedback, CompendiumPanel.PrefabFor(templates).Instantiate(), begin);
    }

    /// <summary>Puts every renderer of <paramref name="go"/> and its children on <paramref name="layer"/>, from <paramref name="order"/> up.</summary>
    private static void SetLayer(GameObject go, string layer, int order)
    {
        foreach (var renderer in go.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.SortingLayerName = layer;
            renderer.SortingOrder += order;
        }
    }

    private static ButtonRow BuildMenu(TextureAtlas art, Overlays overlays)
    {
        var root = new GameObject("Menu");
        root.AddComponent<MenuButtonsParent>();
        root.AddComponent<MenuRow>(r => r.Spacing = MenuSpacing);
        root.Transform.Position = new Vector3(0, -0.56f, 0);
        var controls = new List<Selectable>();
        foreach (var (term, target) in MenuTargets)
            controls.Add(MenuButton(art, "Menu " + target, root.Transform, Vector3.Zero, term, target, overlays));
        return new ButtonRow(root, controls);
    }

    /// <summary>One menu button, of the kind that opens its screen.</summary>
    private static Selectable MenuButton(TextureAtlas art, string name, Transform parent, Vector3 position, string term, string target, Overlays o)
    {
        var size = new Vector2(0.43f, 0.14f);
        const float textSize = TextSizes.Medium;
        switch (target)
        {
            case AttainmentsPanel.Name:
                var attainments = Button<AttainmentsButton>(art, name, parent, position, size, term, textSize, b =>
                {
                    b.AttainmentsDisplay = o.Attainments;
                    b.WikiDisplay = o.Wiki;
                });
                return SceneKit.Navigable(attainments, attainments.OnMouseEnter, attainments.OnMouseExit, SceneKit.PressAndRelease(attainments));
            case RulesHelpPanel.Name:
                var rules = Button<WikiMenuButton>(art, name, parent, position, size, term, textSize, b =>
                {
                    b.WikiDisplay = o.Wiki;
                    b.AttainmentsDisplay = o.Attainments;
                });
                return SceneKit.Navigable(rules, rules.OnMouseEnter, rules.OnMouseExit, SceneKit.PressAndRelease(rules));
            case StoryScene.Name:
                var (go, _) = Face(art, name, parent, position, size, term, textSize);
                // Its own selection and submit handlers light it and replay the story.
                var selectable = go.AddComponent<Selectable>();
                go.AddComponent<PlayStoryButton>();
                go.AddComponent<EventTrigger>().Add(EventTriggerType.Cancel);
                return selectable;
        }

        var button = Button<TitleScreenButton>(art, name, parent, position, size, term, textSize, b => b.OnClickEvent.Add(target switch
        {
            CompendiumPanel.Name => () => o.Compendium.GetComponent<Screens.CompendiumPages.Compendium>()?.ToggleActive(),
            KnowledgeShopPanel.Name => () =>
            {
                // From the menu the shop is for spending only: a run begins from a rank's panel.
                o.Begin.GameObject.SetActive(false);
                o.Knowledge.SetActive(true);
            },
            FeedbackPanel.Name => () => o.Feedback.SetActive(true),
            _ => () => StartScreen.OpenPanelOrScene(target, b),
        }));
        // Knowledge serves the rank rituals: the canon does not offer it.
        if (target == KnowledgeShopPanel.Name) button.GameObject.AddComponent<HideBeforeRank>(h => h.RankToShowAt = Utilities.U.FIRST_INITIATE_RANK);
        return Navigable(button);
    }
}
