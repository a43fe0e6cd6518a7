namespace Tidehop.Game.Audio;

/// <summary>A music volume slider: starts at the manager's music volume and sets it on every change.</summary>
public sealed class UpdateMusicVolumeSld : VolumeSlider
{
    protected override float ReadVolume(GameSoundManager manager) => manager.masterMusicVolume;
    protected override void WriteVolume(GameSoundManager manager, float volume) => manager.SetMusicVolume(volume);
}
