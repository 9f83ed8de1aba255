using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Screens;
using Croptown.Game.Motion;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The display fixture with both fortune wheels built on it and the shared scale effects.</summary>
internal sealed class WheelFixture
{
    public HudFixture F = null!;
    public Wheels Wheels = null!;
    public GameObject BottomBar = null!;

    /// <param name="data">Sectors; the authored ones when null.</param>
    /// <param name="welcome">Hands the welcome wheel to the display, which opens it on a new game.</param>
    public WheelFixture(WheelSectorData? data = null, bool welcome = false, KeyValueStore? store = null, Action<World, WheelFixture>? extra = null)
    {
        _ = new HudFixture(store, extra: (w, h) =>
        {
            F = h; // known to the extra steps below while the scene is built
            w.CreateObject("Tweens").AddBehaviour<TweenCodes>();
            BottomBar = w.CreateObject("Bottom bar", h.Hud.Canvas.Transform);
            h.UI.BottomUI = BottomBar;
            Wheels = WheelBuilder.Build(w, h.Hud.Canvas.Transform, h.Hud, data);
            if (welcome) Wheels.Connect(h.UI);
            extra?.Invoke(w, this);
        });
    }

    public Wheel Ordinary => Wheels.Ordinary;
    public Wheel Welcome => Wheels.Welcome;
    public FortuneWheelManager Manager => Ordinary.Manager;

    /// <summary>Sectors of one wheel in the authored order of prizes, of which only <paramref name="winner"/> has weight.</summary>
    public static WheelSectorData Rigged(int winner, int count = 8)
    {
        var data = new WheelSectorData();
        for (int i = 0; i < count; i++)
            data.sectors.Add(new WheelSectorEntry { prize = i + 1, probability = i == winner ? 100f : 0f, welcomeProbability = i == winner ? 100f : 0f });
        return data;
    }

    /// <summary>Opens the ordinary wheel and lets a frame pass.</summary>
    public void Open()
    {
        F.Step();
        Ordinary.Root.SetActive(true);
        F.Step();
    }

    public float WheelAngle => Manager.Circle!.Transform.LocalEulerAngles.Z;

    /// <summary>The no-internet messages on the display.</summary>
    public int Messages => F.Hud.MessageLayer.ChildCount;
}
