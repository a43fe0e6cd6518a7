using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Audio;

/// <summary>
/// A volume slider bound to one of the sound manager's volumes: it starts at that volume and sets it on every
/// change. The music and effects sliders differ only in which volume they read and set.
/// </summary>
public abstract class VolumeSlider : Component
{
    public Slider? sld;
    public GameSoundManager? mgr;

    /// <summary>The volume the slider shows at start.</summary>
    protected abstract float ReadVolume(GameSoundManager manager);

    /// <summary>Sets the volume to the slider's value.</summary>
    protected abstract void WriteVolume(GameSoundManager manager, float volume);

    protected override void OnStart()
    {
        mgr = FindFirst<GameSoundManager>();
        sld = SceneObject.GetComponent<Slider>();
        if (sld == null)
        {
            Log.Warning(GetType().Name + " on " + SceneObject.Name + " has no slider");
            return;
        }
        if (mgr != null) sld.SetValueWithoutNotify(ReadVolume(mgr));
        sld.OnValueChanged.Add(_ => OnValueChanged());
    }

    public void OnValueChanged()
    {
        if (Component.Exists(mgr) && sld != null) WriteVolume(mgr!, sld.Value);
    }
}
