/*
 * Follows data from the game to the backend, on to the operator's page and back into a game. The
 * backend runs inside the test process, so the test can read its store directly, while each game
 * is a process of its own started by Play. The order matters: both players finish before the
 * browser signs in, and the setting is saved before the last game starts.
 */
using Croptown.Backend;
using Croptown.Game.Content.Data;
using Microsoft.Playwright;

namespace Croptown.App.Tests;

/// <summary>
/// Two headless players fill a stand-alone backend with their events; the operator's page, in Debian's
/// chromium, shows their figures and changes a remote setting that the next started game applies.
/// </summary>
public class OperatorPageTests
{
    private const string Token = "operator-token-of-the-browser-test";

    /// <summary>Debian's browser: Playwright's own download is not used.</summary>
    public const string Chromium = "/usr/bin/chromium";

    /// <summary>
    /// Waits for the game to end and returns its output, where the caller looks for log lines. A
    /// failed run stops the test with that output as the message. Numbers are written invariantly
    /// so that a decimal comma never reaches the command line.
    /// </summary>
    private static string Play(string backend, int seed, double seconds)
    {
        var run = AppRun.Start(["--headless", "--scene", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--backend", backend, "--autoplay", "--sim-seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(run.ExitCode == 0, run.Output);
        return run.Output;
    }

    [Fact]
    public async Task The_signed_in_page_shows_two_players_events_and_its_setting_reaches_the_next_game()
    {
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium");
        string folder = AppRun.NewDataDir();
        // The database lies in a new folder, so the page's count of players starts from nothing.
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(folder, "backend.db"), AdminToken = Token });
        string address = backend.BaseAddress.ToString();
        Play(address, seed: 3, seconds: 120);
        Play(address, seed: 4, seconds: 120);

        using var playwright = await Playwright.CreateAsync();
        // Chromium will not start as root with its sandbox on, as is common in containers.
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1100, Height = 1400 } });
        await page.GotoAsync(address + "admin");

        // A wrong token stays on the sign-in.
        await page.FillAsync("#token", "not-the-token");
        await page.ClickAsync("#sign-in button");
        await Assertions.Expect(page.Locator("#sign-in-problem")).ToHaveTextAsync("The token was not accepted.");
        // The rejected text itself contains this word, so a sign-in that put it into the address
        // would be caught.
        Assert.DoesNotContain("token", page.Url);

        await page.FillAsync("#token", Token);
        await page.ClickAsync("#sign-in button");
        // Expect retries until the text appears, while the plain assertions below read the page
        // once. Waiting here for the count gives them a filled page.
        await Assertions.Expect(page.Locator("#players")).ToHaveTextAsync("2");
        await Assertions.Expect(page.Locator("#sign-in")).ToBeHiddenAsync();
        await Assertions.Expect(page.Locator("#sign-in-problem")).ToBeEmptyAsync();
        Assert.True(int.Parse(await page.Locator("#sessions").InnerTextAsync(), System.Globalization.CultureInfo.InvariantCulture) >= 2);
        Assert.True(await page.Locator("#funnel tbody tr").CountAsync() >= 1, "no entry was bought in two minutes of play");
        await Assertions.Expect(page.Locator("#crash-free")).ToHaveTextAsync("100%");
        Assert.True(await page.Locator("#rewarded tbody tr").CountAsync() >= 1, "the bots watched no rewarded advertisement");
        Assert.Equal(1, await page.Locator("#per-day tbody tr").CountAsync());
        await page.ScreenshotAsync(new() { Path = Path.Combine(folder, "operator-page.png"), FullPage = true });

        // Out of range: refused with the reason, nothing stored.
        await page.FillAsync("#setting-boost_seconds", "5");
        await page.ClickAsync("#settings button");
        await Assertions.Expect(page.Locator("#settings-outcome")).ToHaveTextAsync("boost_seconds should be a number from 30 to 1800.");
        // Read from the store, not the page, so it shows that the refused 5, below the minimum of
        // 30, was not saved.
        Assert.Null(await backend.Store.FindRemoteSettingsAsync());

        // The refused 5 would still be in its field and block the next save. Left empty, the
        // setting stays out of the stored JSON altogether.
        await page.FillAsync("#setting-boost_seconds", "");
        await page.FillAsync("#setting-price_factor", "2");
        await page.ClickAsync("#settings button");
        await Assertions.Expect(page.Locator("#settings-outcome")).ToContainTextAsync("Saved");
        Assert.Equal("""{"price_factor":2}""", await backend.Store.FindRemoteSettingsAsync());

        // The pads that come on sale once the settings are in cost twice their price: the second one at least.
        var second = UnlockOrderData.Load().entries[1];
        // The run must last until the second entry is bought, since the last assertion needs that
        // purchase in the log.
        string next = Play(address, seed: 5, seconds: 240);
        Assert.Contains("remote settings: applied 1 values of the backend's remote settings", next);
        // The expected price comes from the content, so it follows a change there: an entry priced
        // 50 would have to be logged at 100.
        Assert.Contains(FormattableString.Invariant($"analytics: purchase entry, {second.name}, {second.price * 2}"), next);
    }
}
