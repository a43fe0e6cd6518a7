/*
 * Checks the item table behind the shop: lookup by number, the weighted draw, and what is left
 * when the table is missing or damaged. Apart from the test of the packaged table, the cases
 * register their own JSON under ItemsDatabase.TablePath and then create the component, in that
 * order, so the table is in place when the component reads it. Draw takes its random fraction as
 * an argument, which lets a test aim at one band of the running sum.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Ads;
using Tidehop.Game.Flow;
using Tidehop.Game.Items;
namespace Tidehop.Game.Tests.Shop;

public sealed class ItemsDatabaseTests
{
    private static string Table(params (int id, int points, bool gatcha)[] items) =>
        "{\"items\":[" + string.Join(",", items.Select(i =>
            $"{{\"ID\":{i.id},\"theme\":\"hat\",\"name\":\"n{i.id}\",\"probPoints\":{i.points},\"isGatcha\":{(i.gatcha ? "true" : "false")},\"distanceToUnlock\":12.5}}")) + "]}";

    /// <summary>
    /// A null table leaves TablePath unregistered, so the component finds only what the host's
    /// asset folder holds.
    /// </summary>
    private static ItemsDatabase Load(GameTestHost game, string? table)
    {
        if (table != null) game.Host.Resources.Add<string>(ItemsDatabase.TablePath, table);
        return (ItemsDatabase)game.Create("Items", new ItemsDatabase()).Components[0];
    }

    [Fact]
    public void The_packaged_table_holds_every_outfit_with_a_valid_slot_and_a_unique_number()
    {
        using var game = new GameTestHost();
        game.LoadScene(("Empty", Array.Empty<Component>()));
        var items = ItemsDatabase.Instance!.data.items;

        string[] outfits = { "sunglasses", "star_glasses", "monocle", "goggles", "cap", "pirate_hat", "crown", "top_hat", "party_hat", "life_vest", "cape", "tuxedo_bow" };
        Assert.Equal(outfits.OrderBy(o => o), items.Select(i => i.prefabName).OrderBy(o => o));
        Assert.Equal(items.Count, items.Select(i => i.ID).Distinct().Count());
        Assert.All(items, i =>
        {
            Assert.NotEqual(-1, i.ID);
            Assert.Contains(i.theme, new[] { "eyes", "hat", "suit" });
            Assert.True(i.priceFM > 0 && i.probPoints > 0 && i.name.Length > 0);
        });
        Assert.Equal(3, items.Count(i => i.theme == "suit"));
        Assert.Equal(1, game.LogCount("Loading Shop Items...."));
    }

    /// <summary>
    /// Number 5 stands twice, with weights 1 and 2; getting weight 1 back shows that the first
    /// entry wins. The duplicate still counts in the total: 1 + 2 + 3 = 6.
    /// </summary>
    [Fact]
    public void GetItemByID_returns_the_earlier_of_two_items_with_one_number_or_null()
    {
        using var game = new GameTestHost();
        var db = Load(game, Table((5, 1, true), (5, 2, true), (6, 3, true)));
        Assert.Equal(1, db.GetItemByID(5)!.probPoints);
        Assert.Equal(12.5f, db.GetItemByID(6)!.distanceToUnlock);
        Assert.Null(db.GetItemByID(-1));
        Assert.Equal(6, db.TotalProbPoints);
    }

    /// <summary>
    /// Weights 10, 30 and 60 end their bands at 10, 40 and 100. A fraction of 0.0999 gives 9.99,
    /// still item 1; 0.2 and 0.39 give 20 and 39, inside item 2's band, and as item 2 is not gatcha
    /// the walk goes on to item 3.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.0f, 1)]
    [InlineData(0.0999f, 1)]
    [InlineData(0.2f, 3)]
    [InlineData(0.39f, 3)]
    [InlineData(0.99f, 3)]
    public void The_weighted_draw_walks_the_running_sum_and_skips_non_gatcha_bands(float r, int expectedId)
    {
        using var game = new GameTestHost();
        var db = Load(game, Table((1, 10, true), (2, 30, false), (3, 60, true)));
        Assert.Equal(expectedId, db.Draw(r)!.ID);
    }

    /// <summary>
    /// The total is 100, so 0.7 gives 70, past item 1's end at 50. Non-gatcha weight has to count
    /// in that total: over 50 alone the draw would be 35 and land on item 1.
    /// </summary>
    [Fact]
    public void A_zero_weight_gatcha_item_after_a_non_gatcha_one_is_returned_from_that_band()
    {
        using var game = new GameTestHost();
        var db = Load(game, Table((1, 50, true), (2, 50, false), (3, 0, true)));
        Assert.Equal(3, db.Draw(0.7f)!.ID);
    }

    [Fact]
    public void Draws_that_no_gatcha_item_covers_fall_back_to_a_uniform_pick_over_all_items()
    {
        using var game = new GameTestHost();
        var none = Load(game, Table((1, 10, false), (2, 90, false)));
        var picked = new HashSet<int>();
        for (int i = 0; i < 50; i++) picked.Add(none.Draw(i / 50f)!.ID);
        Assert.Equal(new[] { 1, 2 }, picked.OrderBy(x => x));

        // Here the fraction stays at 1, beyond item 1's band, so the variety can only come from
        // the fallback's own random pick.
        using var other = new GameTestHost();
        var tail = Load(other, Table((1, 10, true), (2, 90, false)));
        picked.Clear();
        for (int i = 0; i < 50; i++) picked.Add(tail.Draw(1f)!.ID);
        Assert.Equal(new[] { 1, 2 }, picked.OrderBy(x => x));
    }

    /// <summary>
    /// An absent "items" key and an explicit null are reported differently: the first counts as an
    /// empty list, the second as a missing array.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{\"items\":[{\"ID\":", "is not readable")]
    [InlineData("{\"items\":null}", "has no \"items\" array")]
    [InlineData("{}", "lists no items")]
    [InlineData("{\"items\":[]}", "lists no items")]
    [InlineData("{\"items\":[null]}", "holds empty entries")]
    public void A_missing_or_broken_table_is_logged_and_leaves_an_empty_shop(string? table, string reason)
    {
        // An asset folder that does not exist stands for a build without the packaged table.
        using var game = new GameTestHost(assetsRoot: Path.Combine(Path.GetTempPath(), "tidehop-no-assets-" + Guid.NewGuid().ToString("N")));
        var db = Load(game, table);

        Assert.Empty(db.data.items);
        Assert.True(game.Logs.Contains("Item table \"data/items_db\" " + reason, LogLevel.Error));
        Assert.Null(db.GetRandomDefinition());
        Assert.Equal(1, game.LogCount("Loading Shop Items...."));

        // The house ads read the same table at start: they go on without naming an outfit.
        var promotions = HousePromotions.Build(game.World.Resources, game.World.Log);
        Assert.NotEmpty(promotions);
        Assert.DoesNotContain(promotions, p => p.Creative.IconPath?.StartsWith("Outfits/", StringComparison.Ordinal) == true);
    }
}
