/*
 * Finds three screens by name through GameUIManager and keeps them, so the Play methods can fire
 * their triggers without a search. The lookup happens in OnUpdate; a Play call made before it
 * succeeds does nothing.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Screens;

/// <summary>Fires the "play" animation trigger on three named screens, found through the screen manager.</summary>
public sealed class PlayScreenAnim : Component
{
    public string warningScreenName = "";
    public string levelScreenName = "";
    public string completeScreenName = "";

    private UIScreenDisplay? warningScreen;
    private UIScreenDisplay? levelScreen;
    private UIScreenDisplay? completeScreen;

    protected override void OnUpdate()
    {
        // The warning screen stands for all three: while it is missing, every frame repeats the
        // lookups, which covers frames before the manager has registered.
        if (Exists(warningScreen)) return;
        warningScreen = FindFirst<GameUIManager>()?.GetScreen(warningScreenName);
        levelScreen = FindFirst<GameUIManager>()?.GetScreen(levelScreenName);
        completeScreen = FindFirst<GameUIManager>()?.GetScreen(completeScreenName);
    }

    public void PlayWarning() => Play(warningScreen);
    public void PlayLevelStart() => Play(levelScreen);
    public void PlayFinished() => Play(completeScreen);

    private static void Play(UIScreenDisplay? screen)
    {
        if (Exists(screen)) screen!.SceneObject.GetComponent<AnimationTrigger>()?.SetTrigger("play");
    }
}
