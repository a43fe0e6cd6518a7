namespace Tidehop.Game.Audio;

/// <summary>An effects volume slider: starts at the manager's effects volume and sets it on every change.</summary>
public sealed class UpdateSfxVolumeSld : VolumeSlider
{
    protected override float ReadVolume(GameSoundManager manager) => manager.masterSFXVolume;
    protected override void WriteVolume(GameSoundManager manager, float volume) => manager.SetSfxVolume(volume);
}
