using Tidehop.Engine;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>Puts a whole subtree on one layer.</summary>
public static class LayerTools
{
    /// <summary>
    /// Puts <paramref name="trans"/>'s object and all its descendants (inactive ones too, parent before children)
    /// on the layer named <paramref name="name"/>. A name that is not in the layer table changes nothing and is logged.
    /// </summary>
    public static void ChangeLayersRecursively(Transform trans, string name)
    {
        var world = trans.SceneObject.World ?? World.Current;
        if (world == null) return;
        int layer = world.Layers.NameToLayer(name);
        if (layer < 0)
        {
            world.Log.Warning("No layer named \"" + name + "\"; layers of " + trans.SceneObject.Name + " left unchanged");
            return;
        }
        SetLayer(trans, layer);
    }

    private static void SetLayer(Transform trans, int layer)
    {
        trans.SceneObject.Layer = layer;
        for (int i = 0; i < trans.ChildCount; i++) SetLayer(trans.GetChild(i), layer);
    }
}
