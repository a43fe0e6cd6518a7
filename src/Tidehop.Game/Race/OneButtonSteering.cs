using Tidehop.Engine.Input;
using Tidehop.Game.Access;

namespace Tidehop.Game.Race;

/// <summary>
/// The one-button mode's input: while any steering key (swim up or swim down, as bound), the primary mouse
/// button, a touch or the stick is held, the dolphin swims up as hard as a held Up key makes it; let go, it
/// sinks at <see cref="SinkShare"/> of that. It feeds the same steering as the drag and the keys do (the
/// controller's drag vector), so a leap is the leap of a held Up key. Reading allocates nothing.
/// </summary>
public sealed class OneButtonSteering
{
    /// <summary>The sinking push, as a share of the full swim-up push.</summary>
    public const float SinkShare = 0.4f;

    private readonly PlayerOptions options;

    public OneButtonSteering(PlayerOptions options) => this.options = options;

    /// <summary>True while the player's options ask for the one-button mode.</summary>
    public bool Active => options.OneButton;

    /// <summary>True while anything that counts as the one button is held.</summary>
    public bool IsHeld(InputState input)
    {
        for (int a = 0; a <= (int)ControlAction.SwimDown; a++)
            for (int s = 0; s < PlayerOptions.SlotsPerAction; s++)
                if (input.GetKey(options.GetKey((ControlAction)a, s))) return true;
        if (input.GetMouseButton(0)) return true;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        // A stick pushed either way (the keys are counted above).
        return MathF.Abs(input.GetAxis("Vertical")) >= 0.5f;
    }

    /// <summary>The vertical steering in −1..1 that a held "Vertical" axis would give: 1 while held, else −<see cref="SinkShare"/>.</summary>
    public float Vertical(InputState input) => IsHeld(input) ? 1f : -SinkShare;
}
