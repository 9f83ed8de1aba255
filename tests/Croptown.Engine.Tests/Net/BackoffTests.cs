/*
 * Checks that Backoff doubles its wait after each call up to a ceiling, spreads it by jitter and
 * returns to the first wait on Reset.
 */
namespace Croptown.Engine.Tests.Net;

public class BackoffTests
{
    [Fact]
    public void Waits_double_from_the_first_to_the_ceiling_within_the_jitter_and_start_over_after_a_success()
    {
        var backoff = new Backoff(3f, 300f, jitter: 0.2f);
        var random = new GameRandom(4);
        float[] plain = { 3, 6, 12, 24, 48, 96, 192, 300, 300, 300 };
        var waits = plain.Select(_ => backoff.NextDelay(random)).ToArray();
        // The ceiling is applied after the jitter: a plain 192 may give 153.6 to 230.4, a plain
        // 300 only 240 to 300.
        for (int i = 0; i < plain.Length; i++)
            Assert.InRange(waits[i], Math.Min(plain[i] * 0.8f, 300f), Math.Min(plain[i] * 1.2f, 300f));
        Assert.Equal(10, backoff.Failures);
        Assert.True(waits.Distinct().Count() > 5, "the jitter spreads the waits");

        backoff.Reset();
        Assert.InRange(backoff.NextDelay(random), 2.4f, 3.6f);
        Assert.Equal(1, backoff.Failures);
    }
}
