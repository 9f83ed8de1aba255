/*
 * Works out by reflection, once a type is first asked for, which steps and handlers it overrides,
 * and caches the answer as combined flags. Lifecycle.Enable picks a behaviour's step lists by such
 * flags, so a step without its flag is not run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Croptown.Engine;

/// <summary>Which repeating steps and handlers a behaviour type overrides, so only those it has are called.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
    /// <summary>Any of the trigger handlers.</summary>
    Triggers = 8,
}

internal static class StepKindsOf
{
    private static readonly ConcurrentDictionary<Type, StepKinds> cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute, which does no harm because the result
    /// depends on the type alone.
    /// </summary>
    public static StepKinds Get(Type type) => cache.GetOrAdd(type, Compute);

    private static StepKinds Compute(Type type)
    {
        var kinds = StepKinds.None;
        // The names are plain strings: after a rename in Behaviour the lookup gives null and the
        // flag silently stays off.
        if (Overrides(type, "OnFrame")) kinds |= StepKinds.Frame;
        if (Overrides(type, "OnLateFrame")) kinds |= StepKinds.LateFrame;
        if (Overrides(type, "OnFixedStep")) kinds |= StepKinds.FixedStep;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider)) || Overrides(type, "OnTriggerLeave", typeof(Collider)))
            kinds |= StepKinds.Triggers;
        return kinds;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // An override inherited from a class between Behaviour and the type counts too, since its
        // declaring type is that class.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
