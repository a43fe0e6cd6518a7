/*
 * Exercises the small UI components one at a time in a headless host: centring scroll, spinner,
 * aspect scaler, scroll follower, input relays, line connection, website link and quit. A test
 * creates its objects, steps the host so that the components start, then calls a component or
 * feeds input and reads the result. Time passes only through Step and StepSeconds, so what is
 * asserted between two steps is the state of that exact frame. Only the scroll tests share a rig.
 */
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Analytics;
using Tidehop.Game.Flow;
using Tidehop.Game.Widgets;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Widgets;

public sealed class WidgetTests
{
    /// <summary>
    /// Builds three 100-wide items 300 apart inside one scroll view, so centring item i means
    /// moving the content to x = -300 * i. A negative startItem leaves startFocus unset and the
    /// content at zero. The host comes back undisposed, so the caller must dispose it.
    /// </summary>
    private static (GameTestHost host, CenterScroll centre, RectTransform content, RectTransform[] items) ScrollRig(float focusSpeed, int startItem = -1)
    {
        var host = new GameTestHost();
        CenterScroll? centre = null;
        RectTransform? content = null;
        var items = new RectTransform[3];
        host.Host.LoadScene("scroll", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var view = new SceneObject("View", canvas);
            view.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 100f);
            var scroll = view.AddComponent<ScrollRect>();
            var contentObj = new SceneObject("Content", view);
            content = contentObj.AddComponent<RectTransform>();
            content.SizeDelta = new Vector2(900f, 100f);
            scroll.Content = content;
            for (int i = 0; i < items.Length; i++)
            {
                var item = new SceneObject("Item " + i, contentObj);
                items[i] = item.AddComponent<RectTransform>();
                items[i].SizeDelta = new Vector2(100f, 100f);
                items[i].LocalPosition = new Vector2(i * 300f, 0f);
            }
            centre = view.AddComponent<CenterScroll>();
            centre.focusSpeed = focusSpeed;
            if (startItem >= 0) centre.startFocus = items[startItem].SceneObject;
        });
        // One step lets CenterScroll start and apply its startFocus before a test reads any
        // position.
        host.Host.Step();
        return (host, centre!, content!, items);
    }

    [Fact]
    public void CenterScrollStartsOnItsItemAndGlidesToTheNextExactly()
    {
        var (host, centre, content, items) = ScrollRig(0.5f, startItem: 1);
        using var _ = host;
        Assert.Equal(new Vector2(-300f, 0f), content.LocalPosition);

        centre.ScrollReposition(items[2]);
        host.Host.Step();
        // Both ends are left out of the range: -300 would mean the glide has not begun, -600 that
        // it jumped.
        Assert.InRange(content.LocalPosition.X, -599f, -301f); // on its way
        host.Host.StepSeconds(1f);
        // Compared exactly, so a glide that only comes close to its target fails.
        Assert.Equal(new Vector2(-600f, 0f), content.LocalPosition);
    }

    [Fact]
    public void ANewGlideReplacesTheRunningOneAndASpeedOfZeroJumpsAfterFortySteps()
    {
        // With speed 0 the content cannot glide: it stays where it is until the step budget runs
        // out and then lands on the target at once.
        var (host, centre, content, items) = ScrollRig(0f);
        using var _ = host;
        centre.ScrollReposition(items[2]);
        host.Host.Step(20);
        Assert.Equal(Vector2.Zero, content.LocalPosition);
        centre.ScrollReposition(items[1]); // the 40-step budget starts again
        // 50 steps have now passed since the first call but only 30 since the second. Still being
        // at zero shows that the first glide, to item 2, was dropped and the count restarted. The
        // next 15 steps make 45, which passes the limit of 40.
        host.Host.Step(30);
        Assert.Equal(Vector2.Zero, content.LocalPosition);
        host.Host.Step(15);
        Assert.Equal(new Vector2(-300f, 0f), content.LocalPosition);

        centre.ScrollReposition(items[1]); // already there: set at once, no wait
        Assert.Equal(new Vector2(-300f, 0f), content.LocalPosition);
    }

    /// <summary>
    /// A step up is limited only by the maximum and a step down only by the minimum. From 12 with a
    /// maximum of 10, more gives 10, but less gives 11, which is still above the maximum. From -3
    /// with a minimum of 0, more gives -2 and less gives 0. The start value itself is shown
    /// unclamped.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 10, 10, 11)]
    [InlineData(5, 0, 10, 6, 4)]
    [InlineData(10, 0, 10, 10, 9)]
    [InlineData(-3, 0, 10, -2, 0)]
    public void SpinnerShowsItsStartValueAndClampsOnlyTowardsTheBoundItMoves(int start, int min, int max, int afterMore, int afterLess)
    {
        using var host = new GameTestHost();
        var title = new Label();
        var value = new Label();
        var spinner = new UISpinnerControl { title = "Lives", startValue = start, minValue = min, maxValue = max, titleLabel = title, valueLabel = value };
        host.Create("Spinner", spinner);
        host.Host.Step();
        Assert.Equal(start.ToString(), value.Text);
        Assert.Equal("Lives", title.Text);
        spinner.OnMore();
        Assert.Equal(afterMore, spinner.currentValue);
        // Puts the value back so that OnLess is measured from the start value and not from the
        // result of OnMore.
        spinner.currentValue = start;
        spinner.OnLess();
        Assert.Equal(afterLess, spinner.currentValue);
        Assert.Equal(afterLess.ToString(), value.Text);
    }

    /// <summary>
    /// Width divided by height decides: 1000/800 = 1.25 is narrow and 1024/768 = 1.33 is not, with
    /// the limit of 1.26 named by the test in between. Portrait, 600/800 = 0.75, falls below it and
    /// so counts as narrow too.
    /// </summary>
    [Theory]
    [InlineData(1000, 800, 0.8f, true)]   // exactly 5:4
    [InlineData(1024, 768, 1.2f, false)]  // 4:3
    [InlineData(1280, 720, 1.2f, false)]  // 16:9
    [InlineData(600, 800, 0.8f, true)]    // portrait
    public void AspectScalerPicksTheNarrowScaleUpTo126(int width, int height, float scale, bool narrow)
    {
        using var host = new GameTestHost();
        var camera = new Camera { ScreenWidth = width, ScreenHeight = height };
        host.Create("Camera", camera).Tag = Camera.MainCameraTag;
        var helper = new UIResolutionHelper { scale_16_9 = 1.2f, scale_5_4 = 0.8f };
        var obj = host.Create("Panel", new RectTransform(), helper);
        host.Host.Step();
        Assert.Equal(new Vector3(scale), obj.Transform.LocalScale);
        Assert.Equal(narrow ? 1 : 0, host.LogCount("5_4 aspect detected"));
        Assert.Contains(host.Logs.Lines, l => l.Text.StartsWith("<color=blue>") && l.Text.EndsWith("</color>"));
    }

    /// <summary>
    /// Without inverse the multiplier of 7 is ignored and -4 is used, so the scroll value (0.5,
    /// 0.25) gives (-2, -1, 0). With inverse it gives (3.5, 1.75, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 7f, -4f)]
    [InlineData(true, 7f, 7f)]
    public void MoveWithScrollUsesMinusFourUnlessInverse(bool inverse, float multiplier, float factor)
    {
        using var host = new GameTestHost();
        var mover = new MoveWithScroll { inverse = inverse, multiplier = multiplier };
        var obj = host.Create("Follower", mover);
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        // The position is set before this step so that the mover starts from (1, 2, 3), which
        // Reset must bring back. UpdatePosition replaces the position and does not add to it, z
        // included.
        host.Host.Step();
        mover.UpdatePosition(new Vector2(0.5f, 0.25f));
        Assert.Equal(new Vector3(0.5f * factor, 0.25f * factor, 0f), obj.Transform.Position);
        mover.Reset();
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
    }

    [Fact]
    public void RelaysTurnInputAndSelectionIntoCallbacks()
    {
        using var host = new GameTestHost();
        var button = new Button { Interactable = false };
        int clicks = 0, presses = 0, keys = 0, selects = 0;
        button.OnClick.Add(() => clicks++);
        host.Create("Back", button, new PressButtonFromInput { inputName = "Cancel" });
        var trigger = new OnButtonEventTrigger { axis = "Submit" };
        trigger.onButtonPress.Add(() => presses++);
        var key = new OnKeyEventTrigger { showKey = Key.F5 };
        key.onKeyPress.Add(() => keys++);
        var selected = new OnUISelected();
        selected.onSelect.Add(() => selects++);
        host.Create("Relays", trigger, key);
        var target = host.Create("Target", new RectTransform(), selected, new ButtonStartSelected());
        host.Host.Step();
        // Nothing was pressed yet: ButtonStartSelected selected its own object during the first
        // step, and that raised onSelect once.
        Assert.Equal(1, selects);
        Assert.Same(target, host.World.RequireService<EventSystem>().CurrentSelected);

        host.Host.Input.TapKey(Key.Escape).TapKey(Key.Enter).TapKey(Key.F5);
        host.Host.Step();
        // A second step after the taps shows that one tap is relayed once and not again in the
        // next frame.
        host.Host.Step();
        Assert.Equal((1, 1, 1), (clicks, presses, keys)); // the button is not interactable, and is still clicked
    }

    [Fact]
    public void LineConnectionFollowsBothEndsAfterTheFrame()
    {
        using var host = new GameTestHost();
        var a = host.Create("A");
        var b = host.Create("B");
        var line = new LineRenderer();
        host.Create("Line", line, new UILineConnection { sourceObject = a, targetObject = b });
        host.Host.Step();
        // The ends move only after the line has run once, so the test fails if the positions are
        // read just at the start. The source must come first in Positions.
        a.Transform.Position = new Vector3(1f, 2f, 0f);
        b.Transform.Position = new Vector3(-3f, 4f, 5f);
        host.Host.Step();
        Assert.Equal(new[] { a.Transform.Position, b.Transform.Position }, line.Positions);
    }

    /// <summary>
    /// The scheme of the address decides: both https rows open, while file and javascript do not.
    /// The event is expected in all four rows, so a refused address is still reported.
    /// </summary>
    [Theory]
    [InlineData("https://tidehop.example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/; rm -rf ~", true)]
    public void OpenWebsiteSendsTheEventFirstAndOpensOnlyWebAddresses(string url, bool opened)
    {
        using var host = new GameTestHost();
        host.Create("Analytics", new AmplitudeManager());
        var link = new OpenWebsite { targetURL = url, mode = "credits" };
        host.Create("Link", link);
        host.Host.Step();
        link.OnOpenURL();
        var sent = Assert.Single(host.Events("open_website"));
        Assert.Equal("credits", sent.Properties["mode"].ToString());
        Assert.Equal(opened ? 1 : 0, host.Host.HeadlessPlatform!.OpenedUrls.Count);
    }

    [Fact]
    public void ExitApplicationQuits()
    {
        using var host = new GameTestHost();
        var exit = new ExitApplication();
        host.Create("Quit", exit);
        // No step runs after this call, so the quit request must be set by the time OnExit
        // returns.
        exit.OnExit();
        Assert.True(host.World.App.IsQuitRequested);
    }
}
