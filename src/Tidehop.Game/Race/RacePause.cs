using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Race;

/// <summary>
/// The race's own pause: P or a gamepad's start button ("Pause") shows the pause screen, which stops time while
/// shown; the same keys or its resume button hide it again. Escape reaches <see cref="Pause"/> and
/// <see cref="Resume"/> as "back" through the HUD's and the pause screen's back handlers. Leaving the race goes
/// through <see cref="FinalizeLevel"/>. Nothing pauses once the race has ended. The race also pauses when the
/// window loses focus or is minimised, and every sound stands still while the pause screen is up.
/// </summary>
public sealed class RacePause : Component
{
    public UIScreenDisplay? pauseScreen;
    public PlayerController? player;
    public FinalizeLevel? finalizeLevel;

    private InputState? input;
    private bool hadFocus = true;
    private bool soundHeld;

    protected override void OnStart()
    {
        input = World?.GetService<InputState>();
        player ??= FindFirst<PlayerController>();
    }

    /// <summary>True while the pause screen is shown or fading in.</summary>
    public bool IsPaused => pauseScreen != null && pauseScreen.TargetAlpha >= 1f;

    protected override void OnUpdate()
    {
        if (pauseScreen == null) return;
        bool hasFocus = RequireWorld.App.HasFocus;
        if (hadFocus && !hasFocus && !IsPaused)
        {
            Log.Info("Race paused: the window lost focus");
            Pause();
        }
        hadFocus = hasFocus;
        if (input != null && input.GetButtonDown("Pause"))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        HoldSoundWhilePaused();
    }

    private void HoldSoundWhilePaused()
    {
        if (IsPaused == soundHeld) return;
        soundHeld = IsPaused;
        if (soundHeld) PauseAudio.Hold(RequireWorld);
        else PauseAudio.Release(RequireWorld);
    }

    protected override void OnDestroyed()
    {
        // Music lives on after the race; it must not stay held by a pause the race never lifted.
        if (soundHeld && World != null) PauseAudio.Release(World);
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
