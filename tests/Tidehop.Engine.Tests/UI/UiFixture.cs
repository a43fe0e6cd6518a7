using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

/// <summary>A headless world with input and UI installed, a 1280 x 720 window and helpers to click and drag.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly UiBuilder Ui = new();
    public readonly UiSystem System;
    public readonly ScriptedInput Input;

    public UiFixture()
    {
        InputInstaller.Install(Host.World);
        System = UiInstaller.Install(Host.World);
        Input = Host.World.GetService<ScriptedInput>()!;
    }

    /// <summary>Loads a scene holding one canvas object and lets <paramref name="build"/> fill it.</summary>
    public Canvas Build(Action<Canvas> build, int sortingOrder = 0)
    {
        Canvas? canvas = null;
        Host.LoadScene("ui", scene =>
        {
            canvas = Ui.Canvas(scene.CreateObject("Canvas"), sortingOrder);
            build(canvas);
        });
        Host.Step();
        return canvas!;
    }

    public void SetWindow(int width, int height)
    {
        Host.HeadlessPlatform!.ScreenWidth = width;
        Host.HeadlessPlatform.ScreenHeight = height;
    }

    public void Press(Vector2 at) { Input.MoveMouse(at).MouseDown(); Host.Step(); }
    public void MoveTo(Vector2 at) { Input.MoveMouse(at); Host.Step(); }
    public void Release() { Input.MouseUp(); Host.Step(); }
    public void Click(Vector2 at) { Press(at); Release(); }

    /// <summary>Taps a key and lets one more frame pass, so the next tap is a new press.</summary>
    public void Tap(Key key) { Input.TapKey(key); Host.Step(2); }

    public void Dispose() => Host.Dispose();
}
