using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Objects;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// Pops short texts up in the world from the pool: numbers in red for stat changes, messages in yellow for
/// notifications. Gameplay code may call it; the race itself does not.
/// </summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    public static readonly Color StatColor = new(1f, 0f, 0f, 1f);
    public static readonly Color NotificationColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public ObjectPool? pool;
    public IObjectSource? floatingPrefab;

    protected override void OnStart() => pool = FindFirst<ObjectPool>();

    public void Create(Vector3 position, string text, Color color)
    {
        if (!Exists(pool)) pool = FindFirst<ObjectPool>();
        if (pool == null || floatingPrefab == null)
        {
            Log.Error("FloatingTextManager needs an ObjectPool and a text template to show " + text);
            return;
        }
        var obj = pool.GetOrCreate(floatingPrefab, floatingPrefab.SourceName);
        if (obj == null) return;
        obj.Transform.Position = position;
        var floating = obj.GetComponent<FloatingText>();
        if (floating != null) floating.SetTextAndColor(text, color);
        else Log.Error("Floating text template " + floatingPrefab.SourceName + " has no FloatingText");
    }

    public void OnStatsEvent(int ammount, SceneObject unit) =>
        Create(unit.Transform.Position, string.Format(CultureInfo.InvariantCulture, "{0}", Math.Abs((long)ammount)), StatColor);

    public void OnNotificationEvent(string message, SceneObject unit) =>
        Create(unit.Transform.Position, message, NotificationColor);
}
