/*
 * Runs the real race with the accessibility options and stored key bindings set beforehand, and
 * checks what the player would feel or see: steering, camera, hit feedback, backdrop and danger
 * marks. Options go into the settings before the race starts, through With or a small lambda, and
 * the tests then feed scripted input and advance the host frame by frame. Several tests run the
 * same steps with an option on and off, so that the difference itself is checked. Peak measures
 * leaps, and Steer plays a whole race for the test that must reach the results screen.
 */
using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Game.Access;
using Tidehop.Game.Cameras;
using Tidehop.Game.Effects;
using Tidehop.Game.Hud;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Tests.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Tests.Race;

/// <summary>The one-button mode, reduced motion and high-contrast dangers in the real race.</summary>
public sealed class AccessInRaceTests
{
    /// <summary>
    /// Returns an action for the host to run on the store before the race is built; each flag is
    /// switched on by storing 1.
    /// </summary>
    private static Action<StoredSettings> With(params string[] flags) => s =>
    {
        foreach (var flag in flags) s.SetInt(flag, 1);
    };

    /// <summary>The highest point of the dolphin over five seconds of <paramref name="hold"/>, lives kept.</summary>
    private static float Peak(GameTestHost host, Action<ScriptedInput> hold)
    {
        var player = host.Host.Find<PlayerController>()!;
        // The hold is applied once and not released here, so a caller that goes on with the same
        // host has to release the input itself.
        hold(host.Host.Input);
        float peak = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            host.Host.Step();
            // Restoring the lives in every frame keeps hits from ending the race during the 300
            // frames, which would cut the measurement short.
            player.lives = 3;
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }
        return peak;
    }

    [Fact]
    public void Held_one_button_leaps_exactly_as_a_held_up_key_and_letting_go_sinks()
    {
        float keyPeak;
        // The race with the up key sets the height that each one-button hold below has to match.
        using (var host = GameTestHost.StartRace()) keyPeak = Peak(host, i => i.PressKey(Key.UpArrow));

        // A mouse press, a key that isn't an arrow and a touch, at different places: in this mode
        // it must not matter what is held or where.
        foreach (Action<ScriptedInput> hold in new Action<ScriptedInput>[]
                 {
                     i => i.MouseDown(0, new Vector2(640f, 100f)), i => i.PressKey(Key.S), i => i.TouchBegin(1, new Vector2(300f, 300f)),
                 })
        {
            using var host = GameTestHost.StartRace(With(PlayerOptions.OneButtonKey));
            // The race's first frame ran released (sinking) before the hold: a hair lower, no more.
            Assert.Equal(keyPeak, Peak(host, hold), 1);
        }

        using (var host = GameTestHost.StartRace(With(PlayerOptions.OneButtonKey)))
        {
            var player = host.Host.Find<PlayerController>()!;
            host.Host.Step();
            // Released, the steering vector points down with only a share of the full 750; held,
            // it is the full 750 upwards, as the last check of this test shows.
            Assert.Equal(-OneButtonSteering.SinkShare * 750f, player.touch3D.Y, 3);
            float start = player.Transform.Position.Y;
            host.Host.StepSeconds(0.5f);
            Assert.True(player.Transform.Position.Y < start - 0.5f, "released, the dolphin stayed at " + player.Transform.Position.Y);
            // A drag does nothing in this mode beyond holding the button.
            host.Host.Input.MouseDown(0, new Vector2(640f, 100f));
            host.Host.Step();
            host.Host.Input.MoveMouse(640f, 700f);
            host.Host.Step();
            // The pointer went from y 100 to y 700 while held, yet the vector is still straight up
            // at full strength, so the movement was not read as steering.
            Assert.Equal(new Vector3(0f, 750f, 0f), player.touch3D);
        }
    }

    [Fact]
    public void Stored_keys_steer_and_pause_the_race_from_its_first_frame()
    {
        using var host = GameTestHost.StartRace(s =>
        {
            s.SetString(PlayerOptions.SwimUpKey, "I None");
            s.SetString(PlayerOptions.PauseKey, "Space None");
        });
        var player = host.Host.Find<PlayerController>()!;
        // The dolphin must stay below 0 with the old key, while a real leap with the new one rises
        // above 5; the wide gap keeps small changes in the motion from deciding the test.
        Assert.True(Peak(host, i => i.PressKey(Key.UpArrow)) < 0f, "Up, no longer bound, still swam up");
        host.Host.Input.ReleaseAll();
        Assert.True(Peak(host, i => i.PressKey(Key.I)) > 5f, "I did not leap");
        host.Host.Input.ReleaseAll();
        // P is tried first, while the race still runs. Once Space had paused it, an unchanged
        // state would say nothing about P.
        host.Host.Input.TapKey(Key.P);
        host.Host.StepSeconds(0.5f);
        var pause = host.Host.Find<RacePause>()!;
        Assert.False(pause.IsPaused);
        host.Host.Input.TapKey(Key.Space);
        host.Host.StepSeconds(0.5f);
        Assert.True(pause.IsPaused);
    }

    /// <summary>
    /// A small steering script: away from the nearest danger ahead, else to a cruising depth. With the axis it
    /// pushes in proportion; with one button it holds while it wants to rise.
    /// </summary>
    private static void Steer(World world, ScriptedInput input, PlayerController player, bool oneButton)
    {
        int obstacles = world.Layers.NameToLayer("OBSTACLES");
        var me = player.Transform.Position;
        // float.MaxValue stands for no danger found; the choice of target below relies on it.
        float nearest = float.MaxValue, dangerY = 0f;
        var colliders = world.AllOfType<CircleCollider2D>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (CircleCollider2D)colliders[i];
            if (!c.IsActiveAndEnabled || c.SceneObject.Layer != obstacles) continue;
            var p = c.Transform.Position;
            float ahead = p.X - me.X;
            // Only dangers from half a unit behind to 7 units ahead and within 2.5 units of height
            // count, and of these only the nearest. The small stretch behind keeps the dolphin
            // from turning back into one it is just passing.
            if (ahead < -0.5f || ahead > 7f || MathF.Abs(p.Y - me.Y) > 2.5f || ahead >= nearest) continue;
            nearest = ahead;
            dangerY = p.Y;
        }
        // Aims 3 units above or below the danger, on the side where the dolphin already is, so it
        // needn't cross the danger's height. At equal height it goes above; with nothing near it
        // cruises at -2.
        float target = nearest < float.MaxValue ? dangerY + (me.Y >= dangerY ? 3f : -3f) : -2f;
        // With the dolphin at -2 and a danger at -1 the target is -4, so (-4 + 2) * 0.8 = -1.6 is
        // clamped to a full push down of -1.
        float push = Math.Clamp((target - me.Y) * 0.8f, -1f, 1f);
        if (!oneButton) input.SetAxis("Vertical", push);
        else if (push > -0.1f) input.PressKey(Key.UpArrow);
        else input.ReleaseKey(Key.UpArrow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steering_script_finishes_a_race_with_the_default_controls_and_with_one_button(bool oneButton)
    {
        using var host = GameTestHost.StartRace(oneButton ? With(PlayerOptions.OneButtonKey) : null);
        var player = host.Host.Find<PlayerController>()!;
        int frames = 0;
        // The condition also does the steering: it is evaluated as the race advances, leaves the
        // first two calls unsteered and ends the wait once the player object is switched off.
        Assert.True(host.Host.StepUntil(() =>
        {
            if (++frames > 2) Steer(host.World, host.Host.Input, player, oneButton);
            return !player.SceneObject.ActiveSelf;
        }, maxFrames: 60 * 240), "the race did not end within four minutes");
        Assert.True(player.isDead);
        // A minimum distance makes sure that the script really steered, and that the race didn't
        // simply end at the first dangers.
        Assert.True(player.distance > 200f, "the script only swam " + player.distance + " in " + frames);
        host.Host.StepSeconds(1f);
        Assert.True(host.Screen("Results").isVisible);
        Assert.Single(host.Events("end_race"));
    }

    [Fact]
    public void Reduced_motion_shows_a_hit_by_a_steady_ring_without_flashing_or_shaking_and_the_view_does_not_widen_in_a_leap()
    {
        using var host = GameTestHost.StartRace(With(PlayerOptions.ReducedMotionKey));
        var player = host.Host.Find<PlayerController>()!;
        var feedback = player.SceneObject.GetComponent<HitFeedback>()!;
        var picture = player.SceneObject.GetComponent<SpriteRenderer>()!;
        var follow = host.Host.Find<RaceFollowCamera>()!;
        var camera = follow.SceneObject.GetComponent<Camera>()!;
        Assert.False(feedback.hitMark!.ActiveSelf);

        // Sends the hit message directly instead of waiting for a collision, so the moment of the
        // hit is known exactly.
        player.SceneObject.BroadcastMessage("OnImpact");
        // Every one of the 20 frames is checked, since a flash or a shake could be missing from
        // any single frame.
        for (int i = 0; i < 20; i++)
        {
            host.Host.Step();
            Assert.Equal(Color.White, picture.Color);
            Assert.Equal(Vector2.Zero, follow.ShakeOffset);
            Assert.True(feedback.hitMark.ActiveSelf);
        }
        host.Host.StepSeconds(1f);
        Assert.False(feedback.hitMark.ActiveSelf);
        // This has to be read before Peak runs, because Peak sets the lives back to 3.
        Assert.Equal(2, player.lives);

        float peak = Peak(host, i => i.PressKey(Key.UpArrow));
        // Without a proper leap, the unchanged view size and rotation checked next would prove
        // nothing.
        Assert.True(peak > 5f, "the leap peaked at " + peak);
        Assert.Equal(RaceScene.OrthographicSize, camera.OrthographicSize);
        Assert.Equal(Quaternion.Identity, follow.Transform.Rotation);
    }

    [Fact]
    public void Without_reduced_motion_a_hit_still_flashes_and_the_ring_stays_hidden()
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        var feedback = player.SceneObject.GetComponent<HitFeedback>()!;
        player.SceneObject.BroadcastMessage("OnImpact");
        host.Host.Step();
        Assert.NotEqual(Color.White, player.SceneObject.GetComponent<SpriteRenderer>()!.Color);
        Assert.False(feedback.hitMark!.ActiveSelf);
    }

    [Fact]
    public void Reduced_motion_calms_the_far_backdrop_and_leaves_the_seabed_with_the_world()
    {
        // The horizontal texture offset shows how far a layer has scrolled, which makes the two
        // races comparable.
        float Offset(GameTestHost host, string layer) => host.World.FindObject(layer)!.GetComponent<SpriteRenderer>()!.Material.MainTextureOffset.X;
        using var normal = GameTestHost.StartRace();
        using var calm = GameTestHost.StartRace(With(PlayerOptions.ReducedMotionKey));
        normal.Host.StepSeconds(2f);
        calm.Host.StepSeconds(2f);
        // Two seconds at about 7 units a second: far from a wrap of the 10-to-20-unit tiles for the far layers.
        Assert.Equal(Offset(normal, "Seabed"), Offset(calm, "Seabed"), 3);
        // Absolute values are compared, so the check holds whichever way a layer scrolls; the calm
        // race has to have moved it strictly less.
        foreach (var far in new[] { "Clouds", "Islands", "Sea" })
            Assert.True(Math.Abs(Offset(calm, far)) < Math.Abs(Offset(normal, far)), far + " did not calm down");

        // The tutorial hint's card floats in the normal race and rests in the calm one.
        float CardY(GameTestHost host) => host.World.FindObject("Tutorial")!.Transform.Find("Card")!.SceneObject.GetComponent<Tidehop.Engine.UI.RectTransform>()!.AnchoredPosition.Y;
        float normalFrom = CardY(normal), calmFrom = CardY(calm);
        normal.Host.StepSeconds(0.5f);
        calm.Host.StepSeconds(0.5f);
        Assert.NotEqual(normalFrom, CardY(normal));
        Assert.Equal(calmFrom, CardY(calm));

        // The pause card springs open in the normal race and stands at full size at once in the calm one.
        foreach (var (host, springs) in new[] { (normal, true), (calm, false) })
        {
            host.Host.Input.TapKey(Key.Escape);
            // The card is still inactive while the screen fades in, so the search has to include
            // inactive objects.
            var card = host.Host.Find<RacePause>()!.pauseScreen!.SceneObject.GetComponentInChildren<PopIn>(includeInactive: true)!;
            // The card comes on once the screen has faded in.
            Assert.True(host.Host.StepUntil(() => card.SceneObject.ActiveInHierarchy, maxFrames: 60));
            // One more frame lets the card's animation act; the normal card must then still be
            // below 0.99 of its size and the calm one must not be.
            host.Host.Step();
            float scale = card.Transform.LocalScale.X;
            Assert.Equal(springs, scale < 0.99f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void High_contrast_outlines_every_danger_and_crosses_out_lost_hearts(bool on)
    {
        using var host = GameTestHost.StartRace(on ? With(PlayerOptions.HighContrastKey) : null);
        // Gives the race time to bring obstacles into play before they are collected.
        host.Host.StepSeconds(2f);
        var dangers = host.World.AllOfType<ObstacleBehavior>().Cast<ObstacleBehavior>().Where(o => o.SceneObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so at least one active danger has to be there for
        // the next check to mean anything.
        Assert.NotEmpty(dangers);
        Assert.All(dangers, d => Assert.Equal(on, d.SceneObject.GetComponent<DangerOutline>()!.outline!.ActiveInHierarchy));

        var player = host.Host.Find<PlayerController>()!;
        var proxy = host.Host.Find<UIManagerProxy>()!;
        Assert.All(proxy.lostMarks, m => Assert.False(m.ActiveSelf));
        player.SceneObject.BroadcastMessage("OnImpact");
        host.Host.Step();
        // Hearts are lost from the end: with three lives the first hit takes index 2 and leaves
        // index 1 alone. The mark appears only in high contrast, while the heart itself goes in
        // both modes.
        Assert.Equal(on, proxy.lostMarks[2].ActiveSelf);
        Assert.False(proxy.lostMarks[1].ActiveSelf);
        Assert.False(proxy.lives[2].SceneObject.ActiveSelf);
    }
}
