using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Audio;

/// <summary>An effects volume slider: starts at the manager's effects volume and sets it on every change.</summary>
public sealed class UpdateSfxVolumeSld : Component
{
    public Slider? sld;
    public GameSoundManager? mgr;

    protected override void OnStart()
    {
        mgr = FindFirst<GameSoundManager>();
        sld = SceneObject.GetComponent<Slider>();
        if (sld == null)
        {
            Log.Warning("UpdateSfxVolumeSld on " + SceneObject.Name + " has no slider");
            return;
        }
        if (mgr != null) sld.SetValueWithoutNotify(mgr.masterSFXVolume);
        sld.OnValueChanged.Add(_ => OnValueChanged());
    }

    public void OnValueChanged()
    {
        if (Component.Exists(mgr) && sld != null) mgr!.SetSfxVolume(sld.Value);
    }
}
