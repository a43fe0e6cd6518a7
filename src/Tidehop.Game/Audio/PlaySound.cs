using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Audio;

/// <summary>Plays one clip of a list, drawn once before the first frame, through the sound manager.</summary>
public sealed class PlaySound : Component
{
    public List<AudioClip> audioClips = new();
    public bool playsOnStart;

    /// <summary>Volume of the play; a negative value stands for 1.</summary>
    public float volume = -1f;
    public int selected;

    protected override void OnStart()
    {
        selected = RequireWorld.Random.Range(0, audioClips.Count);
        if (playsOnStart) OnPlay();
    }

    public void OnPlay()
    {
        var manager = FindFirst<GameSoundManager>();
        if (manager == null) return;
        if ((uint)selected >= (uint)audioClips.Count)
        {
            Log.Warning("PlaySound on " + SceneObject.Name + " has no clip to play");
            return;
        }
        manager.Play(audioClips[selected].Name, volume >= 0f ? volume : 1f);
    }
}
