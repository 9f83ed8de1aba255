using System.Collections.Concurrent;
using System.Reflection;

namespace Croptown.Engine;

/// <summary>Which repeating steps a behaviour type overrides, so the frame only calls those it has.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
}

internal static class StepKindsOf
{
    private static readonly ConcurrentDictionary<Type, StepKinds> cache = new();

    public static StepKinds Get(Type type) => cache.GetOrAdd(type, Compute);

    private static StepKinds Compute(Type type)
    {
        var kinds = StepKinds.None;
        if (Overrides(type, "OnFrame")) kinds |= StepKinds.Frame;
        if (Overrides(type, "OnLateFrame")) kinds |= StepKinds.LateFrame;
        if (Overrides(type, "OnFixedStep")) kinds |= StepKinds.FixedStep;
        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
