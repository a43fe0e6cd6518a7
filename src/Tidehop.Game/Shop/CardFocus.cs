using Tidehop.Engine.UI;

namespace Tidehop.Game.Shop;

/// <summary>
/// Lets the arrow keys land on a blocked card, whose button cannot be pressed, so a keyboard or gamepad player
/// can browse the locked items and read their unlock distances. It reacts to nothing itself.
/// </summary>
public sealed class CardFocus : Selectable { }
