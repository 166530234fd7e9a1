using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Quillmarch.Engine.Rendering.Material;
using EngineColor = Quillmarch.Engine.Core.Color;
using GameObject = Quillmarch.Engine.Core.GameObject;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

/// <summary>A fact that needs a display for a raylib window; skipped where none exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display for a window.";
    }
}

/// <summary>Tests that open the one raylib window a process may have.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

[Collection("Window")]
public class WindowSmokeTests
{
    [DisplayFact]
    public void Draws_sprites_masks_and_text_into_the_game_screen()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(400, 300, "smoke");
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
            SceneManager.Register("s", _ =>
            {
                // 180 px high over 10 world units: 18 px per unit, the origin at (160, 90).
                new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.Blue);
                AddSprite("red", position: new Vector3(-4, 0, 0)).Color = EngineColor.Red;
                var mask = new GameObject("mask");
                mask.Transform.LocalPosition = new Vector3(4, 0, 0);
                mask.AddComponent<RectMask>(m => m.Size = new Vector2(1, 1));
                var wide = AddSprite("green", parent: mask.Transform);
                wide.Transform.LocalScale = new Vector3(3, 1, 1);
                wide.Color = EngineColor.Green;
                var flash = AddSprite("flash", position: new Vector3(0, 3, 0));
                flash.Color = EngineColor.Black;
                flash.Material.SetFloat(Material.HitEffectBlend, 1);
                flash.Material.SetColor(Material.HitEffectColor, EngineColor.White);
                var text = AddText("text", "<color=#FF0000>||||</color>", new Vector3(0, -3, 0));
                text.FontSize = 2;
            });
            host.Start("s");

            using var renderer = new RaylibRenderer(320, 180);
            RL.BeginDrawing();
            renderer.Draw(host.DrawList, 400, 300);
            RL.EndDrawing();

            var image = RL.LoadImageFromTexture(renderer.GameScreen.Texture);
            try
            {
                // Render textures come back upside down.
                EngineColor At(int x, int y)
                {
                    var c = RL.GetImageColor(image, x, 179 - y);
                    return EngineColor.FromBytes(c.R, c.G, c.B, c.A);
                }

                Assert.Equal(EngineColor.Blue, At(5, 5));
                Assert.Equal(EngineColor.Red, At(160 - 72, 90));
                Assert.Equal(EngineColor.Green, At(160 + 72, 90));
                // The green sprite is three units wide but its mask lets one through.
                Assert.Equal(EngineColor.Blue, At(160 + 72 + 14, 90));
                Assert.Equal(EngineColor.White, At(160, 90 - 54));
                var glyphs = host.DrawList.Texts.Single();
                var firstBar = host.DrawList.Quads[glyphs.QuadStart];
                var centre = host.DrawList.Camera.WorldToScreen((firstBar.BottomLeft + firstBar.TopRight) / 2);
                Assert.Equal(EngineColor.Red, At((int)centre.X, (int)centre.Y));
            }
            finally
            {
                RL.UnloadImage(image);
            }

            // 400×300 holds the 16:9 screen as 400×225 with bars of 37 px above and below.
            Assert.Equal(new Quillmarch.Engine.Core.Rect(0, 37, 400, 225), renderer.LetterboxRect(400, 300));
            Assert.Equal(new Vector2(160, 90), renderer.WindowToGame(new Vector2(200, 37 + 112.5f), 400, 300));
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
