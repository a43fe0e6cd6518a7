namespace Tidehop.Game.Flow;

/// <summary>A world service from the command line: the window's size was given for this run, so the stored one waits.</summary>
public sealed class WindowStartOptions
{
    public bool keepGivenSize;
}
