using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
namespace Tidehop.Game.Widgets;

/// <summary>Plays the named click sound through the sound manager (every themed button carries one).</summary>
public sealed class ButtonSound : Component
{
    public string soundName = "button";

    public void Play() => FindFirst<GameSoundManager>()?.Play(soundName);
}
