/*
 * Feeds broken and odd placement documents to the config parser and to a running ad layer, and
 * checks what stays in force. Faults are handled at two levels. A text that cannot be read as a
 * JSON object gives no document, and the one held before stays. A readable text gives a document
 * in which a wrong value is listed in Rejected and its default kept. Some tests call
 * AdsConfigParser.Parse directly; the others pass the text to AdFixture or setRemoteJson and look
 * at the layer's Reader.
 */
using Skyramp.Ads.Config;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Config;

/// <summary>The document comes from a file or the network: whatever it holds, the layer keeps a document and keeps deciding.</summary>
[Collection("Ravenquill")]
public class ConfigDocumentTests
{
    /// <summary>
    /// Two tests share these cases: one on the parser alone, one on the whole layer. The nested
    /// text must be refused as a normal failure and not overflow the stack, and the huge one passes
    /// MaxChars by the length of its wrapping.
    /// </summary>
    public static TheoryData<string, string, string> Unreadable => new()
    {
        // case, text, what the refusal says
        { "empty", "", "empty" },
        { "blank", "  \n\t ", "empty" },
        { "not JSON", "{\"Default\": {\"Inter\": ", "not JSON" },
        { "a list", "[{\"Default\": {}}]", "not a JSON object" },
        { "a text", "\"AdsConfig\"", "not a JSON object" },
        { "null", "null", "not a JSON object" },
        { "deeply nested", "{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}", "not JSON" },
        { "huge", "{\"pad\":\"" + new string('x', AdsConfigParser.MaxChars) + "\"}", "more than" },
        { "comments", "{ /* studio note */ \"Default\": {} }", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableTextGivesNoDocument(string name, string text, string why)
    {
        var parse = AdsConfigParser.Parse(text);
        // The case name is the assertion's message, so a failure tells which text caused it
        // without printing a huge one.
        Assert.True(parse.Document == null, name);
        Assert.Contains(why, parse.Failure);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableStandInLeavesTheShippedCopyInForce_AndIsLogged(string name, string text, string why)
    {
        using var f = new AdFixture(text);
        var shipped = f.Ads.Reader.getPlceHolderObj(P.LevelComplete)!;
        Assert.True(shipped.Inter.Enabled, name); // the shipped copy's values
        Assert.Equal(30, f.Ads.adTimerInter);
        Assert.True(f.Logged("Ads config (ads-config.json) not used: ") && f.Logged(why));
        // The shipped interstitial gate is 30 seconds, so 31 are let pass before an ad may be
        // shown.
        f.Seconds(31);
        Assert.True(f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks")); // and the layer keeps deciding
    }

    /// <summary>
    /// The values expected show that a refusal is limited to its own key: an Enabled of "yes" falls
    /// back to false while the Network of 1 beside it is still read. Where the whole entry or
    /// record is of the wrong kind, all three keep their defaults. 2147483648 is one more than an
    /// int can hold.
    /// </summary>
    [Theory]
    // record of "Menu" (or a key of its Inter entry) -> Enabled, Network, StartFromSession read, and the refusal
    [InlineData("{\"Inter\": {\"Enabled\": \"yes\", \"Network\": 1}}", false, 1, 0, "Menu.Inter.Enabled: expected true or false")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"Network\": 7}}", true, 0, 0, "Menu.Inter.Network: expected 0 to 2, got 7")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"Network\": \"2\"}}", true, 0, 0, "Menu.Inter.Network: expected a whole number")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"Network\": 2.5}}", true, 0, 0, "Menu.Inter.Network: expected a whole number")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"StartFromSession\": 1e400}}", true, 0, 0, "Menu.Inter.StartFromSession: expected a whole number")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"StartFromSession\": 2147483648}}", true, 0, 0, "Menu.Inter.StartFromSession: expected a whole number")]
    [InlineData("{\"Inter\": {\"Enabled\": true, \"StartFromSession\": -3}}", true, 0, 0, "Menu.Inter.StartFromSession: expected 0 to")]
    [InlineData("{\"Inter\": null}", false, 0, 0, "Menu.Inter: expected an entry, got null")]
    [InlineData("{\"Inter\": [true, 1]}", false, 0, 0, "Menu.Inter: expected an entry, got a list")]
    [InlineData("null", false, 0, 0, "Menu: expected a record, got null")]
    [InlineData("\"on\"", false, 0, 0, "Menu: expected a record")]
    [InlineData("{\"Name\": 5, \"Inter\": {\"Enabled\": true, \"Network\": 2, \"StartFromSession\": 4}}", true, 2, 4, "Menu.Name: expected a text")]
    public void AWrongValueIsRefusedAndItsDefaultKept(string menu, bool enabled, int network, int session, string refusal)
    {
        // The extra Unknown record holds a wrong value as well, and must not keep Menu from being
        // read.
        var parse = AdsConfigParser.Parse("{\"Menu\": " + menu + ", \"Unknown\": {\"Inter\": 5}}");
        var inter = parse.Document![P.Menu].Inter;
        Assert.Equal((enabled, network, session), (inter.Enabled, inter.Network, inter.StartFromSession));
        // Matched as a prefix, since some messages go on with the upper limit or with the value
        // they got.
        Assert.Contains(parse.Rejected, r => r.StartsWith(refusal, StringComparison.Ordinal));
        Assert.Equal(0, parse.Document[P.Shop].Inter.Network); // a record left out holds defaults
        // Defaults are not all false or zero: this switch is on when the Configs record is left
        // out.
        Assert.True(parse.Document.Configs.Config.ResetAdTimerOnRV);
    }

    /// <summary>
    /// The row with 45 proves that the key is read at all; without it, the 30 in the other rows
    /// could just mean that the setting is ignored.
    /// </summary>
    [Theory]
    // a layer-wide switch with a wild value -> the default is kept
    [InlineData("\"SDK_adTimerInter\": 1e308", 30)]
    [InlineData("\"SDK_adTimerInter\": -1", 30)]
    [InlineData("\"SDK_adTimerInter\": 999999999", 30)]
    [InlineData("\"SDK_adTimerInter\": true", 30)]
    [InlineData("\"SDK_adTimerInter\": 45", 45)]
    public void AWildGateIsRefused(string value, int gate)
    {
        using var f = new AdFixture("{\"Configs\": {\"Config\": {" + value + "}}, \"LevelComplete\": {\"Inter\": {\"Enabled\": true, \"Network\": 1}}}");
        Assert.Equal(gate, f.Ads.adTimerInter);
    }

    [Fact]
    public void ManyWrongValuesAreListedUpToALimit_AndCounted()
    {
        // The same key is repeated 500 times in one object, each time with a different wrong text.
        // The parser looks at each repeat, so all of them are counted, while the list of messages
        // is held to 20 so that a bad document cannot flood the log.
        var entries = string.Join(",", Enumerable.Range(0, 500).Select(i => $"\"Inter\": {{\"Enabled\": \"x{i}\"}}"));
        var parse = AdsConfigParser.Parse("{\"Menu\": {" + entries + "}}");
        Assert.Equal(500, parse.RejectedCount);
        Assert.True(parse.Rejected.Count <= 20);
    }

    [Fact]
    public void ARemoteCopyReplacesTheLocalOne_ButAnUnreadableOneNever()
    {
        // The local copy says network 1 and the remote one 2, so the number tells which document
        // is in force.
        using var f = new AdFixture(Docs.Build(inter: 1));
        var reader = f.Ads.Reader;
        // This is valid JSON but just seven characters long, and it is turned down as a failed
        // read. The texts used further down are padded so that they get past this point and are
        // judged by their content.
        reader.setRemoteJson("{\"x\":1}");
        Assert.True(f.Logged("Failed to Read Placeholder Json from Remote"));
        reader.setRemoteJson(Docs.Build(inter: 2));
        Assert.True(f.Logged("Placeholder Json Read from Remote Successfully"));
        Assert.Equal(2, reader.getPlceHolderObj(P.Menu)!.Inter.Network);
        // A list is not a document, so the remote copy accepted before must stay, network 2
        // included.
        reader.setRemoteJson("[" + new string(' ', 60) + "]");
        Assert.True(f.Logged("Keeping the document in force"));
        Assert.Equal(2, reader.getPlceHolderObj(P.Menu)!.Inter.Network);
        Assert.True(reader.areInterAdmob);

        // An object with none of the known records still counts as readable, so it replaces the
        // good copy, and the defaults switch everything off.
        reader.setRemoteJson("{\"Nothing\": \"here\", \"padding\": \"..............................\"}");
        Assert.False(reader.getPlceHolderObj(P.Menu)!.Inter.Enabled); // readable but empty: everything off
        Assert.False(reader.isMaxEnabled || reader.isAdmobEnabled);
    }

    /// <summary>
    /// Network 1 is MAX, 2 is AdMob and 0 neither. In the third row the rewarded interstitials on
    /// AdMob turn on isAdmob and interAdmob but not rvAdmob, so they count with the interstitials.
    /// The fourth row puts them on MAX, and no flag is set.
    /// </summary>
    [Theory]
    // Inter network, Inter on, RV network, RV on, RV inter network, fail-over -> isMax, isAdmob, interMax, interAdmob, rvMax, rvAdmob
    [InlineData(1, true, 1, true, 0, true, true, true, true, true, true, true)]     // MAX with fail-over loads AdMob too
    [InlineData(1, false, 1, false, 0, false, true, false, true, false, false, false)] // a disabled Inter still loads, a disabled RV never
    [InlineData(1, true, 1, true, 2, false, true, true, true, false, true, false)]  // only the rewarded interstitials on AdMob
    [InlineData(0, true, 0, true, 1, false, false, false, false, false, false, false)] // rewarded interstitials never count for MAX
    [InlineData(2, true, 2, true, 0, true, false, true, false, true, false, true)]
    public void WhichNetworksLoadWhat(int inter, bool interOn, int rv, bool rvOn, int rvInter, bool failOver,
        bool isMax, bool isAdmob, bool interMax, bool interAdmob, bool rvMax, bool rvAdmob)
    {
        // With two dollar signs, single braces stay part of the JSON and only double braces insert
        // a value.
        using var f = new AdFixture($$"""
            { "Menu": { "Inter": { "Enabled": {{J(interOn)}}, "Network": {{inter}} }, "RV": { "Enabled": {{J(rvOn)}}, "Network": {{rv}} } },
              "RVInters": { "RVInter": { "Enabled": true, "Network": {{rvInter}} } },
              "Configs": { "Config": { "ShowAdmobOnMaxFailOver": {{J(failOver)}} } } }
            """);
        var r = f.Ads.Reader;
        Assert.Equal((isMax, isAdmob, interMax, interAdmob, rvMax, rvAdmob),
            (r.isMaxEnabled, r.isAdmobEnabled, r.areInterMax, r.areInterAdmob, r.areRewardedMax, r.areRewardedAdmob));
    }

    /// <summary>
    /// C# formats a bool as True or False, which JSON does not accept.
    /// </summary>
    static string J(bool b) => b ? "true" : "false";

    [Fact]
    public void LookupsByPlacementAndName()
    {
        using var f = new AdFixture(Docs.Build(inter: 1));
        var r = f.Ads.Reader;
        // A placement number with no record of its own falls back to the Default record; an
        // unknown name, as with "Banner" below, gives null instead.
        Assert.Same(r.Document!.Default, r.getPlceHolderObj((P)42));
        Assert.Same(r.Document.BannerAds, r.getPlceHolderObj("Mrect"));
        Assert.Same(r.Document.BannerAds, r.getPlceHolderObj("DoubleBanners"));
        Assert.Null(r.getPlceHolderObj("Banner"));

        // Both switches are needed for the override that sends users from Google ads to AdMob. The
        // document was built with network 1, so the 2 read for Shop can only come from it.
        f.Ads.isMediaSourceGoogle = true;
        f.Ads.AdmobAdsForGoogleAdsUsers = true;
        Assert.Equal(2, r.getPlceHolderObj(P.Shop)!.Inter.Network);
        // The Configs record is not a placement, so the override leaves its network at the default
        // 0.
        Assert.Equal(0, r.getPlceHolderObj("Configs")!.Inter.Network);
        f.Ads.AdmobAdsForGoogleAdsUsers = false;
        Assert.Equal(2, r.getPlceHolderObj(P.Shop)!.RV.Network); // the override stays written into the record
    }
}
