namespace Tidehop.Game.Kits;

/// <summary>
/// Enemy kinds: seven base kinds, then five variants of each base kind in the same order
/// (value 7 + 5 × base + variant).
/// </summary>
public enum Enemies
{
    Villager, Fat, Charriot, CharriotRed, Lime, Dragon, Crow,
    Villager_Fast, Villager_Fast_Heavy, Villager_Heavy, Villager_Super_Heavy, Villager_Boss,
    Fat_Fast, Fat_Fast_Heavy, Fat_Heavy, Fat_Super_Heavy, Fat_Boss,
    Charriot_Fast, Charriot_Fast_Heavy, Charriot_Heavy, Charriot_Super_Heavy, Charriot_Boss,
    CharriotRed_Fast, CharriotRed_Fast_Heavy, CharriotRed_Heavy, CharriotRed_Super_Heavy, CharriotRed_Boss,
    Lime_Fast, Lime_Fast_Heavy, Lime_Heavy, Lime_Super_Heavy, Lime_Boss,
    Dragon_Fast, Dragon_Fast_Heavy, Dragon_Heavy, Dragon_Super_Heavy, Dragon_Boss,
    Crow_Fast, Crow_Fast_Heavy, Crow_Heavy, Crow_Super_Heavy, Crow_Boss,
}
