/*
 * Checks the address and device-report routes of a running backend over HTTP: what they answer,
 * what the store then holds and what reaches the log. The tests start a RunningBackend, post a
 * form with StoreDevice, or a raw body where the encoding itself is under test, and read the entry
 * back with FindDeviceAsync by radio and device. Refusals are checked from both sides, the status
 * with its reason and the absence of an entry. The closing tests call the masking and escaping
 * helpers directly, without a backend.
 */
using System.Net;
using System.Text;
using Croptown.Backend.Storage;

namespace Croptown.Backend.Tests;

[Collection(DatabaseTests.Name)]
public class DeviceServiceTests
{
    /// <summary>
    /// The log test depends on this value: it expects the ending 2f60 in masked form and searches
    /// for the first eight characters, so a new id means new expectations there.
    /// </summary>
    private const string DeviceId = "0f8e2a6c-41d7-4b52-9c3e-7a1d5e9b2f60";

    [Fact]
    public async Task Listens_on_a_free_loopback_port_and_answers_the_callers_address()
    {
        await using var backend = await RunningBackend.StartAsync();
        Assert.Equal("127.0.0.1", backend.Server.BaseAddress.Host);
        // The address must carry the port really bound, not a 0 that asks for a free one.
        Assert.NotEqual(0, backend.Server.BaseAddress.Port);
        // Relative paths such as "ipAddress" are resolved against this address, and without the
        // closing slash a last path segment would be replaced.
        Assert.EndsWith("/", backend.Server.BaseAddress.AbsoluteUri);

        using var answer = await backend.Client.GetAsync("ipAddress");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal("""{"ip":"127.0.0.1"}""", await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Counts_visits_of_a_device_and_keeps_its_first_sighting_across_restarts(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        var first = backend.Time.Now;

        using (var answer = await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId)))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("""{"ip":"127.0.0.1"}""", await answer.Content.ReadAsStringAsync());
        }
        var entry = await backend.Store.FindDeviceAsync("9999", DeviceId);
        // Record equality compares all five values at once. On a first visit the first and last
        // sighting are the same moment and the count is 1.
        Assert.Equal(new DeviceRecord("9999", DeviceId, first, first, 1), entry);

        backend.Time.Now = first.AddHours(5);
        (await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId))).EnsureSuccessStatusCode();
        Assert.Equal(new DeviceRecord("9999", DeviceId, first, first.AddHours(5), 2), await backend.Store.FindDeviceAsync("9999", DeviceId));

        // The same device under another radio is an entry of its own.
        (await backend.StoreDevice(("radio_id", "1234"), ("device_id", DeviceId))).EnsureSuccessStatusCode();
        Assert.Equal(1, (await backend.Store.FindDeviceAsync("1234", DeviceId))?.Visits);

        // The count goes on to 3 and the first sighting stays, which only works if both come from
        // the database and not from memory.
        await backend.RestartAsync();
        backend.Time.Now = first.AddDays(2);
        (await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId))).EnsureSuccessStatusCode();
        Assert.Equal(new DeviceRecord("9999", DeviceId, first, first.AddDays(2), 3), await backend.Store.FindDeviceAsync("9999", DeviceId));
    }

    /// <summary>
    /// The long rows are one character over their limits, 65 against 64 and 33 against 32. The rest
    /// are judged after decoding: %27 is a quote, the plus in 99+99 is a space, and caf%C3%A9 ends
    /// in an accented letter, so "letters" means ASCII letters only.
    /// </summary>
    public static TheoryData<string, string> BadForms => new()
    {
        { "radio_id=9999", "device_id is missing." },
        { "radio_id=9999&device_id=", "device_id is missing." },
        { "device_id=" + DeviceId, "radio_id is missing." },
        { "radio_id=9999&device_id=" + new string('a', 65), "device_id is longer than 64 characters." },
        { "radio_id=" + new string('9', 33) + "&device_id=" + DeviceId, "radio_id is longer than 32 characters." },
        { "radio_id=9999&device_id=x%27%3B+DROP+TABLE+devices%3B--", "device_id may hold only letters, digits, '-' and '_'." },
        { "radio_id=9999&device_id=caf%C3%A9", "device_id may hold only letters, digits, '-' and '_'." },
        { "radio_id=99+99&device_id=" + DeviceId, "radio_id may hold only letters, digits, '-' and '_'." },
        { "radio_id=9999&device_id=" + DeviceId + "&device_id=other", "Send radio_id and device_id once each." },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Refuses_bad_identifiers_and_records_nothing(string form, string why)
    {
        await using var backend = await RunningBackend.StartAsync();
        // The form is sent as raw text so that its escapes and repeated fields arrive exactly as
        // written in the table.
        using var answer = await backend.Client.PostAsync("store-device-id",
            new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(why, await answer.Content.ReadAsStringAsync());
        Assert.Null(await backend.Store.FindDeviceAsync("9999", DeviceId));

        // The registry still works after the refusal.
        (await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId))).EnsureSuccessStatusCode();
        // A count of 1 shows that the refused form was not counted as a visit either.
        Assert.Equal(1, (await backend.Store.FindDeviceAsync("9999", DeviceId))?.Visits);
    }

    /// <summary>
    /// The multipart rows lack a boundary, a closing boundary, a complete part or a usable header,
    /// or have a boundary that is a lone quote. In the last row both identifiers are valid, so the
    /// 20,000 characters of padding alone cause the 413.
    /// </summary>
    public static TheoryData<string, string, int> BrokenBodies => new()
    {
        { "application/json", $$"""{"radio_id":"9999","device_id":"{{DeviceId}}"}""", 400 },
        { "multipart/form-data", "--x\r\nContent-Disposition: form-data; name=\"radio_id\"\r\n\r\n9999\r\n--x--", 400 },
        { "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"radio_id\"\r\n\r\n9999", 400 },
        { "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"radio_id\"\r\n\r\n", 400 },
        { "multipart/form-data; boundary=x", "garbage without any boundary", 400 },
        { "multipart/form-data; boundary=x", "--x\r\nno headers end here", 400 },
        { "multipart/form-data; boundary=\"", "--x--", 400 },
        { "application/x-www-form-urlencoded", "radio_id=%zz&device_id=%", 400 },
        { "application/x-www-form-urlencoded", "radio_id=9999&device_id=" + DeviceId + "&padding=" + new string('p', 20_000), 413 },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task Refuses_bodies_that_are_not_a_short_form_with_a_short_reason(string contentType, string body, int status)
    {
        await using var backend = await RunningBackend.StartAsync();
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation because HttpClient's own header parser would reject the
        // malformed boundary before it could be sent.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var answer = await backend.Client.PostAsync("store-device-id", content);

        Assert.Equal(status, (int)answer.StatusCode);
        string reason = await answer.Content.ReadAsStringAsync();
        Assert.InRange(reason.Length, 1, 80);
        // .NET stack trace lines contain " at ", so this and the cap of 80 characters keep
        // exception text out of the answer.
        Assert.DoesNotContain(" at ", reason);
        Assert.Null(await backend.Store.FindDeviceAsync("9999", DeviceId));
        // A body that cannot be read has to be handled as the caller's mistake, not surface as an
        // unhandled failure.
        Assert.DoesNotContain(backend.Lines, l => l.Contains("status=500"));
    }

    [Fact]
    public async Task Answers_a_get_of_the_report_with_405()
    {
        await using var backend = await RunningBackend.StartAsync();
        using var get = await backend.Client.GetAsync("store-device-id");
        // 405 and not 404: the path exists, but not for GET.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    [Fact]
    public async Task Writes_device_identifiers_to_its_log_only_masked()
    {
        await using var backend = await RunningBackend.StartAsync();
        (await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId))).EnsureSuccessStatusCode();
        // The added character makes the id invalid and moves the visible ending from 2f60 to f60!,
        // so the refused line can be told from the accepted one.
        string refused = DeviceId + "!";
        using var answer = await backend.StoreDevice(("radio_id", "9999"), ("device_id", refused));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);

        // A refused id ending in a line break cannot start a forged line.
        using var forged = await backend.StoreDevice(("radio_id", "9999"), ("device_id", DeviceId[..^3] + "\r\nX"));
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);

        var lines = backend.Lines.ToArray();
        Assert.Contains(lines, l => l.Contains("device ****2f60 of radio 9999, visit 1"));
        Assert.Contains(lines, l => l.Contains("refused") && l.Contains("****f60!"));
        // Cutting three characters leaves an id ending in 2, so the last four are 2, CR, LF and X.
        // They show as 2\r\nX, which means masking picks the four raw characters and escaping
        // follows.
        Assert.Contains(lines, l => l.Contains("refused") && l.EndsWith(@"****2\r\nX"));
        Assert.DoesNotContain(lines, l => l.Contains(DeviceId[..8]));
        Assert.DoesNotContain(lines, l => l.Contains('\n') || l.Contains('\r'));
        // The duration differs from run to run, so the expected text borrows whatever follows
        // "ms=" from the line itself; everything before it must match exactly.
        Assert.Contains(lines, l => l == "backend: request method=POST route=/store-device-id status=200 ms=" + l.Split("ms=")[^1]);
    }

    /// <summary>
    /// Up to eight characters each one becomes a star, since showing four would give away half or
    /// more of the id. From nine on, four stars stand before the last four whatever the length, so
    /// 123456789 gives ****6789.
    /// </summary>
    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(none)")]
    [InlineData("abc", "***")]
    [InlineData("12345678", "********")]
    [InlineData("123456789", "****6789")]
    public void Masks_all_but_the_last_four_characters(string? id, string masked) =>
        Assert.Equal(masked, DeviceIds.Mask(id));

    /// <summary>
    /// A backslash is doubled so that a literal \t in the value cannot be mistaken for an escaped
    /// tab. U+2028 is escaped as well, because some readers treat it as a line break.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\r\nlines", @"two\r\nlines")]
    [InlineData("tab\tand\\slash", @"tab\tand\\slash")]
    [InlineData("bell\u0007 and separator\u2028", @"bell\u0007 and separator\u2028")]
    [InlineData(null, "")]
    public void Log_fields_keep_to_one_line(string? value, string written) => Assert.Equal(written, LogText.Escape(value));
}
