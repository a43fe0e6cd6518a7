/*
 * Checks the record of equipped and owned shop items by equipping made-up items and comparing the
 * JSON that ShopEquipProfile leaves in the settings store. Every test gets its host and profile
 * from Start, optionally with a record already stored, and disposes the host itself. A slot holds
 * an item ID or -1 when empty, and ownership is a separate list that outlives changes to the
 * slots.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Shop;
namespace Tidehop.Game.Tests.Profiles;

public sealed class ShopEquipProfileTests
{
    /// <summary>
    /// Only the ID and the theme matter to these tests; the theme is the slot name that Equip goes
    /// by.
    /// </summary>
    private static ItemDefinition Item(int id, string theme) => new() { ID = id, theme = theme, name = "item" + id };

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which is why each test puts it in a
    /// using.
    /// </summary>
    private static (GameTestHost game, ShopEquipProfile profile) Start(string? stored = null)
    {
        // With no stored text the store is not prepared at all, so the profile meets a missing
        // key, as on a first start.
        var game = new GameTestHost(prepareStore: stored == null ? null : s => s.SetString(ShopEquipProfile.Key, stored));
        var profile = (ShopEquipProfile)game.Create("Shop", new ShopEquipProfile()).Components[0];
        return (game, profile);
    }

    [Fact]
    public void A_first_start_stores_the_empty_record_at_once()
    {
        var (game, _) = Start();
        using (game)
            Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}", game.Settings.GetString(ShopEquipProfile.Key));
    }

    [Fact]
    public void Equipping_replaces_the_slot_keeps_ownership_and_never_adds_twice()
    {
        var (game, profile) = Start();
        using var _ = game;
        profile.Equip(Item(7, "hat"));
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":7,\"purchasedIDs\":[7]}", game.Settings.GetString(ShopEquipProfile.Key));
        Assert.Equal(1, game.LogCount("Equiping: hat - 7"));
        Assert.Equal(1, game.LogCount("data"));

        // The hat slot goes 7, 9, 7, 9. The last item wins the slot, while the list keeps one
        // entry for each item in the order of first equipping: 7, then 9.
        profile.Equip(Item(9, "hat"));
        profile.Equip(Item(7, "hat"));
        profile.Equip(Item(9, "hat"));
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":9,\"purchasedIDs\":[7,9]}", game.Settings.GetString(ShopEquipProfile.Key));
        Assert.True(profile.HasItem(7));
        Assert.True(profile.HasItem(9));
        Assert.False(profile.HasItem(3));
    }

    /// <summary>
    /// The last three rows differ from a slot name by case or are empty. They must leave all slots
    /// at -1, yet the item still enters the owned list.
    /// </summary>
    [Theory]
    [InlineData("eyes", 4, -1, -1)]
    [InlineData("suit", -1, 4, -1)]
    [InlineData("hat", -1, -1, 4)]
    [InlineData("Hat", -1, -1, -1)]
    [InlineData("EYES", -1, -1, -1)]
    [InlineData("", -1, -1, -1)]
    public void Only_an_exact_slot_name_fills_a_slot_but_the_item_is_always_owned(string theme, int eyes, int suit, int hat)
    {
        var (game, profile) = Start();
        using var _ = game;
        profile.Equip(Item(4, theme));
        var stored = JsonCodec.FromJson<Equiped>(game.Settings.GetString(ShopEquipProfile.Key));
        Assert.Equal((eyes, suit, hat), (stored.eyes, stored.suit, stored.hat));
        Assert.Equal(new[] { 4 }, stored.purchasedIDs);
    }

    [Fact]
    public void ClearEquip_empties_the_slots_and_keeps_owned_items()
    {
        var (game, profile) = Start();
        using var _ = game;
        profile.Equip(Item(3, "eyes"));
        profile.Equip(Item(5, "suit"));
        // Both slots are filled first, so the -1 values in the result come from this call and not
        // from the fresh record.
        profile.ClearEquip();
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[3,5]}", game.Settings.GetString(ShopEquipProfile.Key));
    }

    [Fact]
    public void HasItem_on_a_record_without_the_list_answers_false_and_stores_an_empty_list()
    {
        var (game, profile) = Start("{\"eyes\":2,\"suit\":-1,\"hat\":-1}");
        using var _ = game;
        // Loading keeps the missing list as null and doesn't rewrite the record; the repair
        // happens only when HasItem is asked.
        Assert.Null(profile.data.purchasedIDs);
        Assert.Equal("{\"eyes\":2,\"suit\":-1,\"hat\":-1}", game.Settings.GetString(ShopEquipProfile.Key));

        // Item 2 sits in the eyes slot but not in the list, so the answer shows that being
        // equipped doesn't count as being owned.
        Assert.False(profile.HasItem(2));
        Assert.Equal("{\"eyes\":2,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}", game.Settings.GetString(ShopEquipProfile.Key));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_a_fresh_one_stored()
    {
        var (game, profile) = Start("{\"eyes\":[");
        using var _ = game;
        Assert.Equal("{\"eyes\":[", game.Settings.GetString("playerEquipData.damaged"));
        Assert.True(game.Logs.Contains("Stored record \"playerEquipData\" is not readable", LogLevel.Error));
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}", game.Settings.GetString(ShopEquipProfile.Key));
        // The live data must be the fresh record as well, not just the stored text.
        Assert.Equal(-1, profile.data.eyes);
    }
}
