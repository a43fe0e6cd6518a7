using Tidehop.Engine.Services;
using Tidehop.Game.Flow;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Records;

namespace Tidehop.Game.Tests.Profiles;

/// <summary>
/// The records read and written through source-generated JSON give the same texts and the same records as the
/// reflection-based codec they replaced: member order (base class first), null lists written as [], unknown
/// members skipped, missing members left at their initial values, floats and names as they were.
/// </summary>
public class GeneratedJsonTests
{
    public static TheoryData<object> Records() => new()
    {
        new PlayerProfileData { bestScore = 512, totalCoins = -3, cohort = 2 },
        new GamePlayerProfileData { bestScore = int.MaxValue, totalCoins = 0, cohort = 4 },
        new Equiped { eyes = 3, hat = -1, suit = 7, purchasedIDs = new List<int> { 7, 3 } },
        new Equiped(),
        new ItemsData
        {
            items =
            {
                new ItemDefinition { ID = 4, theme = "hat", name = "Pirate \"hat\" é", prefabName = "hat_pirate", priceFM = 120, isGatcha = true, distanceToUnlock = 0.1f, probPoints = 5 },
                new ItemDefinition(),
            },
        },
        new ItemsData(),
        new JsonData { version = "1.10", bannerURL = "https://example.com/get?a=1&b=<2>" },
        new JsonData(),
    };

    private static JsonCodec GeneratedFor(Type type) =>
        type == typeof(JsonData) ? FlowRecords.Codec : type == typeof(ItemsData) ? ItemRecords.Codec : ProfileRecords.Codec;

    [Theory]
    [MemberData(nameof(Records))]
    public void Generated_and_reflected_json_write_the_same_text_and_read_it_back_alike(object record)
    {
        var generated = GeneratedFor(record.GetType());
        string text = generated.Write(record);
        Assert.Equal(JsonCodec.ToJson(record), text);

        var readBack = generated.Read(text, record.GetType());
        Assert.Equal(text, JsonCodec.ToJson(readBack));
        Assert.Equal(JsonCodec.ToJson(JsonCodec.FromJson(text, record.GetType())), JsonCodec.ToJson(readBack));
    }

    [Theory]
    [InlineData("{\"bestScore\":9,\"unknown\":{\"a\":[1,2]},\"cohort\":3}")]  // unknown member skipped, totalCoins left at 0
    [InlineData("{\"totalCoins\":1e2}")]                                      // not an int: an error both ways
    [InlineData("{\"bestScore\":\"9\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"bestscore\":9}")]                                         // names are case-sensitive
    public void Odd_texts_read_alike_both_ways(string text)
    {
        AssertReadAlike<PlayerProfileData>(ProfileRecords.Codec, text);
    }

    /// <summary>The generated codec reads <paramref name="text"/> as the reflected one does: the same outcome, error and record.</summary>
    private static void AssertReadAlike<T>(JsonCodec generatedCodec, string text) where T : class
    {
        bool reflectedOk = JsonCodec.TryFromJson<T>(text, out var reflected, out var reflectedError);
        bool generatedOk = generatedCodec.TryRead<T>(text, out var generated, out var generatedError);
        Assert.Equal(reflectedError, generatedError);
        Assert.Equal(reflectedOk, generatedOk);
        if (reflectedOk) Assert.Equal(JsonCodec.ToJson(reflected), JsonCodec.ToJson(generated));
    }

    // Lists of whole numbers go through the codec's own list converter; anything it does not take is read again
    // through the serializer's own, so a damaged list fails with the message the reflected codec gives.
    [Theory]
    [InlineData("{\"purchasedIDs\":[1,\"2\"]}")]
    [InlineData("{\"purchasedIDs\":[1.5]}")]
    [InlineData("{\"purchasedIDs\":[1e0]}")]
    [InlineData("{\"purchasedIDs\":[2147483648]}")]
    [InlineData("{\"purchasedIDs\":[-2147483649]}")]
    [InlineData("{\"purchasedIDs\":[null]}")]
    [InlineData("{\"purchasedIDs\":[[1]]}")]
    [InlineData("{\"purchasedIDs\":[{}]}")]
    [InlineData("{\"purchasedIDs\":5}")]
    [InlineData("{\"purchasedIDs\":\"1,2\"}")]
    [InlineData("{\"purchasedIDs\":{\"a\":1}}")]
    [InlineData("{\"purchasedIDs\":[1,2}")]
    [InlineData("{\"purchasedIDs\":[1,2,]}")]
    [InlineData("{\"purchasedIDs\":[1 2]}")]
    [InlineData("{\"purchasedIDs\":[")]
    [InlineData("{\"purchasedIDs\":[1],\"hat\":\"x\"}")]
    [InlineData("{\"purchasedIDs\":null,\"hat\":2}")]
    [InlineData("{\"purchasedIDs\":[ -0 , 7 ,\n2147483647, -2147483648 ],\"eyes\":4}")]
    public void Whole_number_lists_read_alike_both_ways_damaged_or_not(string text)
    {
        AssertReadAlike<Equiped>(ProfileRecords.Codec, text);
        AssertReadAlike<RecordsData>(RecordRecords.Codec, "{\"ghost\":{\"distance\":3,\"heights\":" + text[(text.IndexOf(':') + 1)..] + "}");
    }

    [Fact]
    public void Random_whole_number_lists_write_and_read_back_as_the_reflected_codec_does()
    {
        var random = new Random(21);
        for (int n = 0; n < 300; n++)
        {
            var ids = new List<int>();
            int count = random.Next(0, 12);
            for (int i = 0; i < count; i++)
                ids.Add(random.Next(4) switch { 0 => int.MinValue + random.Next(3), 1 => int.MaxValue - random.Next(3), _ => random.Next(-1000, 1000) });
            var record = new Equiped { eyes = random.Next(-1, 9), purchasedIDs = random.Next(8) == 0 ? null : ids };
            string text = ProfileRecords.Codec.Write(record);
            Assert.Equal(JsonCodec.ToJson(record), text);
            var back = ProfileRecords.Codec.Read<Equiped>(text);
            Assert.Equal(record.purchasedIDs ?? new List<int>(), back.purchasedIDs);
            Assert.Equal(text, JsonCodec.ToJson(JsonCodec.FromJson<Equiped>(text)));
        }
    }
}
