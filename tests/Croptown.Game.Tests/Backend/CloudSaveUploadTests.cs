using System.Text;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Backend;

public class CloudSaveUploadTests
{
    /// <summary>
    /// A plus sign stands for a space in form data, so it is replaced before unescaping;
    /// afterwards, a real plus sent as %2B would become a space too. Single throws if a body has no
    /// record field or more than one.
    /// </summary>
    private static string RecordIn(string body) =>
        Uri.UnescapeDataString(body.Split('&').Single(p => p.StartsWith("record=", StringComparison.Ordinal))["record=".Length..].Replace('+', ' '));

    [Fact]
    public async Task The_newest_save_goes_up_at_most_once_a_minute_and_a_failed_upload_is_retried_with_the_newest()
    {
        // The first upload fails, the second is answered by something that is not the backend; the others are taken.
        await using var service = await ScriptedService.StartAsync((path, before) => (path, before) switch
        {
            ("cloud-save", 0) => (500, "down"),
            ("cloud-save", 1) => (200, "<html>Sign in to the hotel network</html>"),
            _ => (200, """{"stored":true}"""),
        });
        var (host, http, saved) = CloudWorld(service.BaseAddress);
        List<string> Uploads() => service.Received.Where(r => r.Path == "cloud-save").Select(r => RecordIn(r.Body)).ToList();
        void Answered() => Assert.True(host.StepUntilDelivered(() => http.Pending == 0, TimeSpan.FromSeconds(15), frameTime: 0f));

        try
        {
            saved(1);
            host.Step();
            Answered();
            // Saved twice while the retry waits: the retry sends the last of them.
            saved(2);
            saved(3);
            host.StepSeconds(CloudSave.FirstRetryWait + 0.5f);
            Answered();
            // The page that is not the backend's answer counts as a failure: the same record goes again, after a doubled wait.
            host.StepSeconds(2 * CloudSave.FirstRetryWait + 0.5f);
            Answered();
            Assert.Equal(["""{"money":1}""", """{"money":3}""", """{"money":3}"""], Uploads());

            saved(4);
            host.StepSeconds((float)CloudSave.UploadInterval - 5f);
            Assert.Equal(3, Uploads().Count);
            host.StepSeconds(6f);
            Answered();
            Assert.Equal("""{"money":4}""", Uploads()[^1]);
        }
        finally
        {
            http.Dispose();
        }
    }

    [Fact]
    public async Task A_quit_while_an_upload_is_on_the_wire_sends_the_quits_record_after_it_not_beside_it()
    {
        // As the backend: one write of a device at a time, another beside it refused with 429.
        // The first upload is held until a second arrives beside it, or for a while.
        using var second = new ManualResetEventSlim();
        int onTheWire = 0, refused = 0;
        await using var service = await ScriptedService.StartAsync((path, before) =>
        {
            if (Interlocked.Increment(ref onTheWire) > 1)
            {
                Interlocked.Decrement(ref onTheWire);
                Interlocked.Increment(ref refused);
                second.Set();
                return (429, "A request for this device is being handled.");
            }
            try
            {
                if (before == 0) second.Wait(TimeSpan.FromSeconds(2));
                return (200, """{"stored":true}""");
            }
            finally { Interlocked.Decrement(ref onTheWire); }
        });
        var (host, http, saved) = CloudWorld(service.BaseAddress);

        try
        {
            saved(1);
            host.Step();
            Assert.True(SpinWait.SpinUntil(() => service.Count("cloud-save") == 1, TimeSpan.FromSeconds(15)));
            saved(2);
            host.World.NotifyQuit();
            // The host's bounded wait at quit: no frame runs any more.
            Assert.True(http.WaitForAnswers(TimeSpan.FromSeconds(15)));

            Assert.Equal(0, refused);
            Assert.Equal(["""{"money":1}""", """{"money":2}"""],
                service.Received.Where(r => r.Path == "cloud-save").Select(r => RecordIn(r.Body)));
        }
        finally
        {
            http.Dispose();
        }
    }

    /// <summary>A world with the cloud save on <paramref name="address"/>, and a call that saves a record holding that money.</summary>
    private static (TestWorld Host, HttpService Http, Action<int> Saved) CloudWorld(string address)
    {
        var host = new TestWorld();
        var http = host.World.AddService(new HttpService());
        CloudSave cloud = null!;
        host.Build(scene => cloud = scene.World.CreateObject("Cloud save").AddBehaviour(new CloudSave { serviceAddress = address }));
        return (host, http, money =>
        {
            host.World.Store.SetText(DataManager.Key, Encoding.UTF8.GetBytes($$"""{"money":{{money}}}"""));
            cloud.RecordSaved();
        });
    }
}
