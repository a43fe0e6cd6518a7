namespace Tidehop.Game.Profiles;

/// <summary>
/// The item numbers the player owns, as the equipment profile last published them, and the best score, as the
/// game's profile last published it, so the house network (on the ads SDK's own thread) can leave out banners for
/// outfits already bought and speak of a locked outfit only to a player who has not reached it. The list is
/// replaced whole, never changed in place, so a reader on another thread always sees one complete list.
/// </summary>
public sealed class OwnedOutfits
{
    private volatile int[] ids = Array.Empty<int>();
    private volatile int best;

    /// <summary>The player's best score in whole metres.</summary>
    public int BestScore => best;

    public void PublishBest(int metres) => best = metres;

    public void Publish(IEnumerable<int>? owned) => ids = owned?.ToArray() ?? Array.Empty<int>();

    public bool Owns(int id) => Array.IndexOf(ids, id) >= 0;
}
