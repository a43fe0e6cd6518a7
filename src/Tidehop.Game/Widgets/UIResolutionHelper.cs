using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Scales its UI rectangle once, before the first frame, by the screen's shape: <see cref="scale_5_4"/> for
/// screens no wider than 1.26 : 1 (5:4 and portrait), <see cref="scale_16_9"/> for every wider one (4:3 included).
/// </summary>
public sealed class UIResolutionHelper : Component
{
    private const float NarrowLimit = 1.26f;

    public float scale_16_9;
    public float scale_5_4;
    private RectTransform? rTransform;

    protected override void OnStart()
    {
        rTransform = GetComponent<RectTransform>();
        float aspect = ScreenAspect();
        Log.Info("<color=blue>" + aspect.ToString(CultureInfo.InvariantCulture) + "</color>");
        float scale = scale_16_9;
        if (aspect <= NarrowLimit)
        {
            Log.Info("5_4 aspect detected");
            scale = scale_5_4;
        }
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    // The main camera's aspect, or the screen's when the scene has no main camera.
    private float ScreenAspect()
    {
        var camera = Camera.GetMain(World);
        if (camera != null) return camera.Aspect;
        var app = RequireWorld.App;
        return app.ScreenHeight > 0 ? (float)app.ScreenWidth / app.ScreenHeight : 1f;
    }
}
