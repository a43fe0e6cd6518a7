using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>Overlays that own input, the selection kept across them, the back handler in charge and the UI trace lines.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Keeps the selection where the player left it across overlays: when an overlay opens, the control selected
    /// under it is remembered; when it closes, that control is selected again unless something in the screen now
    /// on top took the selection already.
    /// </summary>
    private void TrackOverlays()
    {
        if (trace != null) TraceControls(trace);
        SceneObject? restore = null;
        bool popped = false, leftInClosed = false;
        var current = EventSystem.CurrentSelected;
        for (int i = overlayStack.Count - 1; i >= 0; i--)
        {
            var closed = overlayStack[i].Overlay;
            if (SceneObject.Exists(closed) && showingOverlays.Contains(closed)) continue;
            restore = overlayStack[i].Saved;
            popped = true;
            leftInClosed |= current != null && SceneObject.Exists(closed) && current.Transform.IsChildOf(closed.Transform);
            overlayStack.RemoveAt(i);
        }
        if (popped && (leftInClosed || !IsUsable(current)) && IsUsable(restore)) EventSystem.SetSelected(restore);
        var top = InputOwner;
        if (top != null && !StackHolds(top))
        {
            current = EventSystem.CurrentSelected;
            overlayStack.Add((top, current != null && !current.Transform.IsChildOf(top.Transform) ? current : null));
        }
    }

    private long tracedControls;

    private void TraceControls(Action<string> log)
    {
        if (InputOwner != tracedOwner)
        {
            tracedOwner = InputOwner;
            log("UI overlay: " + (tracedOwner?.Name ?? "none"));
        }
        if (world == null) return;
        var all = world.Registered<Selectable>();
        long signature = 17;
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (!Usable(s)) continue;
            var c = s.RectTransform.ScreenRect.Center;
            signature = signature * 31 + s.GetHashCode();
            signature = signature * 31 + (int)c.X * 7919 + (int)c.Y;
        }
        if (signature == tracedControls) return;
        tracedControls = signature;
        int height = Math.Max(1, world.GetService<Services.AppService>()?.ScreenHeight ?? 0);
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (!Usable(s)) continue;
            var c = s.RectTransform.ScreenRect.Center;
            log($"UI control: {s.SceneObject.Name} at {(int)MathF.Round(c.X)},{(int)MathF.Round(height - c.Y)}");
        }

        bool Usable(Selectable s) => s.IsInteractable() && s.SceneObject.ActiveInHierarchy && IsInInputScope(s.SceneObject);
    }

    private bool StackHolds(SceneObject overlay)
    {
        for (int i = 0; i < overlayStack.Count; i++) if (overlayStack[i].Overlay == overlay) return true;
        return false;
    }

    /// <summary>An active, interactable control inside the current input scope.</summary>
    private bool IsUsable(SceneObject? obj)
    {
        if (!SceneObject.Exists(obj) || !obj!.ActiveInHierarchy || !IsInInputScope(obj)) return false;
        var s = obj.GetComponent<Selectable>();
        return s != null && s.IsInteractable();
    }

    /// <summary>
    /// The back handler in charge now: the last active one inside the overlay that owns input, or with no overlay
    /// the last active one outside every overlay. An overlay without one keeps the back input to itself.
    /// </summary>
    public BackHandler? CurrentBackHandler()
    {
        if (world == null) return null;
        var top = InputOwner;
        var all = world.Registered<BackHandler>();
        BackHandler? pick = null;
        for (int i = 0; i < all.Count; i++)
        {
            var h = (BackHandler)all[i];
            if (!h.IsActiveAndEnabled) continue;
            if (top != null ? !h.Transform.IsChildOf(top.Transform) : InsideOverlay(h.SceneObject)) continue;
            pick = h;
        }
        return pick;
    }

    private static bool InsideOverlay(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup { Enabled: true, IsDestroyed: false, IsModal: true }) return true;
        }
        return false;
    }
}
