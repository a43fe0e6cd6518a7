using System.Globalization;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Audio;

/// <summary>
/// Keeps the music and effect volumes across runs: at creation it gives the sound manager the volumes stored
/// under "musicVolume" and "sfxVolume", and it stores them again once they have stayed put for a moment after a
/// change (a slider drag changes them every frame; one durable write per settled value is enough). A stored value
/// that is not a number from 0 to 1 is reported once and the full volume is used; nothing else is lost.
/// </summary>
public sealed class StoredVolumes : Component
{
    public const string MusicKey = "musicVolume";
    public const string SfxKey = "sfxVolume";

    /// <summary>Seconds of unscaled time a changed volume must stay put before it is stored.</summary>
    public float settleSeconds = 0.4f;

    public GameSoundManager? manager;

    private float storedMusic, storedSfx;
    private float lastMusic = -1f, lastSfx = -1f;
    private float changedAt = -1f;

    protected override void OnCreated()
    {
        manager ??= GetComponent<GameSoundManager>();
        if (manager == null)
        {
            Log.Warning("StoredVolumes on " + SceneObject.Name + " has no sound manager");
            return;
        }
        storedMusic = Read(MusicKey);
        storedSfx = Read(SfxKey);
        manager.SetMusicVolume(storedMusic);
        manager.SetSfxVolume(storedSfx);
    }

    private float Read(string key)
    {
        var settings = RequireWorld.Settings;
        if (!settings.HasKey(key)) return 1f;
        var text = settings.GetString(key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f && value <= 1f)
            return value;
        Log.Warning($"Stored volume {key} is not a number from 0 to 1 ({text}); using full volume");
        return 1f;
    }

    protected override void OnUpdate()
    {
        if (manager == null) return;
        float music = manager.masterMusicVolume, sfx = manager.masterSFXVolume;
        if (music == storedMusic && sfx == storedSfx) { changedAt = -1f; return; }
        float now = (float)Clock.UnscaledTimeSeconds;
        if (changedAt < 0f || music != lastMusic || sfx != lastSfx) changedAt = now;
        lastMusic = music;
        lastSfx = sfx;
        if (now - changedAt >= settleSeconds) Store();
    }

    /// <summary>Stores the current volumes now if they differ from the stored ones.</summary>
    public void Store()
    {
        if (manager == null) return;
        var settings = RequireWorld.Settings;
        if (manager.masterMusicVolume != storedMusic) settings.SetFloat(MusicKey, storedMusic = Math.Clamp(manager.masterMusicVolume, 0f, 1f));
        if (manager.masterSFXVolume != storedSfx) settings.SetFloat(SfxKey, storedSfx = Math.Clamp(manager.masterSFXVolume, 0f, 1f));
        changedAt = -1f;
    }

    protected override void OnDestroyed() => Store();
}
