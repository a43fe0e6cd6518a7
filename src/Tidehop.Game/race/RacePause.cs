using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Race;

/// <summary>
/// The race's own pause: P or a gamepad's start button ("Pause") shows the pause screen, which stops time while
/// shown; the same keys or its resume button hide it again. Escape reaches <see cref="Pause"/> and
/// <see cref="Resume"/> as "back" through the HUD's and the pause screen's back handlers. Leaving the race goes
/// through <see cref="FinalizeLevel"/>. Nothing pauses once the race has ended.
/// </summary>
public sealed class RacePause : Component
{
    public UIScreenDisplay? pauseScreen;
    public PlayerController? player;
    public FinalizeLevel? finalizeLevel;

    private InputState? input;

    protected override void OnStart()
    {
        input = World?.GetService<InputState>();
        player ??= FindFirst<PlayerController>();
    }

    /// <summary>True while the pause screen is shown or fading in.</summary>
    public bool IsPaused => pauseScreen != null && pauseScreen.TargetAlpha >= 1f;

    protected override void OnUpdate()
    {
        if (input == null || pauseScreen == null) return;
        if (!input.GetButtonDown("Pause")) return;
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (pauseScreen == null || player == null || !player.SceneObject.ActiveInHierarchy) return;
        pauseScreen.Show();
    }

    public void Resume() => pauseScreen?.Hide();

    /// <summary>Ends the race through the exit control; the results follow.</summary>
    public void Leave()
    {
        Resume();
        if (finalizeLevel != null) finalizeLevel.ExitLevel();
    }
}
