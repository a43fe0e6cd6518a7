using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Scenes;

/// <summary>
/// The seaside backdrop of the menus, built from the race's background pictures on a canvas behind the scene's
/// UI: sky and sun, drifting clouds, far islands on the water line, the sea and rolling waves, each layer at its own
/// pace. Pictures are drawn at 1.25 canvas units per pixel, so a 1024-pixel tile spans 1280 units.
/// </summary>
public static class Backdrop
{
    public const float Scale = 1.25f;
    public const float Tile = 1024f * Scale;

    /// <summary>Where the sun's centre sits: right of the middle, a little under the top.</summary>
    public const float SunX = 290f;
    public const float SunTop = 375f - 210f;

    /// <summary>Height of the water line above the bottom of the canvas.</summary>
    public const float WaterLine = 300f;

    public static Canvas Build(Scene scene, int sortingOrder = -10)
    {
        var obj = scene.CreateObject("Backdrop");
        var canvas = ScreenFactory.CreateCanvas(obj, sortingOrder);
        var ui = UiTheme.Builder();
        // The sky's gradient stretches to any window; the sun is a picture of its own that keeps its shape.
        var sky = ui.Image(obj, "Sprites/sky_gradient", Anchor.Stretch, Vector2.Zero, name: "Sky");
        sky.RaycastTarget = false;
        var sun = ui.Image(obj, "Sprites/sun", Anchor.Top, new Vector2(600f * Scale, 600f * Scale), new Vector2(SunX, SunTop), name: "Sun");
        sun.PreserveAspect = true;
        sun.RaycastTarget = false;
        Layer(obj, "Clouds", "Sprites/clouds", 256f, Anchor.TopLeft, new Vector2(0f, -10f), speed: 10f);
        Layer(obj, "Islands", "Sprites/far_islands", 256f, Anchor.BottomLeft, new Vector2(0f, WaterLine), speed: 4f);
        // The sea's top sits 16 picture pixels under the water line; the waves' crest row (48 of 128) on it.
        Layer(obj, "Sea", "Sprites/sea", 512f, Anchor.BottomLeft, new Vector2(0f, WaterLine - 16f * Scale - 512f * Scale), speed: 14f);
        Layer(obj, "Waves", "Sprites/waves", 128f, Anchor.BottomLeft, new Vector2(0f, WaterLine + 48f * Scale - 128f * Scale), speed: 36f, bob: 4f);
        return canvas;
    }

    private static void Layer(SceneObject parent, string name, string sprite, float pixelHeight, Anchor anchor, Vector2 position, float speed, float bob = 0f)
    {
        var ui = UiTheme.Builder();
        float h = pixelHeight * Scale;
        // Three tiles cover any window up to three reference widths wide while the strip slides by one tile.
        var strip = ui.Rect(parent, name, anchor, new Vector2(Tile * 3f, h), position);
        for (int i = 0; i < 3; i++)
        {
            var tile = ui.Image(strip, sprite, Anchor.BottomLeft, new Vector2(Tile + 1f, h), new Vector2(i * Tile, 0f), name: name + " " + i);
            tile.RaycastTarget = false;
        }
        var layer = strip.SceneObject.AddComponent<ScrollingLayer>();
        layer.speed = speed;
        layer.tileWidth = Tile;
        layer.bobAmplitude = bob;
        layer.bobSeconds = 3.2f;
    }
}
