using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Game.Race;
namespace Tidehop.Game.Tests.Race;

/// <summary>A long upward mouse drag leaps like a held Up key, at any window height; a short one stays a nudge.</summary>
public sealed class DragLeapTests
{
    /// <summary>The highest the dolphin gets in three seconds of the given input, from a race one second in.</summary>
    private static float Peak(int windowHeight, Action<ScriptedInput, Action> press)
    {
        using var host = GameTestHost.StartRace();
        var input = host.Host.Input;
        input.ScreenWidth = windowHeight * 16 / 9;
        input.ScreenHeight = windowHeight;
        host.Host.StepSeconds(1f);
        var dolphin = host.Host.Find<PlayerController>()!;
        press(input, () => host.Host.Step());
        float peak = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            host.Host.Step();
            peak = MathF.Max(peak, dolphin.Transform.Position.Y);
        }
        return peak;
    }

    private static void Drag(ScriptedInput input, Action step, int windowHeight, float pixelsAt720)
    {
        float start = windowHeight * 0.2f;
        input.MouseDown(0, new Vector2(400f, start));
        step();
        input.MoveMouse(400f, start + pixelsAt720 * windowHeight / 720f);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(1440)]
    public void A_400_pixel_upward_drag_leaps_as_high_as_a_held_key_and_a_short_one_does_not(int windowHeight)
    {
        float key = Peak(windowHeight, (input, _) => input.PressKey(Key.UpArrow));
        float drag = Peak(windowHeight, (input, step) => Drag(input, step, windowHeight, 400f));
        float nudge = Peak(windowHeight, (input, step) => Drag(input, step, windowHeight, 60f));
        Assert.True(key > 4f, $"a held key leaps (peak {key:0.00})");
        Assert.True(drag >= key - 0.05f, $"the drag peaks at {drag:0.00}, the key at {key:0.00}");
        Assert.True(nudge < 1.5f, $"a short drag stays near the surface (peak {nudge:0.00})");
    }
}
