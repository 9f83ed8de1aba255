/*
 * Keeps the calls that behaviours schedule through CallLater and CallRepeating in one list and
 * invokes them on the world's scaled clock. Run does the work: it walks the list, invokes what is
 * due and removes what has ended. Cancelling only marks an entry, so an operation may schedule or
 * cancel calls while Run is walking the list.
 */
namespace Croptown.Engine;

/// <summary>
/// Operations of behaviours called later by name, once or repeating. Each schedule runs on its own;
/// they go on while the behaviour is disabled and end when it is destroyed.
/// </summary>
internal sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required Action Operation;
        public required string Name;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Call> calls = new();

    public DelayedCalls(World world) => this.world = world;

    public void Schedule(Behaviour owner, Action operation, float delay, float interval)
    {
        calls.Add(new Call
        {
            Owner = owner,
            Operation = operation,
            Name = operation.Method.Name,
            Due = world.Time.SinceStart + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public void Cancel(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Name == name) c.Cancelled = true;
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var c in calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    public void Run()
    {
        double now = world.Time.SinceStart;
        // Calls scheduled by an operation during this pass land beyond n, so even a zero delay
        // waits for the next Run.
        int n = calls.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; anyDone = true; continue; }
            if (now + 1e-6 < c.Due) continue;
            try { c.Operation(); }
            catch (Exception e) { Log.Exception(e, $"delayed call {c.Name} of {c.Owner}"); }
            // The next due time counts from the last one, not from now, so late frames cause no
            // drift: due at 2 with interval 1 and run at 2.3, it is next due at 3. An operation
            // that threw keeps repeating.
            if (c.Interval > 0f && !c.Cancelled) c.Due += c.Interval;
            else { c.Cancelled = true; anyDone = true; }
        }
        if (anyDone) calls.RemoveAll(static c => c.Cancelled);
    }
}
