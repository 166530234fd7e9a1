/*
 * Builds the story book once, up front: cover, two blank pages, and the contents of each story
 * page as separate inactive objects placed over them. Build collects those objects into one list
 * per entry of StoryController.StoryRanks and hands the lists, the cover, the progress text and
 * the next button to StoryController. From then on the animator drives the book: events in its
 * clips call the controller to hide the button, swap the page and show the button again. The
 * object names and method names used by the clips therefore have to match what is built here.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.Story;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The story scene: an open book before the candle wall. The left page holds the story's title and sigil, the right
/// page its text; each rank degree with a story has three pages (terms "story/{rank}/1" to "/3").
/// </summary>
public static class StoryScene
{
    public const string Name = StoryNavigation.StorySceneName;
    public const int PagesPerStory = 3;

    /// <summary>
    /// In book units. The page centres stand 1.32 apart (-0.66 and 0.66), so a width of 1.25 leaves
    /// a gap of 0.07 at the spine.
    /// </summary>
    private static readonly Vector2 PageSize = new(1.25f, 1.45f);

    public static void Build(Scene scene)
    {
        var art = SceneKit.CandleWallScene();
        PanelFocus.EnsureEventSystem();
        new GameObject("Ambient").AddComponent<GlobalLight2D>(l =>
        {
            l.Color = Color.FromHex("#8E7A90");
            l.Intensity = 0.45f;
            l.UnlitFromLayerName = "UI";
        });

        var book = new GameObject("Book");
        book.Transform.Position = new Vector3(0, 0.05f, 0);
        // Closed: no width until the opening animation runs.
        book.Transform.LocalScale = new Vector3(0, 1, 1);
        // Starts disabled and is handed to StoryController as BookRenderer.
        var cover = book.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-panel");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(2.75f, 1.6f);
            s.Color = Color.FromHex("#5C3A22");
            s.SortingLayerName = "UI";
            s.Enabled = false;
        });
        // The name "Right Page" is also the path that the page-turn clip scales; rename both
        // together.
        var left = Page(art, book.Transform, "Left Page", -0.66f);
        var right = Page(art, book.Transform, "Right Page", 0.66f);

        var lists = new List<GameObject>[StoryController.StoryRanks.Length];
        for (int s = 0; s < lists.Length; s++)
        {
            int rank = StoryController.StoryRanks[s];
            lists[s] = new List<GameObject>();
            // Page p lands at index p - 1. Integer division groups the ranks in threes for the
            // sigil: s = 4 gives tier 1, the star.
            for (int p = 1; p <= PagesPerStory; p++) lists[s].Add(PageContent(art, left, right, rank, s / 3, p));
        }

        var progress = SceneKit.Text("Progress", null, new Vector3(0.66f, -0.6f, 0), TextSizes.Medium, color: MetaKit.Muted);
        progress.SortingOrder = 4;
        // The holder and the progress text stand outside the book, so its scaling does not squeeze
        // them.
        var nextRoot = new GameObject("Next Holder");
        var next = MetaKit.Button<NextButton>(nextRoot.Transform, "Next Button", new Vector3(1.15f, -0.86f, 0), new Vector2(0.62f, 0.2f), "story/next");
        MetaKit.Hint(nextRoot.Transform, new Vector3(-0.55f, -0.86f, 0), "story/hint-mouse", "story/hint-pad");

        var animator = book.AddComponent<Animator>(a => a.Controller = BookController());
        next.BookAnimator = animator;
        book.AddComponent<StoryController>(c =>
        {
            c.NextButton = next.GameObject;
            c.ProgressText = progress;
            c.BookRenderer = cover;
            // Matched by position: lists[3] belongs to the fourth entry of StoryRanks, so
            // reordering that array moves stories to other fields. With fewer than nine entries,
            // the indexing here throws.
            c.StoryObjectsForAfter1_1 = lists[0];
            c.StoryObjectsForAfter1_2 = lists[1];
            c.StoryObjectsForAfter1_3 = lists[2];
            c.StoryObjectsForAfter2_1 = lists[3];
            c.StoryObjectsForAfter2_2 = lists[4];
            c.StoryObjectsForAfter2_3 = lists[5];
            c.StoryObjectsForAfter3_1 = lists[6];
            c.StoryObjectsForAfter3_2 = lists[7];
            c.StoryObjectsForAfter3_3 = lists[8];
        });
    }

    private static Transform Page(TextureAtlas art, Transform book, string name, float x)
    {
        var page = MetaKit.Child(book, name, new Vector3(x, 0, 0));
        page.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-panel");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = PageSize;
            s.SortingLayerName = "UI";
            s.SortingOrder = 1;
        });
        return page.Transform;
    }

    /// <summary>One page of a story: the title and sigil on the left page, the text on the right.</summary>
    private static GameObject PageContent(TextureAtlas art, Transform left, Transform right, int rank, int tier, int page)
    {
        var content = new GameObject($"Story {rank} Page {page}");
        // Hung on the book beside the pages, so the contents widen as the book opens but are not
        // squeezed when the right page turns. The book's x scale is 0 at this point, so a world
        // position could not be converted back to a local one.
        content.Transform.SetParent(left.Parent!, worldPositionStays: false);

        var heading = MetaKit.Child(content.Transform, "Heading", left.LocalPosition);
        // The title term has no page number, so a story's pages share one title; only the body
        // term changes, as in "story/4/2".
        Write(heading.Transform, "Title", new Vector3(0, 0.5f, 0), TextSizes.Medium, $"story/{rank}/title", MetaKit.Gold, new Vector2(1.05f, 0.3f));
        var sigil = MetaKit.Child(heading.Transform, "Sigil", new Vector3(0, -0.08f, 0));
        sigil.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        sigil.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite(tier switch { 0 => "sigil-square", 1 => "sigil-star", _ => "sigil-tri" });
            s.Color = Color.FromHex("#D9A44166");
            s.SortingLayerName = "UI";
            s.SortingOrder = 2;
        });

        var body = MetaKit.Child(content.Transform, "Body", right.LocalPosition);
        var text = Write(body.Transform, "Text", new Vector3(0, 0.02f, 0), TextSizes.Medium, $"story/{rank}/{page}", SceneKit.Ink, new Vector2(1.05f, 1.2f));
        text.VerticalAlignment = VerticalAlignment.Middle;
        // The pages of all stories lie on the same spot, so they start hidden.
        content.SetActive(false);
        return content;
    }

    private static TextRenderer Write(Transform parent, string name, Vector3 position, float size, string term, Color color, Vector2 box)
    {
        // Sorting order 3 puts the text above the page (1) and the sigil (2).
        var text = SceneKit.Text(name, parent, position, size, term, color: color);
        text.RectSize = box;
        text.WordWrap = true;
        text.SortingOrder = 3;
        return text;
    }

    /// <summary>The book's states: closed, opening (then open), and a page turn that changes the page half-way.</summary>
    internal static AnimatorController BookController()
    {
        var closed = new AnimationClip("Closed");
        var open = new AnimationClip("Open");
        // The empty path scales the book itself. Full width comes at 0.5 and the next button at
        // 0.6, after the book has stopped moving.
        var opening = new AnimationClip(StoryController.BookOpenState)
            .LocalScale("", Interpolation.Linear, new Keyframe<Vector3>(0, new Vector3(0.08f, 1, 1)), new Keyframe<Vector3>(0.5f, Vector3.One))
            .AddEvent(0, nameof(StoryController.HideNextButton))
            .AddEvent(0.6f, nameof(StoryController.ShowNextButton));
        // The contents change at 0.25, when the right page is at its narrowest (0.02). It is wide
        // again at 0.55, and the button stays hidden until 0.75, so a click on it cannot start a
        // second turn midway.
        var turn = new AnimationClip(StoryController.BookPageTurnState)
            .LocalScale("Right Page", Interpolation.Linear, new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(0.25f, new Vector3(0.02f, 1, 1)),
                new Keyframe<Vector3>(0.55f, Vector3.One))
            .AddEvent(0, nameof(StoryController.HideNextButton))
            .AddEvent(0.25f, nameof(StoryController.SwitchToNext))
            .AddEvent(0.75f, nameof(StoryController.ShowNextButton));
        var c = new AnimatorController("Book");
        c.AddState("Closed", closed, loop: true);
        c.AddState("Open", open, loop: true);
        // Opening and turning each play through once and then pass to "Open", which loops.
        c.AddState(StoryController.BookOpenState, opening).AddTransition("Open").AfterExitTime();
        c.AddState(StoryController.BookPageTurnState, turn).AddTransition("Open").AfterExitTime();
        return c;
    }
}
