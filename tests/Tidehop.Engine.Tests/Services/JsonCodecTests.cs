/*
 * Fixes the exact JSON text that JsonCodec writes for records and the rules by which it reads them
 * back. The nested types are sample records covering the supported field kinds, and the tests
 * compare whole strings, so a change in field order, spacing or number format fails. Reading is
 * mostly checked by writing the result out again, since the records define no equality. Bad input
 * must fail in a way the caller can catch.
 */
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class JsonCodecTests
{
    /// <summary>
    /// The -1 initialisers matter: a field absent from the JSON must keep them. The list starts as
    /// null to show that it is still written as [].
    /// </summary>
    public class Equiped
    {
        public int eyes = -1;
        public int suit = -1;
        public int hat = -1;
        public List<int>? purchasedIDs;
    }

    public enum Slot { Eyes, Hat, Suit }

    /// <summary>
    /// The property and the NonSerialized field must not appear in the output; only the other
    /// public fields do.
    /// </summary>
    public class AllKinds
    {
        public int i;
        public string? s;
        public bool b;
        public float f;
        public double d;
        public long l;
        public Slot e;
        public int NotAField { get; set; } = 99;
        [NonSerialized] public int skipped = 5;
    }

    public class Item { public int ID; public string theme = ""; public float distanceToUnlock; }
    public class Table { public List<Item>? items; public Item[]? extra; public Item? first; }
    public class Base { public int a = 1; }
    /// <summary>
    /// The inherited field is written first, giving {"a":1,"b":2}.
    /// </summary>
    public class Derived : Base { public int b = 2; }

    [Fact]
    public void NewEquipmentRecordHasTheExactStoredForm()
    {
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}", JsonCodec.ToJson(new Equiped()));
        var bought = new Equiped { hat = 7, purchasedIDs = new List<int> { 7 } };
        Assert.Equal("{\"eyes\":-1,\"suit\":-1,\"hat\":7,\"purchasedIDs\":[7]}", JsonCodec.ToJson(bought));
    }

    /// <summary>
    /// The long 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through
    /// double would change it. Floats use their shortest form: 0.1f gives 0.1, not the digits of
    /// its double value. Enums are written as numbers, so Slot.Suit gives 2. A null string or
    /// object stays null, but a null list or array becomes [].
    /// </summary>
    public static TheoryData<object, string> WrittenForms => new()
    {
        { new AllKinds { i = -5, s = "a\"b<é>", b = true, f = 0.1f, d = 0.1, l = 9007199254740993, e = Slot.Suit },
          "{\"i\":-5,\"s\":\"a\\\"b<é>\",\"b\":true,\"f\":0.1,\"d\":0.1,\"l\":9007199254740993,\"e\":2}" },
        { new AllKinds { f = 250.9f, d = 1e300, s = null },
          "{\"i\":0,\"s\":null,\"b\":false,\"f\":250.9,\"d\":1E+300,\"l\":0,\"e\":0}" },
        { new AllKinds { f = float.MaxValue, d = -0.0 },
          "{\"i\":0,\"s\":null,\"b\":false,\"f\":3.4028235E+38,\"d\":-0,\"l\":0,\"e\":0}" },
        { new Table { items = new List<Item> { new() { ID = 1, theme = "hat", distanceToUnlock = 12.5f } },
                      extra = new[] { new Item { ID = 2 } }, first = new Item { ID = 3, theme = "eyes" } },
          "{\"items\":[{\"ID\":1,\"theme\":\"hat\",\"distanceToUnlock\":12.5}],\"extra\":[{\"ID\":2,\"theme\":\"\",\"distanceToUnlock\":0}],\"first\":{\"ID\":3,\"theme\":\"eyes\",\"distanceToUnlock\":0}}" },
        { new Table(), "{\"items\":[],\"extra\":[],\"first\":null}" },
        { new Derived(), "{\"a\":1,\"b\":2}" },
    };

    [Theory]
    [MemberData(nameof(WrittenForms))]
    public void WritesCompactFieldsInOrderAndReadsBackTheSame(object record, string expected)
    {
        var json = JsonCodec.ToJson(record);
        Assert.Equal(expected, json);

        // The parameter is typed as object, so the run-time type has to be passed to read the same
        // kind of record.
        Assert.Equal(expected, JsonCodec.ToJson(JsonCodec.FromJson(json, record.GetType())));
    }

    [Theory]
    [InlineData("{}", "{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}")]
    [InlineData("{\"hat\":7}", "{\"eyes\":-1,\"suit\":-1,\"hat\":7,\"purchasedIDs\":[]}")]
    [InlineData("{\"purchasedIDs\":[3,1],\"zzz\":{\"deep\":[1]},\"eyes\":2}", "{\"eyes\":2,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[3,1]}")]
    [InlineData("{\"Hat\":7,\"purchasedIDs\":null}", "{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}")]
    [InlineData(" {\"eyes\" : 4 }\n", "{\"eyes\":4,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[]}")]
    public void ReadsByExactNameIgnoringUnknownAndKeepingDefaults(string json, string expected)
    {
        // "Hat" does not match the field hat, so its 7 is dropped and hat stays -1; the unknown
        // "zzz" is skipped along with its nested content.
        Assert.Equal(expected, JsonCodec.ToJson(JsonCodec.FromJson<Equiped>(json)));
    }

    /// <summary>
    /// Some rows are valid JSON that still does not fit: an array or null where an object is
    /// needed, a fraction for an int, and 99999999999, which exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"hat\":")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"hat\":\"seven\"}")]
    [InlineData("{\"hat\":1.5}")]
    [InlineData("{\"hat\":99999999999}")]
    public void GarbageIsAFailureTheCallerCanCatch(string json)
    {
        Assert.False(JsonCodec.TryFromJson<Equiped>(json, out var value, out var error));
        Assert.Null(value);
        // The error names the target type, so a log line shows which record failed.
        Assert.Contains(nameof(Equiped), error);
        Assert.Throws<JsonCodecException>(() => JsonCodec.FromJson<Equiped>(json));
    }
}
