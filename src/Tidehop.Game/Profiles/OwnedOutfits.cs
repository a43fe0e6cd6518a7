namespace Tidehop.Game.Profiles;

/// <summary>
/// The item numbers the player owns, as the equipment profile last published them, so the house network (on the
/// ads SDK's own thread) can leave out banners for outfits already bought. The list is replaced whole, never
/// changed in place, so a reader on another thread always sees one complete list.
/// </summary>
public sealed class OwnedOutfits
{
    private volatile int[] ids = Array.Empty<int>();

    public void Publish(IEnumerable<int>? owned) => ids = owned?.ToArray() ?? Array.Empty<int>();

    public bool Owns(int id) => Array.IndexOf(ids, id) >= 0;
}
