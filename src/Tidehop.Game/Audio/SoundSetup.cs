using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;

namespace Tidehop.Game.Audio;

/// <summary>
/// Builds the game's one sound object: a <see cref="GameSoundManager"/> with a music source and an effect
/// source that lives across scene changes, so the music is not cut at every load, and the volumes the player chose
/// last time (<see cref="StoredVolumes"/>). The start scene calls
/// <see cref="Create"/>; scenes that may be opened directly call it too and get the existing one back.
/// </summary>
public static class SoundSetup
{
    public const string ObjectName = "SoundManager";

    /// <summary>Frames within which a repeat of the same sound name is dropped.</summary>
    public const int DefaultSafeFrames = 3;

    /// <summary>The live sound manager if there is one; otherwise a new one, built into <paramref name="scene"/>.</summary>
    public static GameSoundManager Create(Scene scene)
    {
        var existing = scene.World?.FindFirst<GameSoundManager>();
        if (existing != null) return existing;
        // Built earlier in this same scene build (its objects are not searchable until the scene is live).
        for (int i = 0; i < scene.RootObjects.Count; i++)
            if (scene.RootObjects[i].GetComponent<GameSoundManager>() is { } built) return built;

        var root = scene.CreateObject(ObjectName);
        var music = new SceneObject("Music", root).AddComponent<AudioSource>();
        var sfx = new SceneObject("Effects", root).AddComponent<AudioSource>();
        var manager = new GameSoundManager
        {
            musicSource = music,
            sfxSource = sfx,
            loopMusic = true,
            safeFrames = DefaultSafeFrames,
        };
        root.AddComponent<KeepAcrossScenes>();
        root.AddComponent(manager);
        root.AddComponent<StoredVolumes>().manager = manager;
        return manager;
    }
}

/// <summary>Moves its object into the scene that survives scene changes as soon as it goes live.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void OnCreated() => RequireWorld.DontDestroyOnLoad(SceneObject);
}
