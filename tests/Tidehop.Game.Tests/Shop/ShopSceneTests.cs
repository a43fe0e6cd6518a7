/*
 * Drives the shop scene through a headless host: cards, purchases, worn outfits, camera, keyboard
 * selection and hints. Open seeds the stored profile and equipment, registers an item table, loads
 * a scene and runs one frame; tests then press buttons or keys and step time forward. Results are
 * read from three places that must agree: the live components, the profile in memory and the JSON
 * in the settings store. Changes made inside a press can be checked at once, while destroyed
 * objects, animations and scene changes need further steps.
 */
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;
using Tidehop.Game.Cameras;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Scenes;
using Tidehop.Game.Shop;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Shop;

public sealed class ShopSceneTests
{
    /// <summary>
    /// The numbers run 1, 2, 6, 5, 7 so that table order differs from sorted order. Cape and Pirate
    /// Hat have unlock distances, 750.5 and 500, and Mystery names a picture that does not exist.
    /// </summary>
    private const string Table = """
        {"items":[
          {"ID":1,"theme":"eyes","name":"Sunglasses","prefabName":"sunglasses","priceFM":50,"distanceToUnlock":0},
          {"ID":2,"theme":"hat","name":"Cap","prefabName":"cap","priceFM":60,"distanceToUnlock":0},
          {"ID":6,"theme":"suit","name":"Cape","prefabName":"cape","priceFM":200,"distanceToUnlock":750.5},
          {"ID":5,"theme":"hat","name":"Pirate Hat","prefabName":"pirate_hat","priceFM":150,"distanceToUnlock":500},
          {"ID":7,"theme":"eyes","name":"Mystery","prefabName":"no_such_picture","priceFM":10,"distanceToUnlock":0}
        ]}
        """;

    /// <summary>Opens the shop directly over a store holding the given profile (and equipment record), with a small item table.</summary>
    private static GameTestHost Open(int coins, int best, string? equip = null, string table = Table, string scene = ShopScene.Name)
    {
        // Store and table are filled before the scene loads, because the scene's components read
        // both as they start. WithProfile takes the best score first and the coins second, the
        // reverse of this method's own parameters.
        var game = new GameTestHost(prepareStore: s =>
        {
            GameTestHost.WithProfile(best, coins)(s);
            if (equip != null) s.SetString(ShopEquipProfile.Key, equip);
        });
        game.World.Resources.Add(ItemsDatabase.TablePath, table);
        game.LoadGameScene(scene);
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Cards come back in the order of the grid's children, which is the order on screen. Destroyed
    /// children are passed over, since an object can stay in the hierarchy for a while after it is
    /// marked destroyed.
    /// </summary>
    private static List<ShopCardController> Cards(GameTestHost game)
    {
        var grid = game.Host.Find<ShopManager>()!.shopGrid!;
        var cards = new List<ShopCardController>();
        foreach (var child in grid.Transform.Children)
            if (!child.SceneObject.IsDestroyed && child.SceneObject.GetComponent<ShopCardController>() is { } card) cards.Add(card);
        return cards;
    }

    /// <summary>
    /// Single throws if no card or more than one has the name, so names in a test table must be
    /// unique. The card is looked up afresh on each call, so a rebuilt grid yields the new one.
    /// </summary>
    private static ShopCardController Card(GameTestHost game, string name) => Cards(game).Single(c => c.definition!.name == name);

    private static PlayerProfileData Profile(GameTestHost game) => PlayerProfile.Instance!.data!;

    private static ShopDisplayEquip Display(GameTestHost game) => game.Host.Find<ShopDisplayEquip>()!;

    /// <summary>
    /// Null stands for a missing piece, renderer or sprite alike, so comparing with a path checks
    /// all three links at once.
    /// </summary>
    private static string? PieceSprite(SceneObject? piece) => piece?.GetComponent<SpriteRenderer>()?.Sprite?.TexturePath;

    [Fact]
    public void Cards_follow_the_table_order_and_are_rebuilt_each_time_the_shop_is_enabled()
    {
        using var game = Open(0, 0);
        // Table order, which is neither the order of the numbers nor of the names.
        var names = new[] { "Sunglasses", "Cap", "Cape", "Pirate Hat", "Mystery" };
        Assert.Equal(names, Cards(game).Select(c => c.nameLabel!.Text));

        // Switching the manager off and on triggers the rebuild. The empty intersection shows that
        // the cards are new objects, and the child count shows that the old ones have left the
        // grid after one step.
        var manager = game.Host.Find<ShopManager>()!;
        var before = Cards(game);
        manager.Enabled = false;
        manager.Enabled = true;
        game.Host.Step();
        var after = Cards(game);
        Assert.Equal(names, after.Select(c => c.nameLabel!.Text));
        Assert.Empty(after.Intersect(before));
        Assert.Equal(names.Length, manager.shopGrid!.Transform.ChildCount);
    }

    /// <summary>
    /// The limit is inclusive: 499 is short of 500 and stays blocked, 500 opens. Being locked
    /// outranks ownership, so the price label reads "Blocked" before "Equip" is considered, and
    /// only an open card that is not owned shows its price.
    /// </summary>
    [Theory]
    [InlineData(499, false, "Blocked", false, "500m")]
    [InlineData(500, false, "150", true, "")]
    [InlineData(499, true, "Blocked", false, "500m")] // owned, yet blocked while the best score is short
    [InlineData(500, true, "Equip", true, "")]
    public void An_item_opens_once_the_best_score_reaches_its_distance(int best, bool owned, string price, bool interactable, string unlock)
    {
        using var game = Open(0, best, owned ? "{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[5]}" : null);
        var card = Card(game, "Pirate Hat");
        Assert.Equal(price, card.priceLabel!.Text);
        Assert.Equal(interactable, card.button!.Interactable);
        Assert.Equal(unlock, card.unlockLabel!.Text);
        Assert.Equal(!interactable, card.lockBadge!.ActiveSelf);
        // Cape needs 750.5, more than any best score used here, so its label stays the same in all
        // four cases and shows the fraction is kept.
        Assert.Equal("750.5m", Card(game, "Cape").unlockLabel!.Text);
    }

    /// <summary>
    /// The label must be plain decimal text, whatever the size of the number. Default formatting
    /// would turn 2.5e-7 into exponent form, so the small and large cases guard against that. The
    /// best score of -1 lies below every distance, which keeps the card blocked and its label
    /// filled.
    /// </summary>
    [Theory]
    [InlineData("500", "500m")]
    [InlineData("750.5", "750.5m")]
    [InlineData("0.1", "0.1m")]
    [InlineData("12345678", "12345678m")]
    [InlineData("1e9", "1000000000m")]
    [InlineData("2.5e-7", "0.00000025m")]
    public void The_unlock_distance_reads_in_its_shortest_decimal_form(string distance, string label)
    {
        using var game = Open(0, -1, table: "{\"items\":[{\"ID\":1,\"theme\":\"hat\",\"name\":\"Far\",\"prefabName\":\"cap\",\"priceFM\":5,\"distanceToUnlock\":" + distance + "}]}");
        Assert.Equal(label, Card(game, "Far").unlockLabel!.Text);
    }

    /// <summary>
    /// Price and purse are both 60, the smallest amount that still buys. The checks right after the
    /// press run without a step, so payment, stored records and card label must all be done inside
    /// the press itself.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_pays_wears_and_counts_the_coins_down()
    {
        using var game = Open(60, 0);
        var coins = game.Host.Find<ShopCoinsLabel>()!;
        Assert.Equal(60, coins.Shown);
        Card(game, "Cap").button!.Press();

        Assert.Equal(0, Profile(game).totalCoins);
        // levelCoins goes below zero here: it takes the spending as a change of -60, while
        // totalCoins holds the balance.
        Assert.Equal(-60, PlayerProfile.Instance!.levelCoins);
        Assert.Contains("\"totalCoins\":0", game.Settings.GetString(PlayerProfile.Key));
        // In the record -1 marks an empty slot. The purchase both adds 2 to the owned list and
        // puts it in the hat slot.
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[2]}", game.Settings.GetString(ShopEquipProfile.Key));
        Assert.Equal("Equip", Card(game, "Cap").priceLabel!.Text);
        Assert.Contains(game.Host.Audio.Played, p => p.ClipName == "buy");
        Assert.True(game.Logs.Contains("DisplayEquip"));

        // The balance is already 0, but the label trails behind it: after ten frames it is
        // strictly between the old and new amounts, and a second later it has arrived.
        game.Host.Step(10);
        Assert.InRange(coins.Shown, 1, 59); // counting down
        game.Host.StepSeconds(1f);
        Assert.Equal(0, coins.Shown);
        Assert.Equal("Outfits/overlay_cap", PieceSprite(Display(game).Hat));
    }

    /// <summary>Reads the store file as the next start would find it if the process were killed right now.</summary>
    private sealed class DiskSnapshots(string path) : ILogSink
    {
        public readonly List<(string profile, string equip)> Seen = new();

        /// <summary>
        /// Runs inside the log call, so each line the purchase writes becomes a moment of
        /// inspection. A separate read-only connection sees committed data only, and with pooling
        /// off the file handle is really released when the connection is disposed.
        /// </summary>
        public void Write(LogLevel level, string text)
        {
            var builder = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection(builder.ToString());
            connection.Open();
            using var read = connection.CreateCommand();
            // The two literals must equal PlayerProfile.Key and ShopEquipProfile.Key. The loop
            // below takes every row that is not the profile to be the equipment, and a key with no
            // row leaves an empty string.
            read.CommandText = "SELECT key, value FROM settings WHERE key IN ('playerData', 'playerEquipData');";
            string profile = "", equip = "";
            using var reader = read.ExecuteReader();
            while (reader.Read())
                if (reader.GetString(0) == PlayerProfile.Key) profile = reader.GetString(1); else equip = reader.GetString(1);
            Seen.Add((profile, equip));
        }
    }

    /// <summary>
    /// A purchase takes the coins and records the item in one write: at every moment of it (each log line it
    /// writes) the file holds either neither change or both, so a kill can never take the coins and leave the item
    /// unowned. The write also reaches the store file itself, not only its write-ahead log.
    /// </summary>
    [Fact]
    public void A_purchase_reaches_the_store_whole_or_not_at_all()
    {
        using var game = Open(100, 0);
        var snapshots = new DiskSnapshots(game.Settings.FilePath);
        game.World.Log.AddSink(snapshots);
        Card(game, "Cap").button!.Press();
        game.World.Log.RemoveSink(snapshots);

        // Without this check a purchase that logs nothing would pass, since the loop would have no
        // snapshot to compare.
        Assert.NotEmpty(snapshots.Seen);
        foreach (var (profile, equip) in snapshots.Seen)
        {
            // 100 coins less the price of 60 leave 40, and "[2]" is the owned list once Cap is its
            // sole entry. Both marks must be absent or both present in a snapshot.
            bool paid = profile.Contains("\"totalCoins\":40", StringComparison.Ordinal);
            bool owned = equip.Contains("[2]", StringComparison.Ordinal);
            Assert.True(paid == owned, "on disk mid-purchase: " + profile + " / " + equip);
        }
        Assert.Contains("\"totalCoins\":40", game.Settings.GetString(PlayerProfile.Key));
        // The game still has the store open, so an empty write-ahead log means its content was
        // moved into the main file and the log cut to nothing. Closing the store first would prove
        // less, as SQLite normally does this on the last close.
        Assert.Equal(0L, new FileInfo(game.Settings.FilePath + "-wal").Length);
    }

    /// <summary>
    /// 59 coins against a price of 60 is the nearest miss, and it also exercises the singular "1
    /// more coin". Profile, equipment record and price label are each compared with their state
    /// before the press.
    /// </summary>
    [Fact]
    public void One_coin_short_shows_the_money_screen_and_changes_nothing()
    {
        using var game = Open(59, 0);
        Card(game, "Cap").button!.Press();
        game.Host.StepSeconds(0.5f);
        var money = game.Screen("Money");
        Assert.True(money.isVisible);
        Assert.Equal("You need 1 more coin.", money.SceneObject.GetComponent<MoneyScreen>()!.missingLabel!.Text);
        Assert.Equal(59, Profile(game).totalCoins);
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}", game.Settings.GetString(ShopEquipProfile.Key));
        Assert.Equal("60", Card(game, "Cap").priceLabel!.Text);

        // Escape closes it first; a second Escape leaves for the menu.
        game.Host.Input.TapKey(Key.Escape);
        game.Host.StepSeconds(0.5f);
        Assert.False(money.isVisible);
        Assert.Equal(ShopScene.Name, game.World.Scenes.GetSceneAt(0).Name);
        game.Host.Input.TapKey(Key.Escape);
        game.Host.StepSeconds(1.5f);
        Assert.Equal(MenuScene.Name, game.World.Scenes.GetSceneAt(0).Name);
    }

    /// <summary>
    /// With no coins the whole price is missing, which covers the plural text. The second and a
    /// half after the press covers the change of scene, and the money screen must not stay visible
    /// over the race.
    /// </summary>
    [Fact]
    public void The_money_screen_leads_to_the_race()
    {
        using var game = Open(0, 0);
        Card(game, "Cap").button!.Press();
        game.Host.StepSeconds(0.5f);
        Assert.Equal("You need 60 more coins.", game.Screen("Money").SceneObject.GetComponent<MoneyScreen>()!.missingLabel!.Text);
        game.World.FindObject("MoneyRaceButton")!.GetComponent<Button>()!.Press();
        game.Host.StepSeconds(1.5f);
        Assert.Equal(RaceScene.Name, game.World.Scenes.GetSceneAt(0).Name);
        Assert.False(game.Screen("Money").isVisible);
    }

    /// <summary>
    /// Cap starts out worn and owned. Pirate Hat costs 150 and takes 1000 down to 850; going back
    /// to Cap leaves 850, because an owned item is only put on.
    /// </summary>
    [Fact]
    public void A_new_hat_replaces_the_worn_one_and_an_owned_one_is_worn_again_for_free()
    {
        using var game = Open(1000, 1000, "{\"eyes\":-1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[2]}");
        var display = Display(game);
        var cap = display.Hat;
        Assert.Equal("Outfits/overlay_cap", PieceSprite(cap));

        Card(game, "Pirate Hat").button!.Press();
        game.Host.Step();
        // The variable still refers to the old hat, so a null check would say nothing; Exists asks
        // whether the object is alive. The step before it lets the destruction take effect.
        Assert.False(SceneObject.Exists(cap));
        Assert.Equal("Outfits/overlay_pirate_hat", PieceSprite(display.Hat));
        Assert.Equal(850, Profile(game).totalCoins);
        var equip = game.Host.Find<ShopEquipProfile>()!;
        Assert.True(equip.HasItem(2));

        Card(game, "Cap").button!.Press();
        game.Host.Step();
        Assert.Equal(850, Profile(game).totalCoins);
        Assert.Equal("Outfits/overlay_cap", PieceSprite(display.Hat));
        // Pieces are siblings of the dolphin at the display's origin.
        Assert.Same(display.Transform, display.Hat!.Transform.Parent);
        Assert.Equal(Vector3.Zero, display.Hat.Transform.LocalPosition);
        Assert.Same(display.Transform, display.Dolphin!.Transform.Parent);
    }

    /// <summary>
    /// The best score of 1000 is above both unlock distances; with less, the owned Cape and Pirate
    /// Hat would read "Blocked" instead of "Equip" at the end.
    /// </summary>
    [Fact]
    public void Taking_all_off_keeps_the_dolphin_and_the_ownership()
    {
        using var game = Open(0, 1000, "{\"eyes\":1,\"suit\":6,\"hat\":5,\"purchasedIDs\":[1,6,5]}");
        var display = Display(game);
        Assert.NotNull(display.Eyes);
        Assert.NotNull(display.Suit);
        Assert.True(game.Logs.Contains("6"));
        Assert.True(game.Logs.Contains("cape"));
        game.World.FindObject("TakeAllOffButton")!.GetComponent<Button>()!.Press();
        game.Host.Step();
        Assert.Null(display.Eyes);
        Assert.Null(display.Suit);
        Assert.Null(display.Hat);
        Assert.True(SceneObject.Exists(display.Dolphin));
        // Only the three slots go to -1. The owned list keeps its entries and their order, so
        // nothing has to be bought twice.
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[1,6,5]}", game.Settings.GetString(ShopEquipProfile.Key));
        foreach (var name in new[] { "Sunglasses", "Pirate Hat", "Cape" })
        {
            // Each card is refreshed by hand first, so the label is worked out from the record as
            // it now stands.
            Card(game, name).Refresh();
            Assert.Equal("Equip", Card(game, name).priceLabel!.Text);
        }
    }

    [Fact]
    public void A_missing_card_picture_leaves_the_card_without_one()
    {
        using var game = Open(0, 0);
        var mystery = Card(game, "Mystery");
        // The missing picture gives a null path and also switches the image off, so the card shows
        // no blank rectangle in its place. Cap, checked next, shows that other cards keep their
        // pictures.
        Assert.Null(mystery.itemImage!.SpritePath);
        Assert.False(mystery.itemImage.Enabled);
        Assert.Equal("Outfits/cap", Card(game, "Cap").itemImage!.SpritePath);
        Assert.True(game.Logs.Contains("Shop card picture missing: Outfits/no_such_picture"));
        // Bought and worn, it has no piece either; the shop goes on.
        mystery.button!.Press();
        game.Host.Step();
        Assert.Null(Display(game).Eyes);
    }

    [Fact]
    public void A_card_template_without_a_name_label_shows_no_name_and_nothing_else_changes()
    {
        using var game = Open(100, 0);
        var manager = game.Host.Find<ShopManager>()!;
        // The template builds each card from a copy of the regular one with the name reference
        // cleared. It takes effect only when cards are rebuilt, hence the switching off and on
        // that follows.
        manager.shopCard = new Template("ShopCard", () =>
        {
            var root = ShopScene.CardTemplate().CreateDetachedCopy();
            root.GetComponent<ShopCardController>()!.nameLabel = null;
            return root;
        });
        manager.Enabled = false;
        manager.Enabled = true;
        game.Host.Step();

        var cards = Cards(game);
        // Cards are told apart by number here. The "Name" label object still exists in the copy,
        // but the controller has no reference to it, so its text stays empty while prices and
        // locks are filled in as usual.
        Assert.Equal(new[] { 1, 2, 6, 5, 7 }, cards.Select(c => c.definition!.ID));
        Assert.All(cards, c => Assert.Equal("", c.SceneObject.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Text));
        Assert.Equal(new[] { "50", "60", "Blocked", "Blocked", "10" }, cards.Select(c => c.priceLabel!.Text));
        // Cap costs 60, so 100 becomes 40. The same card object then reads "Equip", so a purchase
        // updates the card in place.
        cards[1].button!.Press();
        Assert.Equal(40, Profile(game).totalCoins);
        Assert.Equal("Equip", cards[1].priceLabel!.Text);
    }

    /// <summary>
    /// Numbers 1 and 2 are worn and owned but cannot be resolved without a table. The display must
    /// show nothing for them and still leave the record alone, as a later start with a good table
    /// needs it.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"ID\":", "is not readable")]
    [InlineData("{}", "lists no items")]
    public void A_broken_item_table_leaves_an_empty_shop_and_the_stored_outfit_untouched(string table, string reason)
    {
        const string equip = "{\"eyes\":1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[1,2]}";
        using var game = Open(100, 0, equip, table);
        Assert.True(game.Logs.Contains("Item table \"data/items_db\" " + reason, LogLevel.Error));
        Assert.Empty(Cards(game));
        var display = Display(game);
        Assert.True(SceneObject.Exists(display.Dolphin));
        Assert.Null(display.Eyes);
        Assert.Null(display.Hat);
        // Half a second of frames gives any delayed save time to happen before the record is
        // compared character by character.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(equip, game.Settings.GetString(ShopEquipProfile.Key)); // nothing owned is lost
        Assert.Equal(100, Profile(game).totalCoins);
    }

    /// <summary>
    /// Number 42 is owned and worn but has no entry in the table. Sunglasses beside it must still
    /// appear, so one unknown number does not stop the other slots.
    /// </summary>
    [Fact]
    public void A_stored_item_the_table_lacks_shows_an_empty_slot_and_one_line()
    {
        using var game = Open(0, 0, "{\"eyes\":1,\"suit\":-1,\"hat\":42,\"purchasedIDs\":[1,42]}");
        var display = Display(game);
        Assert.Null(display.Hat);
        Assert.NotNull(display.Eyes);
        // The second refresh meets the same unknown number again, and the count of one shows that
        // it is reported once and not on each refresh.
        display.OnRefresh();
        game.Host.Step();
        Assert.Equal(1, game.Logs.Lines.Count(l => l.Text.Contains("item 42 is not in the item table")));
        Assert.Contains("42", game.Settings.GetString(ShopEquipProfile.Key)); // nothing the player owned is dropped
    }

    [Fact]
    public void The_camera_stands_at_its_place_and_glides_to_frame_the_display()
    {
        using var game = Open(0, 0);
        var cam = game.Host.Find<TrackingCamera>()!;
        // The camera eases towards its target, so the test waits two seconds and accepts a
        // distance of 0.15 instead of an exact position. The direction has a tighter tolerance of
        // 0.001.
        game.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -3f), cam.Transform.Position) < 0.15f, cam.Transform.Position.ToString());
        Assert.Equal(Vector3.UnitZ, cam.Transform.Forward, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The sizes include narrow, nearly square and very flat windows. Columns follow the width:
    /// 1280 gives three at either height, 900 and 600 give two.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(900, 700, 2)]
    [InlineData(600, 720, 2)]
    [InlineData(1280, 400, 3)]
    public void The_dolphin_stays_in_the_room_left_of_the_cards_whatever_the_window(int width, int height, int columns)
    {
        using var game = Open(0, 0, "{\"eyes\":1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[1,2]}");
        // The size changes after the scene has opened, so the layout must react to a resize and
        // not just read the window at start.
        game.Host.HeadlessPlatform!.ScreenWidth = width;
        game.Host.HeadlessPlatform.ScreenHeight = height;
        game.Host.StepSeconds(2f);
        Assert.Equal(columns, game.Host.Find<ShopManager>()!.shopGrid!.GetComponent<GridLayout>()!.ConstraintCount);

        // The expected position is the same for every window size, so moving the camera is not
        // what makes the dolphin fit.
        var camera = game.Host.Find<TrackingCamera>()!;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -3f), camera.Transform.Position) < 0.15f, camera.Transform.Position.ToString());
        var view = camera.GetComponent<Camera>()!;
        var panel = game.World.FindObject("CardsPanel")!.GetComponent<RectTransform>()!.ScreenRect;
        var display = Display(game);
        foreach (var piece in new[] { display.Dolphin!, display.Hat!, display.Eyes! })
        {
            // Every corner of every picture is on screen and left of the cards.
            var renderer = piece.GetComponent<SpriteRenderer>()!;
            // The bounds are in the piece's own space, so each corner goes through its transform
            // to the world and then through the camera to the screen. Both the least and greatest
            // corners and the two mixed ones are needed to cover the picture's rectangle.
            Assert.True(renderer.TryGetBounds(out var min, out var max, out _));
            foreach (var corner in new[] { min, max, new Vector3(min.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f) })
            {
                var p = view.WorldToScreenPoint(piece.Transform.TransformPoint(corner));
                Assert.InRange(p.X, 0f, panel.XMin);
                Assert.InRange(p.Y, 0f, height);
            }
        }
    }

    /// <summary>
    /// With three columns, Right goes from card 0 to 1 and each Down adds 3: 4, 7, 10. Three times
    /// Up leads back to card 1, which is item 2 at a price of 20.
    /// </summary>
    [Fact]
    public void Arrows_move_between_cards_Enter_buys_and_the_grid_keeps_the_selection_in_view()
    {
        using var game = Open(1000, 100000, table: BigTable(12));
        var events = game.World.RequireService<EventSystem>();
        Assert.Equal(Cards(game)[0].SceneObject, events.CurrentSelected);

        Press(game, Key.RightArrow);
        Assert.Equal(Cards(game)[1].SceneObject, events.CurrentSelected);
        var scroll = game.Host.Find<ScrollRect>()!;
        for (int i = 0; i < 3; i++) Press(game, Key.DownArrow);
        Assert.Equal(Cards(game)[10].SceneObject, events.CurrentSelected);
        var view = scroll.ViewRect.ScreenRect;
        var card = Cards(game)[10].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows upwards, so YMin is the lower edge and YMax the upper one. Half a pixel of slack
        // absorbs rounding in the layout.
        Assert.True(card.YMin >= view.YMin - 0.5f && card.YMax <= view.YMax + 0.5f, $"card {card} in view {view}");

        for (int i = 0; i < 3; i++) Press(game, Key.UpArrow);
        card = Cards(game)[1].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // After scrolling back up, the upper edge is the one that could be cut off, so only that
        // one is checked.
        Assert.True(card.YMax <= view.YMax + 0.5f, $"card {card} in view {view}");

        Press(game, Key.Enter);
        Assert.Equal(1000 - 20, Profile(game).totalCoins);
    }

    [Fact]
    public void Arrows_keep_to_the_grid_after_the_selected_card_has_grown()
    {
        // The selected card grows a little; held long enough for that, it must not look like a card of the next
        // row (Up from the second row went sideways, Left from the left column went up a row).
        using var game = Open(1000, 0, table: BigTable(12, blockedFrom: 4));
        var events = game.World.RequireService<EventSystem>();
        int columns = game.Host.Find<ShopManager>()!.shopGrid!.GetComponent<GridLayout>()!.ConstraintCount;
        Assert.Equal(3, columns);
        int at = 0;
        // Each pair holds a key and the index expected after it: Down adds 3, Up takes 3 away,
        // Left and Right move by 1. The path enters rows from both directions and ends on card 6,
        // in the left column.
        foreach (var (key, next) in new[] { (Key.DownArrow, 3), (Key.UpArrow, 0), (Key.DownArrow, 3), (Key.DownArrow, 6),
                     (Key.RightArrow, 7), (Key.UpArrow, 4), (Key.LeftArrow, 3), (Key.DownArrow, 6), (Key.DownArrow, 9), (Key.UpArrow, 6) })
        {
            game.Host.Input.TapKey(key);
            // Waiting 0.6 seconds per key lets the selected card reach its grown size before the
            // next move; the two frames of the Press helper would be too short to show the
            // problem.
            game.Host.StepSeconds(0.6f);
            Assert.True(Cards(game)[next].SceneObject == events.CurrentSelected,
                $"{key} from card {at} selected {events.CurrentSelected?.GetComponent<ShopCardController>()?.definition?.name ?? events.CurrentSelected?.Name}, not card {next}");
            at = next;
        }
        game.Host.Input.TapKey(Key.LeftArrow); // out of the left column: onto the buttons beside the grid, not another card
        game.Host.StepSeconds(0.6f);
        Assert.Null(events.CurrentSelected!.GetComponent<ShopCardController>());
    }

    /// <summary>
    /// Three times Down leads from card 0 to 3, 6 and 9, which is item 10. It costs 100 and the
    /// purse holds 1000, so only the lock can stop the purchase.
    /// </summary>
    [Fact]
    public void Arrows_reach_blocked_cards_but_Enter_does_not_buy_them()
    {
        using var game = Open(1000, 0, table: BigTable(12, blockedFrom: 4));
        var events = game.World.RequireService<EventSystem>();
        for (int i = 0; i < 3; i++) Press(game, Key.DownArrow);
        var selected = Cards(game)[9];
        Assert.Equal(selected.SceneObject, events.CurrentSelected);
        Assert.Equal("Blocked", selected.priceLabel!.Text);
        var view = game.Host.Find<ScrollRect>()!.ViewRect.ScreenRect;
        var card = selected.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(card.YMin >= view.YMin - 0.5f, $"card {card} in view {view}");
        Press(game, Key.Enter);
        Assert.Equal(1000, Profile(game).totalCoins);
        Assert.False(game.Host.Find<ShopEquipProfile>()!.HasItem(10));
    }

    /// <summary>
    /// The race draws the outfit with sprite renderers and the menu with interface images, so each
    /// scene has its own check. The table is registered for both, because the worn numbers are
    /// turned into pictures through it.
    /// </summary>
    [Fact]
    public void The_race_and_the_menu_dolphins_wear_the_outfit()
    {
        const string equip = "{\"eyes\":1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[1,2]}";
        using (var game = Open(0, 0, equip, scene: RaceScene.Name))
        {
            var dolphin = game.World.FindObject("Dolphin")!;
            var pieces = dolphin.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Sprite?.TexturePath).ToList();
            Assert.Contains("Outfits/overlay_sunglasses", pieces);
            Assert.Contains("Outfits/overlay_cap", pieces);
        }
        using (var game = Open(0, 0, equip, scene: MenuScene.Name))
        {
            var dolphin = game.World.FindObject("Dolphin")!;
            var pictures = dolphin.GetComponentsInChildren<Image>().Select(i => i.SpritePath).ToList();
            // The menu list is compared in order: the dolphin comes first and the overlays after
            // it, as later images are drawn on top.
            Assert.Equal(new[] { "Sprites/dolphin", "Outfits/overlay_sunglasses", "Outfits/overlay_cap" }, pictures);
        }
    }

    /// <summary>
    /// Two frames let the tap be read and its effect on the selection settle before the caller
    /// looks.
    /// </summary>
    private static void Press(GameTestHost game, Key key)
    {
        game.Host.Input.TapKey(key);
        game.Host.Step(2);
    }

    /// <summary>
    /// Item i costs i * 10 and sits at index i - 1 in the grid. Items from blockedFrom on need a
    /// distance of 100, the others 0; the default of int.MaxValue blocks none. All use the cap
    /// picture, so no missing-picture lines are logged.
    /// </summary>
    private static string BigTable(int count, int blockedFrom = int.MaxValue)
    {
        var items = Enumerable.Range(1, count).Select(i =>
            "{\"ID\":" + i + ",\"theme\":\"hat\",\"name\":\"Item " + i + "\",\"prefabName\":\"cap\",\"priceFM\":" + (i * 10) +
            ",\"distanceToUnlock\":" + (i >= blockedFrom ? 100 : 0) + "}");
        return "{\"items\":[" + string.Join(",", items) + "]}";
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, since two
        /// equal vectors could hash differently. A constant keeps the rule that equal values share
        /// a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
    /// <summary>
    /// Three states are set apart: Cap is worn, Sunglasses is owned but not worn, and Pirate Hat is
    /// open at a best score of 600 but not yet owned. Only the worn card has a badge, while its
    /// price label reads the same as that of any owned card.
    /// </summary>
    [Fact]
    public void The_worn_card_carries_a_badge_with_its_slot_and_pressed_says_how_to_take_it_off_while_its_label_stays_Equip()
    {
        using var game = Open(coins: 500, best: 600, equip: "{\"eyes\":-1,\"suit\":-1,\"hat\":2,\"purchasedIDs\":[1,2]}");
        game.Host.Step();
        var cap = Card(game, "Cap").GetComponent<CardHints>()!;
        var glasses = Card(game, "Sunglasses").GetComponent<CardHints>()!;
        Assert.True(cap.wornBadge!.ActiveSelf);
        Assert.Equal("Worn \u00b7 Hat", cap.wornLabel!.Text);
        Assert.False(glasses.wornBadge!.ActiveSelf);
        Assert.Equal("Equip", Card(game, "Cap").priceLabel!.Text);

        // Pressing a card that is already worn changes no slot; it shows a note pointing to the
        // button that removes the outfit.
        Card(game, "Cap").button!.Press();
        game.Host.Step();
        Assert.True(cap.note!.ActiveSelf);
        Assert.Contains("Take all off", cap.noteLabel!.Text);

        // Another card changes the outfit: the badges follow, though that card refreshes alone.
        Card(game, "Pirate Hat").button!.Press();
        game.Host.Step();
        Assert.False(cap.wornBadge.ActiveSelf);
        Assert.True(Card(game, "Pirate Hat").GetComponent<CardHints>()!.wornBadge!.ActiveSelf);
        Assert.False(Card(game, "Pirate Hat").GetComponent<CardHints>()!.note!.ActiveSelf); // bought and worn now, not worn before
        // The note takes itself away: three seconds later it is gone without further input.
        game.Host.StepSeconds(3f);
        Assert.False(cap.note.ActiveSelf);
    }

    /// <summary>
    /// The 500 coins would cover Cape's price of 200, so the best score of 100 against 750.5 is the
    /// only obstacle. Enter must still reach the blocked card to bring up the note, though it
    /// cannot buy.
    /// </summary>
    [Fact]
    public void Enter_on_a_blocked_card_says_what_unlocks_it()
    {
        using var game = Open(coins: 500, best: 100);
        var cape = Card(game, "Cape");
        game.World.GetService<Tidehop.Engine.UI.EventSystem>()!.SetSelected(cape.SceneObject);
        game.Host.Input.TapKey(Tidehop.Engine.Input.Key.Enter);
        game.Host.Step();
        var hints = cape.GetComponent<CardHints>()!;
        Assert.True(hints.note!.ActiveSelf);
        Assert.Equal("Reach 750.5 m\nto unlock", hints.noteLabel!.Text);
        Assert.Equal("Blocked", cape.priceLabel!.Text);
    }
}
