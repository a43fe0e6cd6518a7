using Tidehop.Engine.Objects;

namespace Tidehop.Game.Race;

/// <summary>The race's exit control: ends the running race. After the race has ended the dolphin is inactive and nothing happens.</summary>
public sealed class FinalizeLevel : Component
{
    public void ExitLevel() => FindFirst<PlayerController>()?.ExitLevel();
}
