using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Screens;

/// <summary>Shows or hides one named screen, or shows it for a while; its operations are bound to controls.</summary>
public sealed class ShowScreen : Component
{
    public string screenName = "";

    public void Show() => FindFirst<GameUIManager>()?.Show(screenName);

    public void Hide() => FindFirst<GameUIManager>()?.Hide(screenName);

    /// <summary>Shows the screen, then hides it after <paramref name="time"/> seconds of scaled time; each call runs on its own.</summary>
    public void ShowForTime(float time) => StartRoutine("HideAfterTime", time);

    private IEnumerator HideAfterTime(float time)
    {
        Show();
        yield return new WaitForSeconds(time);
        Hide();
    }
}
