using Microsoft.Extensions.Hosting;

namespace Croptown.Backend;

/// <summary>
/// A host lifetime that leaves Ctrl+C and SIGTERM alone: the process that embeds the backend decides
/// what they do and stops the backend when it is done.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
