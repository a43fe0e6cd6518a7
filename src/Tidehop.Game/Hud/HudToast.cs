using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Hud;

/// <summary>
/// A short message under the race's HUD bar ("Mission complete!", a buoy passed): it pops in, stays for
/// <see cref="seconds"/> of race time and fades out; messages that come while one shows wait their turn. It never
/// catches the pointer, so steering goes on under it.
/// </summary>
public sealed class HudToast : Component
{
    public Label? title;
    public Label? detail;
    public UiGroup? group;
    public float seconds = 2.4f;
    public float fadeSeconds = 0.25f;

    private readonly Queue<(string Title, string Detail)> waiting = new();
    private float shownFor = -1f;

    /// <summary>The message showing, or null.</summary>
    public string? Showing => shownFor >= 0f ? title?.Text : null;

    protected override void OnStart() => Apply(0f);

    /// <summary>Queues a message: <paramref name="heading"/> large, <paramref name="line"/> under it.</summary>
    public void Show(string heading, string line)
    {
        waiting.Enqueue((heading, line));
        if (shownFor < 0f) Next();
    }

    /// <summary>Drops the message showing and those waiting (the race ended: the results say it all, and a paused
    /// clock would keep a message standing behind their card).</summary>
    public void Clear()
    {
        waiting.Clear();
        shownFor = -1f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        if (shownFor < 0f) return;
        shownFor += Clock.DeltaTime;
        if (shownFor >= seconds)
        {
            Apply(0f);
            shownFor = -1f;
            Next();
            return;
        }
        float fadeIn = MathF.Min(1f, shownFor / fadeSeconds);
        float fadeOut = MathF.Min(1f, (seconds - shownFor) / fadeSeconds);
        Apply(MathF.Min(fadeIn, fadeOut));
        float pop = 1f + 0.12f * MathF.Max(0f, 1f - shownFor / (2f * fadeSeconds));
        Transform.LocalScale = new Vector3(pop, pop, 1f);
    }

    private void Next()
    {
        if (!waiting.TryDequeue(out var message)) return;
        if (title != null) title.Text = message.Title;
        if (detail != null) detail.Text = message.Detail;
        shownFor = 0f;
    }

    private void Apply(float alpha)
    {
        if (group != null) group.Alpha = alpha;
    }
}
