/*
 * Lays out the trailer by putting a candle and its flame on the candle wall, then listing the
 * flame's sprites in playing order. The flame's renderer and that list go to a
 * FrameSequencePlayer, which TrailerScene receives as its videoPlayer. The candle's sprite has to
 * be fetched first, because the flame's height is worked out from it.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>The trailer: a candle is lit, burns and goes out again, as a frame sequence before the wall.</summary>
public static class TrailerSceneBuilder
{
    public const string Name = "trailer";

    public static void Build(Scene scene)
    {
        var art = SceneKit.CandleWallScene();

        var candle = new GameObject("Trailer Candle");
        candle.Transform.Position = new Vector3(0, -0.95f, 0);
        candle.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var body = art.GetSprite("candle-tall");
        candle.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = body;
            s.SortingLayerName = "Candles";
        });
        var flame = new GameObject("Video");
        // The flame takes on the candle's 2.2 scale, so the offset below is in the candle's
        // unscaled units.
        flame.Transform.SetParent(candle.Transform, worldPositionStays: false);
        flame.Transform.LocalPosition = new Vector3(0, SceneKit.FlameTop(body), 0);
        var screen = flame.AddComponent<SpriteRenderer>(s =>
        {
            s.SortingLayerName = "Candles";
            s.SortingOrder = 1;
        });

        // The runs below add 6 + 4 + 24 + 3 + 5 = 42 frames, which last 5.25 seconds at 8 frames a
        // second.
        var frames = new List<Sprite>();
        void Add(string state, params int[] indices) => frames.AddRange(indices.Select(i => art.GetSprite($"flame-{state}-{i}")));
        Add("unlit", 0, 1, 2, 0, 1, 2);
        Add("lighting", 0, 1, 2, 3);
        for (int i = 0; i < 6; i++) Add("lit", 0, 1, 2, 3);
        Add("extinguishing", 0, 1, 2);
        Add("unlit", 0, 1, 2, 1, 2);

        // The title is literal text with no term, while the skip hint passes a term.
        SceneKit.Text("Title", null, new Vector3(0, 0.62f, 0), TextSizes.Banner, text: "Quillmarch", color: Color.FromHex("#D9A441"));
        SceneKit.Text("Skip", null, new Vector3(1.42f, -0.9f, 0), TextSizes.Small, "trailer/skip", color: Color.FromHex("#8A7560"));

        var player = new GameObject("Video Player");
        var video = player.AddComponent<FrameSequencePlayer>(p =>
        {
            p.Target = screen;
            p.Frames = frames.ToArray();
            p.FrameRate = 8f;
        });
        player.AddComponent<TrailerScene>(t => t.videoPlayer = video);
    }
}
