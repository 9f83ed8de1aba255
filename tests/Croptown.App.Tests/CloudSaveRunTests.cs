/*
 * Plays the app headless against a backend started inside the test, and compares the JSON reports
 * the runs leave behind. Each computer is a data folder of its own, and a farm passes between them
 * only through the backend and a transfer code. One test moves a farm just played and then tries
 * its code again; the other uploads a stored older record directly and lets the app fetch it. The
 * backend must outlive the runs, so it is disposed only when the test ends.
 */
using System.Text.Json.Nodes;
using Croptown.Backend;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.App.Tests;

/// <summary>A farm moved between two computers (two data folders) through one backend and a transfer code.</summary>
public class CloudSaveRunTests
{
    /// <summary>
    /// Runs the game scene with a fixed seed and returns its parsed report with the printed output.
    /// A non-zero exit code fails the test here, so callers only see runs that ended well.
    /// </summary>
    private static (JsonNode Report, string Output) Run(string dataDir, string backend, params string[] args)
    {
        string report = Path.Combine(dataDir, "report.json");
        var run = AppRun.Start(["--headless", "--scene", "1", "--seed", "5", "--backend", backend, "--report", report, .. args], dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.Output);
        return (JsonNode.Parse(File.ReadAllText(report))!, run.Output);
    }

    [Fact]
    public async Task A_transfer_code_opens_the_first_computers_farm_on_the_second_once()
    {
        string backendDir = AppRun.NewDataDir();
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(backendDir, "backend.db") });
        string address = backend.BaseAddress.ToString();

        string first = AppRun.NewDataDir();
        // The frugal style asks no advertisement to finish a pad, so the quit never falls between a paid pad and its purchase.
        var (played, _) = Run(first, address, "--autoplay", "--autoplay-style", "frugal", "--sim-seconds", "150");
        // Some progress is needed for the comparison to mean anything: a new farm reports 0
        // unlocked, as the third run shows.
        Assert.True((int)played["currentUnlocked"]! >= 1, played.ToJsonString());

        // What the settings' "Transfer code" button asks for, with the first computer's identity.
        var prefs = KeyValueStore.Open(first);
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        // The id and key come from the first run's own store, so the code is issued for the farm
        // that run saved.
        using var answer = await http.PostAsync("transfer-code", new FormUrlEncodedContent([
            KeyValuePair.Create("device_id", prefs.GetString(CloudSave.SaveIdKey)),
            KeyValuePair.Create("device_key", prefs.GetString(CloudSave.DeviceKeyKey))]));
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
        string code = (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["code"]!;

        string second = AppRun.NewDataDir();
        // No autoplay here, so the farm should stand as it arrived and its numbers can be compared
        // with the first report.
        var (moved, movedOutput) = Run(second, address, "--redeem-code", code, "--sim-seconds", "20");
        // The reloaded scene's duplicate of the cloud save leaves the code alone: no second try, no error.
        Assert.DoesNotContain("Exception", movedOutput);
        Assert.Equal((int)played["level"]!, (int)moved["level"]!);
        Assert.Equal((int)played["currentUnlocked"]!, (int)moved["currentUnlocked"]!);
        // Money is compared to two decimals, as it is a fraction that passes through text on the
        // way.
        Assert.Equal((double)played["money"]!, (double)moved["money"]!, 2);

        string third = AppRun.NewDataDir();
        // The same code a second time, from a third computer: the app must report the refusal,
        // still exit with 0 and go on with a new farm.
        var (refused, output) = Run(third, address, "--redeem-code", code, "--sim-seconds", "20");
        Assert.Contains("the transfer code was not redeemed: the code is unknown, used or expired", output);
        Assert.Equal(0, (int)refused["currentUnlocked"]!);
    }

    [Fact]
    public async Task A_farm_saved_by_a_game_from_before_there_were_farms_comes_down_as_the_first_farm()
    {
        string backendDir = AppRun.NewDataDir();
        await using var backend = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(backendDir, "backend.db") });
        // Trimmed so that a line break at the end of the file does not become part of the uploaded
        // record.
        string old = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "record-before-farms.json")).Trim();
        // The older game's computer: its record went up as it wrote it.
        const string Device = "9d3c1e4f2a734d088e6bc3f0a9d27e15", Key = "the-older-games-own-key_12345678";
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        // Posts form fields and returns the answer's body, which is also the failure message when
        // the backend refuses.
        async Task<string> Post(string route, params (string, string)[] fields)
        {
            using var answer = await http.PostAsync(route, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            string body = await answer.Content.ReadAsStringAsync();
            Assert.True(answer.IsSuccessStatusCode, body);
            return body;
        }
        // The record goes up before the code is requested, under the same id and key, so there is
        // a farm for the code to open.
        await Post("cloud-save", ("device_id", Device), ("device_key", Key), ("record", old));
        string code = (string)JsonNode.Parse(await Post("transfer-code", ("device_id", Device), ("device_key", Key)))!["code"]!;

        var (moved, output) = Run(AppRun.NewDataDir(), backend.BaseAddress.ToString(), "--redeem-code", code, "--sim-seconds", "20");
        Assert.DoesNotContain("Exception", output);
        var stored = JsonNode.Parse(old)!;
        // Progress is expected as the old record has it, while the farm number 1 and the zero
        // completed farms are fixed expectations.
        Assert.Equal((1, 0, (int)stored["currentUnlocked"]!, (int)stored["level"]!),
            ((int)moved["farm"]!, (int)moved["farmsCompleted"]!, (int)moved["currentUnlocked"]!, (int)moved["level"]!));
    }
}
