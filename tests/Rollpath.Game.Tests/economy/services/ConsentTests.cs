/*
 * Drives the GDPR consent flow end to end against a scripted loopback backend. After Init,
 * GetConsent posts a first record with Action 1, and UpdateConsent posts one with Action 2 if it
 * differs from the stored record. Refusals call back during the call itself, while backend answers
 * arrive as the host is stepped, so tests either check at once or pump frames through Ask. On
 * success the record returned by the backend is stored under "GDPR", and that text decides whether
 * consent exists.
 */
using System.Text.Json;
using Rollpath.Engine;
using Rollpath.Game.GDPR;
using Rollpath.Tests.Shared;

namespace Rollpath.Game.Tests.Services;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// The consent module is reached through static members, and one test ends with a call still
    /// open, so each test case works with a fixture of its own.
    /// </summary>
    readonly ServicesFixture f = new();
    public void Dispose() => f.Dispose();

    const string path = "/Ostrevin.GDPRBackend/api/logconsent";

    /// <summary>A backend that stores what it receives: answers Status 0 with the posted record.</summary>
    static ScriptedReply Echo(ReceivedRequest r) => ScriptedReply.Ok("{\"Status\":0,\"Message\":\"ok\",\"ConsentData\":" + r.body + "}");

    /// <summary>
    /// Points the consent setting at a local server that answers with the given script. Tests call
    /// this before Init and dispose the server themselves. Without it no host is configured, and
    /// consent is kept on the device only.
    /// </summary>
    LoopbackServer Backend(Func<ReceivedRequest, ScriptedReply> script)
    {
        var server = new LoopbackServer(script);
        f.SetSetting("consentBackendHost", server.baseUrl);
        return server;
    }

    /// <summary>
    /// The callback may run before the call returns or on a later frame, and polling covers both
    /// cases. A callback that never comes fails the test with "no answer" and does not pass as a
    /// null status.
    /// </summary>
    ConsentStatus? Ask(bool update = false)
    {
        ConsentStatus? got = null;
        if (update) VantrelGDPR.UpdateConsent(s => got = s);
        else VantrelGDPR.GetConsent(s => got = s);
        Assert.True(f.StepUntil(() => got is not null), "no answer");
        return got;
    }

    /// <summary>
    /// Reads the raw text, so a test can tell null, where nothing was stored, from a stored text
    /// that does not parse.
    /// </summary>
    static string? Stored() => TestStore.GetString("GDPR");

    [Fact]
    public void Initial_consent_posts_the_record_and_stores_the_backends_answer_on_disk()
    {
        using var server = Backend(Echo);
        VantrelGDPR.Init();
        Assert.False(VantrelGDPR.haveConsent);

        Assert.Equal(ConsentStatus.success, Ask());
        var req = Assert.Single(server.requests);
        Assert.Equal("POST", req.method);
        Assert.Equal(path, req.path);
        Assert.Equal("application/json", req.headers["Content-Type"]);
        Assert.False(req.chunked);
        // Compares the whole body, so member names, their order and the unset members are all part
        // of the contract: an unknown identifier is sent as an empty text with type 0 and is not
        // left out.
        Assert.Equal(
            "{\"App\":1,\"Platform\":2,\"Action\":1,\"DeviceId\":\"" + f.deviceId + "\",\"AdvertisingId\":\"\",\"AdvertisingIdTracking\":0," +
            "\"CustomData\":\"\",\"Id1\":\"\",\"Id1Type\":0,\"Id2\":\"\",\"Id2Type\":0,\"Id3\":\"\",\"Id3Type\":0," +
            "\"Id4\":\"\",\"Id4Type\":0,\"Id5\":\"\",\"Id5Type\":0}", req.body);

        Assert.True(VantrelGDPR.haveConsent);
        // The test does not save before reloading, so the success path must have flushed the
        // record itself. Echo returns the posted record unchanged, which is why the stored text
        // equals the request body.
        TestStore.ReloadFromDisk();
        Assert.Equal(req.body, Stored());
        Assert.True(VantrelGDPR.haveConsent);
        Assert.False(DataProtection.isCallRunning);
    }

    [Fact]
    public void The_record_the_backend_returns_is_what_is_kept_and_compared_later()
    {
        // The backend swaps in another device identifier, which makes its answer differ from what
        // was posted. Only then can the test tell which of the two is kept.
        using var server = Backend(r => ScriptedReply.Ok("{\"Status\":0,\"ConsentData\":" + r.body.Replace(f.deviceId, "other-device") + "}"));
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.success, Ask());
        Assert.Contains("\"DeviceId\":\"other-device\"", Stored());

        // the stored identifier differs from this device's, so an update posts
        Assert.Equal(ConsentStatus.success, Ask(update: true));
        Assert.Equal(2, server.requests.Count);
        // The update is built afresh from this device, so it carries the real identifier again and
        // not the one that was stored.
        Assert.Contains("\"Action\":2", server.requests[1].body);
        Assert.Contains("\"DeviceId\":\"" + f.deviceId + "\"", server.requests[1].body);
    }

    /// <summary>
    /// Each row gives an HTTP status, a body and whether a parse error must be logged. A
    /// well-formed answer without Status 0 or without a record fails quietly. A literal null, an
    /// empty body, or a text where a number belongs is a parse error. With HTTP 500 the body is not
    /// considered, even though it says Status 0.
    /// </summary>
    public static IEnumerable<object[]> FailingAnswers() => new[]
    {
        new object[] { 200, "{\"Status\":1,\"ConsentData\":{}}", false },
        new object[] { 200, "{\"ConsentData\":{\"App\":1}}", false },
        new object[] { 200, "{\"Status\":0}", false },
        new object[] { 200, "{\"Status\":0,\"ConsentData\":null}", false },
        new object[] { 200, "null", true },
        new object[] { 200, "", true },
        new object[] { 200, "<html>secret-body</html>", true },
        new object[] { 200, "{\"Status\":\"0\",\"ConsentData\":{}}", true },
        new object[] { 200, "{\"Status\":0,\"ConsentData\":{\"App\":\"one\"}}", true },
        new object[] { 500, "{\"Status\":0,\"ConsentData\":{}}", false },
        new object[] { 404, "", false },
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public void Every_answer_but_status_success_with_a_record_fails_and_stores_nothing(int status, string body, bool parseError)
    {
        using var server = Backend(_ => ScriptedReply.Status(status, body));
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.fail, Ask());
        Assert.Null(Stored());
        Assert.False(VantrelGDPR.haveConsent);
        Assert.False(DataProtection.isCallRunning);
        // Compares for equality, so the message must be absent when the answer was readable as
        // well as present when it was not.
        Assert.Equal(parseError, f.log.Texts.Any(l => l.StartsWith("Backend response could not be parsed: ")));
        Assert.Contains("[GDPR.DataProtection] OnBackendCallResponse >> backend call failed", f.log.Texts);
        // the raw answer never reaches the log
        if (body.Length > 0) Assert.DoesNotContain(f.log.Texts, l => l.Contains(body));
    }

    [Fact]
    public void A_backend_slower_than_the_timeout_fails_and_a_failed_call_keeps_the_stored_record()
    {
        // The script chooses by Action: the initial consent is echoed at once, and the update is
        // held back for 3 s.
        using var server = Backend(r => r.body.Contains("\"Action\":1") ? Echo(r) : ScriptedReply.Slow(TimeSpan.FromSeconds(3), "{}"));
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.success, Ask());
        var before = Stored();

        // A new advertising identifier makes the record differ from the stored one. Otherwise the
        // update would be refused as unchanged and would never reach the slow backend.
        f.ads.advertisingAnswer = ("ad-id-1", true);
        f.RelaunchConsent();
        f.host.Step();
        // Shortened only after the first consent has succeeded, so that call keeps the normal
        // limit. At 300 ms the update gives up long before the 3 s answer.
        Config.backendTimeout = TimeSpan.FromMilliseconds(300);
        Assert.Equal(ConsentStatus.fail, Ask(update: true));
        Assert.Equal(before, Stored());
        Assert.False(DataProtection.isCallRunning);
    }

    [Fact]
    public void Two_consent_calls_never_run_at_once()
    {
        // A backend that never answers keeps the first call open for as long as the test needs.
        using var server = Backend(_ => ScriptedReply.Hang());
        VantrelGDPR.Init();
        ConsentStatus? first = null, second = null;
        VantrelGDPR.GetConsent(s => first = s);
        VantrelGDPR.GetConsent(s => second = s);
        // The second call is refused before it returns, while the first is still waiting. Its
        // refusal must not clear isCallRunning, which belongs to the first call.
        Assert.Equal(ConsentStatus.fail, second);
        Assert.Null(first);
        Assert.True(DataProtection.isCallRunning);
        Assert.True(SpinWait.SpinUntil(() => server.requests.Count == 1, 5000));
        // The first request has already arrived by now. Stepping further gives a second one time
        // to show up before the count is checked.
        FramePump.StepFor(f.host, 0.2);
        Assert.Single(server.requests);
        Assert.Contains("[GDPR.DataProtection] DoConsent >> a consent call is already running", f.log.Texts);
    }

    /// <summary>
    /// Walks through the guards in turn: not initialised, consent already given, and nothing to
    /// update. Each answers inside the call, so the status is read without stepping the host.
    /// </summary>
    [Fact]
    public void Refusals_answer_fail_without_posting()
    {
        using var server = Backend(Echo);
        // An empty object parses and would count as consent, so the false below is due to the
        // missing Init alone.
        TestStore.Set("GDPR", "{}");
        Assert.False(VantrelGDPR.haveConsent);
        ConsentStatus? got = null;
        VantrelGDPR.GetConsent(s => got = s);
        Assert.Equal(ConsentStatus.fail, got);
        Assert.Contains("[GDPR.DataProtection] GetConsent >> module not initialized", f.log.Texts);

        VantrelGDPR.Init();
        Assert.True(VantrelGDPR.haveConsent);
        got = null;
        VantrelGDPR.GetConsent(s => got = s);
        Assert.Equal(ConsentStatus.fail, got);
        Assert.Contains("[GDPR.DataProtection] GetConsent >> already has consent", f.log.Texts);

        // An empty text counts as no consent, which leaves UpdateConsent without a record to start
        // from.
        TestStore.Set("GDPR", "");
        got = null;
        VantrelGDPR.UpdateConsent(s => got = s);
        Assert.Equal(ConsentStatus.fail, got);
        Assert.Contains("[GDPR.DataProtection] UpdateConsent >> no initial consent exists", f.log.Texts);
        // A refusal that posted anyway would do so over the following frames, so they are run
        // before the server is found empty.
        FramePump.StepFor(f.host, 0.1);
        Assert.Empty(server.requests);
    }

    [Fact]
    public void The_device_identifier_is_stable_so_a_start_up_update_posts_nothing()
    {
        using var server = Backend(Echo);
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.success, Ask());

        // The stored record has Action 1 while an update carries Action 2, yet the update is
        // refused as unchanged. That difference alone therefore does not count as a change.
        f.RelaunchConsent();
        ConsentStatus? got = null;
        VantrelGDPR.UpdateConsent(s => got = s);
        Assert.Equal(ConsentStatus.fail, got);
        Assert.Contains("[GDPR.DataProtection] DoConsent >> consentData has not changed", f.log.Texts);
        FramePump.StepFor(f.host, 0.1);
        Assert.Single(server.requests);
    }

    [Fact]
    public void A_reported_advertising_identifier_posts_an_update_and_is_never_logged()
    {
        using var server = Backend(Echo);
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.success, Ask());

        f.ads.advertisingAnswer = ("ad-id-secret", false);
        // Holding the identifier back puts the update ahead of the platform's answer, an order
        // that can occur at start-up.
        f.ads.holdIdentifier = true;
        f.RelaunchConsent();
        // before the platform answers, the record carries the empty identifier: the same as stored, nothing posted
        ConsentStatus? got = null;
        VantrelGDPR.UpdateConsent(s => got = s);
        Assert.Equal(ConsentStatus.fail, got);

        // Once the identifier is delivered, the record no longer matches the stored one with its
        // empty value, and the same update now posts.
        f.ads.AnswerIdentifier();
        Assert.Equal(ConsentStatus.success, Ask(update: true));
        var posted = server.requests[1].body;
        Assert.Contains("\"Action\":2", posted);
        Assert.Contains("\"AdvertisingId\":\"ad-id-secret\",\"AdvertisingIdTracking\":2", posted);

        // the stored record now holds the identifier; a launch before the platform answers posts again
        f.ads.holdIdentifier = true;
        f.RelaunchConsent();
        Assert.Equal(ConsentStatus.success, Ask(update: true));
        // Going from a known advertising identifier to an empty one counts as a change, unlike
        // Id1, where an empty new value is ignored.
        Assert.Contains("\"AdvertisingId\":\"\",\"AdvertisingIdTracking\":0", server.requests[2].body);

        Assert.Contains(f.log.Texts, l => l.StartsWith("[GDPR.DataProtection] PrepareConsentData >> ConsentData: "));
        // The prepared record is still logged, but with its identifiers masked. Checking that the
        // line exists keeps the absence test from passing on an empty log.
        Assert.DoesNotContain(f.log.Texts, l => l.Contains("ad-id-secret") || l.Contains(f.deviceId));
    }

    [Fact]
    public void Without_a_backend_host_the_consent_is_kept_on_the_device_with_its_date_and_never_asked_again()
    {
        var now = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        // No backend is set up here, so consent is stored on the device. The clock is fixed so
        // that the stored date can be compared as exact text in round-trip form.
        f.utc.utcNow = now;
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.success, Ask());
        TestStore.ReloadFromDisk();
        Assert.Contains("\"Action\":1", Stored());
        Assert.Contains("\"DeviceId\":\"" + f.deviceId + "\"", Stored());
        Assert.Equal(now.ToString("o", System.Globalization.CultureInfo.InvariantCulture), TestStore.GetString("GDPRDate"));
        Assert.True(VantrelGDPR.haveConsent);
        Assert.Contains(f.log.Texts, l => l.Contains("stored on this device"));

        // nothing changed: an update stores nothing new; a second initial request is refused
        Assert.Equal(ConsentStatus.fail, Ask(update: true));
        // This fails because consent already exists; the update before it fails because nothing
        // has changed.
        Assert.Equal(ConsentStatus.fail, Ask());
    }

    [Fact]
    public void Plain_http_to_another_host_is_refused()
    {
        // The host is not a loopback address. Checking the log tells this refusal apart from an
        // ordinary failed connection, which would also answer fail.
        f.SetSetting("consentBackendHost", "http://consent.example.com");
        VantrelGDPR.Init();
        Assert.Equal(ConsentStatus.fail, Ask());
        Assert.Contains(f.log.Texts, l => l.Contains("https required"));
    }

    /// <summary>
    /// Missing and unknown members are accepted, so an empty object is consent. An array, or a
    /// number where a text belongs, is not. An empty text means that nothing is stored and logs no
    /// parse error.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"App\":1,\"Extra\":[1,2]}", true)]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("[1]", false)]
    [InlineData("{\"DeviceId\":5}", false)]
    public void Stored_record_counts_as_consent_only_when_it_parses(string stored, bool consent)
    {
        VantrelGDPR.Init();
        // Set after Init, so haveConsent must look at the store when asked and not rely on what it
        // found at initialisation.
        TestStore.Set("GDPR", stored);
        Assert.Equal(consent, VantrelGDPR.haveConsent);
        Assert.Equal(!consent && stored.Length > 0, f.log.Texts.Contains("Stored consent cannot be parsed !"));
    }

    /// <summary>
    /// In these rows -1 stands for a null key array and 6 is one more than the five identifier
    /// pairs a record has. The value 7 is cast to App because no member is defined for it.
    /// </summary>
    [Theory]
    [InlineData((App)7, 0, "DataProtection.Init failed: undefined application")]
    [InlineData(App.Vantrel, -1, "DataProtection.Init failed: userDataKeys is null")]
    [InlineData(App.Vantrel, 6, "DataProtection.Init failed: too many values in userDataKeys (maximum 5 allowed)")]
    public void Invalid_initialisation_raises_an_error(App app, int keys, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DataProtection.Init(app, keys < 0 ? null! : new IdType[keys]));
        Assert.Equal(message, e.Message);
        Assert.False(VantrelGDPR.haveConsent);
        // The failed attempt must leave nothing behind, or this valid call with the full five keys
        // would be taken for a second one. The call after it is a second one, and it is logged and
        // ignored without an exception.
        DataProtection.Init(App.Vantrel, new IdType[5]);
        DataProtection.Init(App.Vantrel, Array.Empty<IdType>());
        Assert.Contains("[GDPR.DataProtection] Init >> instance already exists", f.log.Texts);
        Assert.Contains("[GDPR.DataProtection]  >> DataProtection initialized !", f.log.Texts);
    }

    [Fact]
    public void Configured_keys_fill_the_identifier_pairs_and_are_required()
    {
        using var server = Backend(Echo);
        // The position in this array picks the pair: UserGuid fills Id1 with type 2, and InstallId
        // fills Id2 with type 3. Reordering the keys would move the values to other members.
        DataProtection.Init(App.Vantrel, new[] { IdType.UserGuid, IdType.InstallId });
        ConsentStatus? got = null;
        // Leaves out InstallId. A configured key without a value refuses the whole request, so no
        // partly filled record is sent.
        DataProtection.GetConsent(new Dictionary<IdType, string> { [IdType.UserGuid] = "u" }, s => got = s);
        Assert.Equal(ConsentStatus.fail, got);
        Assert.Contains("[GDPR.DataProtection] GetConsent >> invalid user data", f.log.Texts);

        got = null;
        DataProtection.GetConsent(new Dictionary<IdType, string> { [IdType.UserGuid] = "u-1", [IdType.InstallId] = "i-1" }, s => got = s);
        Assert.True(f.StepUntil(() => got is not null));
        Assert.Contains("\"Id1\":\"u-1\",\"Id1Type\":2,\"Id2\":\"i-1\",\"Id2Type\":3,\"Id3\":\"\",\"Id3Type\":0", server.requests[0].body);
    }

    /// <summary>
    /// A device identifier that goes from null to an empty text is a change, as the two are
    /// compared exactly. For Id1 an empty new value is skipped, so "old" to "" is no change but
    /// "old" to "new" is.
    /// </summary>
    [Theory]
    [InlineData("d", "d", null, "", false)]
    [InlineData("d", "e", null, "", true)]
    [InlineData(null, "", null, "", true)]
    [InlineData("d", "d", "old", "", false)]   // an empty new identifier does not count
    [InlineData("d", "d", "old", "new", true)]
    public void Change_test_compares_texts_exactly(string? oldDevice, string newDevice, string? oldId1, string newId1, bool changed)
    {
        var a = new ConsentData { DeviceId = oldDevice, Id1 = oldId1 };
        var b = new ConsentData { DeviceId = newDevice, Id1 = newId1 };
        Assert.Equal(changed, DataProtection.HasChanged(a, b));
        // A different type is enough on its own, even in the rows where the texts are equal or the
        // new Id1 is empty.
        b.Id1Type = IdType.UserGuid;
        Assert.True(DataProtection.HasChanged(a, b));
    }

    [Fact]
    public void Text_form_lists_every_member_and_hides_identifiers()
    {
        // Covers the three ways a text is shown: null as NULL, an empty text as nothing, and a
        // filled identifier as (hidden). A log can thus tell whether a value was set without
        // revealing it.
        var d = new ConsentData { App = App.Vantrel, DeviceId = "dev", AdvertisingId = null, Id2 = "x", Id2Type = IdType.UserGuid };
        Assert.Equal(
            "ConsentData: \n\tApp: Vantrel\n\tPlatform: 0\n\tAction: 0\n\tDeviceId: (hidden)\n\tAdvertisingId: NULL\n\tAdvertisingIdTracking: Undefined" +
            "\n\tCustomData: \n\tId1: \n\tId1Type: Undefined\n\tId2: (hidden)\n\tId2Type: UserGuid\n\tId3: \n\tId3Type: Undefined" +
            "\n\tId4: \n\tId4Type: Undefined\n\tId5: \n\tId5Type: Undefined", d.ToString());
        // Unlike the text form, the JSON carries the real values, and it keeps null apart from an
        // empty text. The backend and the store depend on that.
        Assert.True(ConsentData.TryParse(d.ToJson(), out var back));
        Assert.Null(back!.AdvertisingId);
        Assert.Equal("x", back.Id2);
        Assert.Equal(d.ToJson(), back.ToJson());
    }

    [Fact]
    public void Module_log_stays_silent_when_switched_off()
    {
        // Switched off before Init, so that the messages of the initialisation itself are covered
        // too.
        GDPR.Logger.enableLogging = false;
        VantrelGDPR.Init();
        // A null callback must be accepted: the call runs its course and has nobody to answer.
        VantrelGDPR.GetConsent(null);
        f.host.Step(2);
        Assert.DoesNotContain(f.log.Texts, l => l.StartsWith("[GDPR."));
    }
}
