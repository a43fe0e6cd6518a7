using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Audio;

/// <summary>Switches the music to <see cref="musicName"/> when its scene starts.</summary>
public sealed class LoadMusic : Component
{
    /// <summary>The music clip; only its name is used.</summary>
    public AudioClip? musicName;

    protected override void OnStart()
    {
        if (musicName == null)
        {
            Log.Warning("LoadMusic on " + SceneObject.Name + " has no music clip");
            return;
        }
        FindFirst<GameSoundManager>()?.Play(musicName.Name, 1f);
    }
}
