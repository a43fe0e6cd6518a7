/*
 * Checks how stat and notification events become short-lived texts above a unit, from creation
 * through fading to reuse. The constructor loads a scene with the object pool and the text
 * manager, places a unit, and runs one frame before any event is raised. Each test then raises an
 * event on the manager, takes the live text and steps the host by quarter-second frames. Text and
 * pool state are read back directly, so the results depend on that frame length.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Core;
using Tidehop.Game.Flow;
using Tidehop.Game.Race;
namespace Tidehop.Game.Tests.Race;

public sealed class FloatingTextTests : IDisposable
{
    private const string TemplateName = "floatingText";

    private readonly GameTestHost game = new();
    private readonly ObjectPool pool = new();
    private readonly FloatingTextManager manager = new();
    private readonly SceneObject unit;

    public FloatingTextTests()
    {
        manager.floatingPrefab = new Template(TemplateName, root =>
        {
            // With a show time of 1 the timer starts at 1.25: frame 1 leaves 1.0 (opaque), frame 3
            // leaves 0.5 (half faded) and frame 5 leaves 0.
            root.AddComponent(new FloatingText { showTime = 1f });
            new SceneObject("label", root).AddComponent<TextMesh>();
        });
        game.LoadScene(("Pool", new Component[] { pool }), ("Texts", new Component[] { manager }));
        unit = game.Create("unit");
        unit.Transform.Position = new Vector3(4, 5, 6);
        // Quarter-second frames land exactly on the fade's corners.
        game.Host.FrameSeconds = 0.25f;
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private FloatingText Live() => game.World.FindFirst<FloatingText>()!;

    [Theory]
    [InlineData(1, 1f, false)]     // 0.25 s: still opaque
    [InlineData(2, 0.75f, false)]
    [InlineData(3, 0.5f, false)]   // 0.75 s: half faded
    [InlineData(5, 0f, false)]     // 1.25 s: invisible
    [InlineData(7, 0f, false)]     // 1.75 s: invisible, not yet back
    [InlineData(8, 0f, true)]      // first frame after 1.75 s: back in the pool
    public void A_text_is_opaque_for_a_quarter_second_fades_over_its_show_time_and_goes_back_half_a_second_later(
        int frames, float alpha, bool pooled)
    {
        manager.OnNotificationEvent("hello", unit);
        // The text is fetched before stepping, because by frame 8 it is inactive and back in the
        // pool.
        var text = Live();
        game.Host.Step(frames);

        Assert.Equal(alpha, text.color.A, 4);
        Assert.Equal(alpha, text.textMesh!.Color.A, 4);
        Assert.Equal(pooled, pool.HasPooledObjects(TemplateName));
        Assert.Equal(!pooled, text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_text_reused_from_the_pool_starts_with_the_full_timer_and_its_new_colour()
    {
        manager.OnNotificationEvent("first", unit);
        var text = Live();
        game.Host.Step(8);
        Assert.True(pool.HasPooledObjects(TemplateName));

        manager.OnStatsEvent(3, unit);
        Assert.Same(text, Live());
        // The spent timer must be refilled on reuse; a text that kept its old value would start
        // invisible and return to the pool at once.
        Assert.Equal(1.25f, text.timer);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), text.textMesh!.Color);
        game.Host.Step();
        Assert.Equal(1f, text.color.A);
    }

    [Theory]
    [InlineData(-25, null, "25", 1f, 0f, 0f)]
    [InlineData(25, null, "25", 1f, 0f, 0f)]
    [InlineData(0, null, "0", 1f, 0f, 0f)]
    [InlineData(0, "Combo!", "Combo!", 1f, 0.92156863f, 0.015686275f)]
    public void Stats_show_the_bare_number_in_red_and_notifications_the_message_in_yellow_at_the_unit(
        int amount, string? message, string shown, float r, float g, float b)
    {
        // A null message selects the stats path; otherwise the amount is ignored. The sign is
        // dropped, so -25 and 25 both read "25".
        if (message == null) manager.OnStatsEvent(amount, unit);
        else manager.OnNotificationEvent(message, unit);
        game.Host.Step();

        var text = Live();
        Assert.Equal(shown, text.textMesh!.Text);
        Assert.Equal(new Color(r, g, b, 1f), text.textMesh.Color);
        Assert.Equal(new Color(r, g, b, 1f), text.color);
        Assert.Equal(new Vector3(4, 5, 6), text.Transform.Position);
    }
}
