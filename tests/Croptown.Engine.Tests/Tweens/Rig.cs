using System.Numerics;

namespace Croptown.Engine.Tests.Tweens;

/// <summary>An empty world stepped in frames of 0.05 s, with helpers to make objects and read the clock.</summary>
internal sealed class Rig
{
    public const float Frame = 0.05f;

    public readonly TestWorld Host = new();

    public Rig() => Host.Build(_ => { });

    public World World => Host.World;
    public TweenEngine Tweens => World.Tweens();

    /// <summary>Scaled seconds since start, rounded so journal lines compare as text.</summary>
    public string Now => World.Time.SinceStart.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    public Transform Make(Vector3 position = default, string name = "Item")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame), Frame);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
