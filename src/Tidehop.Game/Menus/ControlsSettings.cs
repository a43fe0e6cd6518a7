using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// The controls and comfort rows of the second settings page: a row per action with its two key buttons, a
/// reset of the keys, and the one-button, reduced-motion and high-contrast switches. A key button opens the
/// "PressKey" dialog, which takes the next key pressed for that slot (Esc cancels); a key the game keeps or one
/// bound already is refused there with the reason, and the dialog waits for another.
/// </summary>
public sealed class ControlsSettings : Component
{
    public const string PromptScreenName = "PressKey";
    public const string OneButtonToggleName = "OneButtonToggle";
    public const string ReducedMotionToggleName = "ReducedMotionToggle";
    public const string HighContrastToggleName = "HighContrastToggle";
    public const string ResetKeysButtonName = "ResetKeysButton";

    private static readonly string[] ActionNames = { "SwimUp", "SwimDown", "Pause" };
    private static readonly string[] ActionCaptions = { "Swim up", "Swim down", "Pause" };

    /// <summary>The object name of a key button: "SwimUpKey1", "SwimUpKey2", "SwimDownKey1", … "PauseKey2".</summary>
    public static string KeyButtonName(ControlAction action, int slot) => ActionNames[(int)action] + "Key" + (slot + 1);

    public PlayerOptions? options;
    public UIScreenDisplay? prompt;
    public Label? promptTitle;
    public Label? promptMessage;

    /// <summary>The key buttons' labels, by action and slot (action × 2 + slot).</summary>
    public Label[] keyLabels = new Label[PlayerOptions.ActionCount * PlayerOptions.SlotsPerAction];

    private ControlAction captureAction;
    private int captureSlot = -1;
    private int captureFrame;
    private InputState? input;

    /// <summary>True while the dialog waits for a key.</summary>
    public bool IsCapturing => captureSlot >= 0;

    private PlayerOptions Options => options ??= PlayerOptions.Of(RequireWorld);

    /// <summary>Opens the dialog for one slot; the next key pressed (from the next frame on) is offered to it.</summary>
    public void BeginCapture(ControlAction action, int slot)
    {
        input ??= World?.GetService<InputState>();
        captureAction = action;
        captureSlot = slot;
        // The key or click that opened the dialog is this frame's; it is not the one being asked for.
        captureFrame = input?.FrameCount ?? 0;
        if (promptTitle != null) promptTitle.Text = "Press a key for " + ActionCaptions[(int)action];
        if (promptMessage != null) promptMessage.Text = "Esc cancels";
        prompt?.Show();
    }

    /// <summary>Closes the dialog without a change.</summary>
    public void CancelCapture()
    {
        captureSlot = -1;
        prompt?.Hide();
    }

    protected override void OnUpdate()
    {
        if (!IsCapturing || input == null || input.FrameCount <= captureFrame) return;
        var key = input.FirstKeyDown();
        // Esc reaches the dialog's back handler, which cancels.
        if (key == Key.None || key == Key.Escape) return;
        Offer(key);
    }

    /// <summary>Offers <paramref name="key"/> to the slot being asked for: bound and closed, or refused with the reason.</summary>
    public BindResult Offer(Key key)
    {
        var options = Options;
        var action = captureAction;
        int slot = captureSlot;
        var result = options.TryBind(action, slot, key);
        string name = ControlTexts.KeyName(key);
        switch (result)
        {
            case BindResult.Bound:
            case BindResult.Unchanged:
                Log.Info($"Key bound: {KeyButtonName(action, slot)} = {key}");
                captureSlot = -1;
                prompt?.Hide();
                Refresh();
                break;
            case BindResult.Conflict:
                options.TryFindKey(key, out var holder, out _);
                Log.Info($"Key refused: {key} is bound to {holder}");
                if (promptMessage != null) promptMessage.Text = name + " is already used for " + ActionCaptions[(int)holder] + "; press another key";
                break;
            default:
                Log.Info($"Key refused: {key} is kept by the game");
                if (promptMessage != null) promptMessage.Text = name + " is kept for the menus; press another key";
                break;
        }
        return result;
    }

    public void ResetKeys()
    {
        Options.ResetKeys();
        Log.Info("Keys reset to the defaults");
        Refresh();
    }

    /// <summary>Shows every slot's key (a dash for an empty one).</summary>
    public void Refresh()
    {
        var options = Options;
        for (int a = 0; a < PlayerOptions.ActionCount; a++)
            for (int s = 0; s < PlayerOptions.SlotsPerAction; s++)
            {
                var label = keyLabels[a * PlayerOptions.SlotsPerAction + s];
                if (label == null) continue;
                var key = options.GetKey((ControlAction)a, s);
                label.Text = key == Key.None ? "\u2013" : ControlTexts.KeyName(key);
            }
    }

    /// <summary>Adds the rows to the page and builds the key dialog beside it.</summary>
    public static ControlsSettings AddRows(MoreSettingsPage page)
    {
        var world = page.PageWorld;
        var options = PlayerOptions.Of(world);
        var controls = page.SceneObject.AddComponent<ControlsSettings>();
        controls.options = options;

        page.AddToggle(OneButtonToggleName, "One-button mode", () => options.OneButton, options.SetOneButton);
        for (int a = 0; a < PlayerOptions.ActionCount; a++)
        {
            var action = (ControlAction)a;
            var area = page.AddRow(ActionNames[a] + "Keys", ActionCaptions[a]);
            for (int s = 0; s < PlayerOptions.SlotsPerAction; s++)
            {
                int slot = s;
                var button = UiTheme.PillButton(area, "", UiTheme.Navy, () => controls.BeginCapture(action, slot), Anchor.Left,
                    new Vector2(192f, 56f), new Vector2(s * 208f, 0f), UiTheme.BodySize - 2f, name: KeyButtonName(action, slot));
                controls.keyLabels[a * PlayerOptions.SlotsPerAction + s] =
                    UiTheme.Text(button, "", UiTheme.BodySize - 2f, Anchor.Stretch, new Vector2(-32f, 0f), new Vector2(0f, 4f), name: "Text");
                page.FollowFocus(button);
            }
        }
        var resetArea = page.AddRow("ResetKeys", "Keys");
        var reset = UiTheme.PillButton(resetArea, "Reset to defaults", UiTheme.Teal, controls.ResetKeys, Anchor.Left, new Vector2(400f, 56f),
            Vector2.Zero, UiTheme.BodySize - 4f, name: ResetKeysButtonName);
        page.FollowFocus(reset);
        page.AddToggle(ReducedMotionToggleName, "Reduced motion", () => options.ReducedMotion, options.SetReducedMotion);
        page.AddToggle(HighContrastToggleName, "High-contrast dangers", () => options.HighContrast, options.SetHighContrast);
        page.OnOpen(controls.Refresh);
        controls.Refresh();

        controls.BuildPrompt(page.Transform.Parent!.SceneObject);
        return controls;
    }

    private void BuildPrompt(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, PromptScreenName);
        prompt = screen;
        var card = ScreenFactory.Card(screen, new Vector2(640f, 300f));
        promptTitle = ScreenFactory.Title(card, "Press a key", UiTheme.HeadingSize - 4f);
        promptMessage = UiTheme.Text(card, "Esc cancels", UiTheme.BodySize - 2f, Anchor.Center, new Vector2(580f, 80f), new Vector2(0f, 0f),
            UiTheme.Cream, name: "PressKeyMessage");
        // Not navigable and never selected: Space or an arrow pressed for the slot must not also press it.
        var cancel = UiTheme.PillButton(card, "Cancel", UiTheme.Teal, CancelCapture, Anchor.Bottom, UiTheme.SmallButtonSize, new Vector2(0f, 30f),
            UiTheme.BodySize - 2f, name: "PressKeyCancel");
        cancel.Navigable = false;
        ScreenFactory.OnBack(screen.SceneObject, CancelCapture);
    }
}
