/*
 * Sends string maps through native dictionaries and back: DictionaryMake gives a handle,
 * DictionaryAdd fills it and ParseDictionary turns it into a managed map. No test here starts a
 * host.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class SDKHelperTests
{
    [Fact]
    public void A_dictionary_with_no_keys_reads_as_an_empty_map()
    {
        Assert.Empty(SDKHelper.ParseDictionary(SDKHelper.DictionaryMake()));
    }

    [Fact]
    public void A_key_added_twice_keeps_its_last_value()
    {
        var handle = SDKHelper.DictionaryMake();
        SDKHelper.DictionaryAdd(handle, "level", "1");
        SDKHelper.DictionaryAdd(handle, "name", "猎手");
        SDKHelper.DictionaryAdd(handle, "level", "2");

        Assert.Equal(new Dictionary<string, string> { ["level"] = "2", ["name"] = "猎手" }, SDKHelper.ParseDictionary(handle));
    }

    [Fact]
    public void A_map_survives_the_trip_through_the_library()
    {
        // An empty text, spaces at the ends and a null value must all come back unchanged; null
        // must not turn into "".
        var map = new Dictionary<string, string> { ["a"] = "", ["空格 "] = " v ", ["null"] = null };

        Assert.Equal(map, SDKHelper.ParseDictionary(SDKHelper.ToDictionary(map)));
    }
}
