using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// What a card says beyond its price: a "Worn" badge with the slot's name while its item is worn (kept current
/// whatever card changed the outfit), a note on how to take it off when a worn card is pressed, and for a blocked
/// card, whose button cannot be pressed, the reason ("Reach 250 m to unlock") with a little shake of its lock when
/// it is clicked or Enter is pressed on it. The card's own labels and press stay as they are.
/// </summary>
public sealed class CardHints : Component
{
    public const float NoteSeconds = 2.5f;
    public const float ShakeSeconds = 0.4f;

    public ShopCardController? card;
    public SceneObject? wornBadge;
    public Label? wornLabel;
    /// <summary>A band over the card's lower part that shows a note for a moment.</summary>
    public SceneObject? note;
    public Label? noteLabel;
    /// <summary>The blocked card's lock, shaken when it is pressed.</summary>
    public RectTransform? lockRect;

    private ShopEquipProfile? profile;
    private InputState? input;
    private UiSystem? ui;
    private float noteLeft;
    private float shakeLeft;
    private Vector2 lockHome;
    private bool pressStartedHere;
    private Vector2 pressedAt;
    private int wornShown = -1;

    protected override void OnStart()
    {
        input = World?.GetService<InputState>();
        ui = World?.GetService<UiSystem>();
        if (lockRect != null) lockHome = lockRect.AnchoredPosition;
        if (note != null) note.SetActive(false);
    }

    /// <summary>True while the card's item is worn in its slot.</summary>
    public bool IsWorn
    {
        get
        {
            var item = card?.definition;
            profile ??= FindFirst<ShopEquipProfile>();
            if (item == null || profile?.data == null) return false;
            int worn = item.theme switch { "eyes" => profile.data.eyes, "hat" => profile.data.hat, "suit" => profile.data.suit, _ => -1 };
            return worn >= 0 && worn == item.ID;
        }
    }

    private bool IsBlocked => card?.button != null && !card.button.Interactable;

    /// <summary>Bound before the card's own press: a press on a worn card says how to take it off.</summary>
    public void OnPressed()
    {
        if (IsWorn) ShowNote("To take it off, press\n\u201cTake all off\u201d");
    }

    /// <summary>The reason a blocked card cannot be bought, with a shake of its lock.</summary>
    public void ExplainLock()
    {
        var item = card?.definition;
        if (item == null) return;
        ShowNote("Reach " + item.distanceToUnlock.ToString(CultureInfo.InvariantCulture) + " m\nto unlock");
        shakeLeft = ShakeSeconds;
        Log.Info("Shop: " + item.name + " is locked until " + item.distanceToUnlock.ToString(CultureInfo.InvariantCulture) + " m");
    }

    private void ShowNote(string text)
    {
        if (note == null) return;
        if (noteLabel != null) noteLabel.Text = text;
        note.SetActive(true);
        noteLeft = NoteSeconds;
    }

    protected override void OnUpdate()
    {
        ShowWorn();
        if (IsBlocked) WatchBlockedPress();
        else pressStartedHere = false;

        float dt = Clock.UnscaledDeltaTime;
        if (noteLeft > 0f)
        {
            noteLeft -= dt;
            if (noteLeft <= 0f && note != null) note.SetActive(false);
        }
        if (shakeLeft > 0f && lockRect != null)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            float strength = 9f * shakeLeft / ShakeSeconds;
            lockRect.AnchoredPosition = lockHome + new Vector2(MathF.Sin(shakeLeft * 60f) * strength, 0f);
        }
    }

    private void ShowWorn()
    {
        bool worn = IsWorn;
        if (wornBadge != null && wornBadge.ActiveSelf != worn) wornBadge.SetActive(worn);
        int id = worn ? card!.definition!.ID : -1;
        if (!worn || id == wornShown || wornLabel == null) return;
        wornShown = id;
        string slot = card!.definition!.theme;
        wornLabel.Text = "Worn \u00b7 " + (slot.Length > 0 ? char.ToUpperInvariant(slot[0]) + slot[1..] : "");
    }

    /// <summary>A blocked card's button hears no press, so a click on the card or Enter on it is watched for here.</summary>
    private void WatchBlockedPress()
    {
        if (input == null || ui == null || !ui.IsInInputScope(SceneObject)) return;
        if (input.GetMouseButtonDown(0))
        {
            pressStartedHere = IsUnder(input.MousePosition);
            pressedAt = input.MousePosition;
        }
        if (input.GetMouseButtonUp(0))
        {
            // A press that turned into a scroll of the grid is no click.
            bool click = Vector2.Distance(input.MousePosition, pressedAt) <= ui.DragThreshold;
            if (pressStartedHere && click && IsUnder(input.MousePosition)) ExplainLock();
            pressStartedHere = false;
        }
        var events = World?.GetService<EventSystem>();
        if (input.HasButton("Submit") && input.GetButtonDown("Submit") && events?.CurrentSelected == SceneObject) ExplainLock();
    }

    private bool IsUnder(Vector2 screen)
    {
        var hit = ui!.HitTest(screen);
        return hit != null && (hit == SceneObject || hit.Transform.IsChildOf(Transform));
    }
}
