/*
 * Builds the UI tree that the screen tests share and gives them short ways to reach its parts.
 * BuildRoot makes the root and calls AddScreen for each screen asked for; the lookups work once a
 * frame has run and the manager has registered them.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Tests.Screens;

/// <summary>A persistent UI root with a manager, a scene loader and screens (each with one child "Content").</summary>
internal static class ScreenRig
{
    public static SceneObject BuildRoot(Scene scene, params (string name, float alpha, bool pause)[] screens)
    {
        var root = scene.CreateObject("UIRoot");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<GameUIManager>();
        root.AddComponent<LoadScene>();
        foreach (var (name, alpha, pause) in screens) AddScreen(root, name, alpha, pause);
        return root;
    }

    public static UIScreenDisplay AddScreen(SceneObject parent, string name, float alpha = 0f, bool pause = false, float speed = 4f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        // The alpha set here decides whether the screen starts visible (1) or hidden (0).
        obj.AddComponent<UiGroup>().Alpha = alpha;
        var screen = obj.AddComponent<UIScreenDisplay>();
        screen.changeSpeed = speed;
        screen.pauseTime = pause;
        var content = new SceneObject("Content", obj);
        content.AddComponent<RectTransform>();
        content.AddComponent<Button>();
        return screen;
    }

    /// <summary>
    /// Gives null for a name the manager has not registered, for example before the first frame.
    /// </summary>
    public static UIScreenDisplay Screen(this GameTestHost host, string name) => host.Host.Find<GameUIManager>()!.GetScreen(name)!;

    /// <summary>
    /// Found by name directly under the screen, so it works while the child is inactive as well.
    /// </summary>
    public static SceneObject Content(this UIScreenDisplay screen) => screen.Transform.Find("Content")!.SceneObject;
}
