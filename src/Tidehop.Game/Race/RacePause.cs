using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Screens;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Race;

/// <summary>
/// The race's own pause: P or a gamepad's start button ("Pause") shows the pause screen, which stops time while
/// shown; the same keys or its resume button hide it again. Escape reaches <see cref="Pause"/> and
/// <see cref="Resume"/> as "back" through the HUD's and the pause screen's back handlers. Leaving the race goes
/// through <see cref="FinalizeLevel"/>. Nothing pauses once the race has ended. The race also pauses when the
/// window loses focus or is minimised, and every sound stands still while the pause screen is up.
/// Any dialog of the app's screens (the forced update, the leave dialog) or a full-screen ad that comes up over a
/// running race holds it at once: game time stops and the dolphin takes no input until the cover goes, and then
/// the pause screen is up, so the race goes on only when the player can see it and presses Resume.
/// </summary>
public sealed class RacePause : Component
{
    public UIScreenDisplay? pauseScreen;
    public PlayerController? player;
    public FinalizeLevel? finalizeLevel;

    private InputState? input;
    private bool hadFocus = true;
    private bool soundHeld;
    private bool heldUnderCover;
    private GameUIManager? manager;

    protected override void OnStart()
    {
        input = World?.GetService<InputState>();
        player ??= FindFirst<PlayerController>();
    }

    /// <summary>True while the pause screen is shown or fading in.</summary>
    public bool IsPaused => pauseScreen != null && pauseScreen.TargetAlpha >= 1f;

    /// <summary>True while a dialog or a full-screen ad covers the race and holds it.</summary>
    public bool IsHeldUnderCover => heldUnderCover;

    protected override void OnUpdate()
    {
        if (pauseScreen == null) return;
        HoldUnderCover();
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

    // Checked again after every frame update, so a cover closed by this frame's click never lets a fixed step run.
    protected override void OnLateUpdate()
    {
        if (pauseScreen != null) HoldUnderCover();
    }

    private bool RaceRunning => player != null && player.SceneObject.ActiveInHierarchy && player.lives > 0 && !player.isDead;

    /// <summary>
    /// The app's dialog that covers the race, or null: a shown (or showing) modal screen of the screen manager other
    /// than the race's own pause screen, the results and the loading screen, which belong to the race's own flow.
    /// </summary>
    private UIScreenDisplay? CoveringScreen()
    {
        if (!Exists(manager)) manager = FindFirst<GameUIManager>();
        if (manager == null) return null;
        foreach (var pair in manager.screens)
        {
            var screen = pair.Value;
            if (!IsCoverCandidate(screen)) continue;
            if (screen.TargetAlpha >= 1f) return screen;
        }
        return null;
    }

    private bool IsCoverCandidate(UIScreenDisplay screen) =>
        Exists(screen) && screen != pauseScreen && screen.cGroup is { IsModal: true }
        && screen.SceneObject.Name != ResultsScreen.ScreenName && screen.SceneObject.Name != LoadScene.LoadingScreenName;

    private void HoldUnderCover()
    {
        var cover = CoveringScreen();
        bool adShown = AdsClient.Of(World)?.IsShowingFullScreen == true;
        bool covered = cover != null || adShown;
        // The loading screen fades in game time: while it is up (the race still fading in, or a scene change on
        // its way) nothing is held, or it would never fade and the game would stay behind it.
        if (LoadingScreenUp())
        {
            if (heldUnderCover)
            {
                heldUnderCover = false;
                Clock.TimeScale = 1f;
            }
            return;
        }
        if (covered && !heldUnderCover && RaceRunning)
        {
            heldUnderCover = true;
            Log.Info("Race held: " + (cover != null ? cover.SceneObject.Name : "a full-screen ad") + " covers it");
            // The pause card would sit above the dialog; it comes back once the dialog has gone.
            if (pauseScreen!.TargetAlpha > 0f || pauseScreen.IsActivated) SnapOut(pauseScreen);
        }
        if (!heldUnderCover) return;
        if (covered)
        {
            Clock.TimeScale = 0f;
            // With game time stopped a fade cannot advance: the dialog shows whole at once.
            if (cover != null && !cover.IsActivated)
            {
                cover.cGroup!.Alpha = 1f;
                cover.Activate();
            }
            return;
        }

        heldUnderCover = false;
        // A dialog closed while time stood still cannot fade out either: it goes at once.
        if (manager != null)
            foreach (var pair in manager.screens)
                if (IsCoverCandidate(pair.Value) && pair.Value.TargetAlpha <= 0f && !pair.Value.IsDisabled) SnapOut(pair.Value);
        if (RaceRunning)
        {
            Log.Info("Race paused: the cover has gone");
            pauseScreen!.Show();
            pauseScreen.cGroup!.Alpha = 1f;
            pauseScreen.Activate();
        }
        else Clock.TimeScale = 1f;
    }

    private bool LoadingScreenUp()
    {
        var loading = manager?.GetScreen(LoadScene.LoadingScreenName);
        return loading?.cGroup != null && (loading.TargetAlpha > 0f || loading.cGroup.Alpha > 0f);
    }

    private static void SnapOut(UIScreenDisplay screen)
    {
        screen.Hide();
        if (screen.cGroup != null) screen.cGroup.Alpha = 0f;
        screen.Disable();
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
