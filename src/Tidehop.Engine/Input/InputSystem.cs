namespace Tidehop.Engine.Input;

/// <summary>Reads the input source at the start of every frame and updates the world's <see cref="InputState"/>.</summary>
public sealed class InputSystem : IWorldSystem
{
    private readonly InputFrame frame = new();

    public InputSystem(InputState state, IInputSource source)
    {
        State = state;
        Source = source;
    }

    public InputState State { get; }

    /// <summary>Where input comes from; the front end may swap it (for example when a window opens).</summary>
    public IInputSource Source { get; set; }

    public void OnFrameStart(World world)
    {
        frame.Clear();
        Source.Fill(frame);
        if (frame.ScreenWidth <= 0 || frame.ScreenHeight <= 0)
        {
            var app = world.GetService<Services.AppService>();
            if (app != null)
            {
                frame.ScreenWidth = app.ScreenWidth;
                frame.ScreenHeight = app.ScreenHeight;
            }
        }
        State.Apply(frame, world.Clock.UnscaledDeltaTime);
        // The size belongs to the source or the application; do not let this frame's value stick.
        frame.ScreenWidth = 0;
        frame.ScreenHeight = 0;
    }
}
