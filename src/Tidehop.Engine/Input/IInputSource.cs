namespace Tidehop.Engine.Input;

/// <summary>
/// Where input comes from: the desktop front end reads the window's keyboard, mouse and touches; tests and the
/// headless host use <see cref="ScriptedInput"/>. Called once at the start of every frame on the main thread.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills the cleared <paramref name="frame"/> with the current raw state.</summary>
    void Fill(InputFrame frame);
}
