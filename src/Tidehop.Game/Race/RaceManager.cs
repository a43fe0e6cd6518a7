using Tidehop.Engine.Objects;

namespace Tidehop.Game.Race;

/// <summary>The race scene's manager slot: coins and obstacles look it up, but it carries no behaviour of its own.</summary>
public sealed class RaceManager : Component
{
}
