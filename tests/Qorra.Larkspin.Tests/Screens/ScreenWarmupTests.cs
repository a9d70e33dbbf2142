/*
 * Builds a small screen under a half-scale canvas, hides it, and runs ScreenWarmup.Prepare with a
 * renderer that draws nothing and only records the textures it is given. The recorded list is then
 * compared as a whole, so a missing, repeated or extra texture fails the test, and so does a
 * changed order.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>A screen that is not showing gets its glyphs made and its textures handed to the renderer ahead.</summary>
public sealed class ScreenWarmupTests
{
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<Texture> Prepared = [];
        public int ScreenWidth => 100;
        public int ScreenHeight => 100;
        public void Render(RenderList list) { }
        public Texture ReadPixels(RenderTarget? target, RectInt rect) => new(1, 1);
        public void Prepare(Texture texture) => Prepared.Add(texture);
    }

    private static T Add<T>(SceneObject parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(300, 80);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void A_hidden_screen_has_its_text_glyphs_made_and_every_texture_prepared_once_but_best_fit_texts_wait()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = 0.5f;
        var screen = new SceneObject("screen", canvas.SceneObject);
        screen.AddComponent<UiRect>();
        var font = Font.Default;
        var icon = new Sprite(new Texture(8, 8));
        // Both images share one sprite, so its texture must be recorded once although two
        // components use it.
        foreach (var name in new[] { "back", "share" }) Add<UiImage>(screen, name).Sprite = icon;
        var title = Add<UiText>(screen, "title");
        (title.Font, title.FontSize, title.Text) = (font, 60, "Well done");
        // Were this text warmed up as well, the atlas for its own size would appear as a third
        // recorded texture.
        var fitted = Add<UiText>(screen, "fitted");
        (fitted.Font, fitted.FontSize, fitted.BestFit, fitted.Text) = (font, 200, true, "fits its box");
        screen.SetActive(false);

        var renderer = new RecordingRenderer();
        ScreenWarmup.Prepare(screen, renderer);

        // The title's glyphs exist at the size it will draw at, before it ever drew.
        var atlas = font.GetAtlas(30);
        Assert.True(atlas.TryGetGlyph('W', out _));
        Assert.Equal([icon.Texture, atlas.Texture], renderer.Prepared);
    }
}
