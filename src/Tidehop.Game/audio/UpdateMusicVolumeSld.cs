using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Audio;

/// <summary>A music volume slider: starts at the manager's music volume and sets it on every change.</summary>
public sealed class UpdateMusicVolumeSld : Component
{
    public Slider? sld;
    public GameSoundManager? mgr;

    protected override void OnStart()
    {
        mgr = FindFirst<GameSoundManager>();
        sld = SceneObject.GetComponent<Slider>();
        if (sld == null)
        {
            Log.Warning("UpdateMusicVolumeSld on " + SceneObject.Name + " has no slider");
            return;
        }
        if (mgr != null) sld.SetValueWithoutNotify(mgr.masterMusicVolume);
        sld.OnValueChanged.Add(_ => OnValueChanged());
    }

    public void OnValueChanged()
    {
        if (Component.Exists(mgr) && sld != null) mgr!.SetMusicVolume(sld.Value);
    }
}
