using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Agents;

public class CameraZoomTests
{
    /// <summary>The farmer's height on the screen in pixels: feet to the top of the hat.</summary>
    private static float FarmerPixels(TestWorld host)
    {
        var brain = host.World.FindBehaviour<CameraBrain>()!;
        var player = host.World.Find("Player")!;
        return brain.WorldToScreen(Named(player.Transform, "Hat crown")!.Position).Y - brain.WorldToScreen(player.Transform.Position).Y;
    }

    private static Transform? Named(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Named(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_camera_stands_close_and_the_wheel_and_the_shoulders_zoom_it_within_bounds_kept_in_the_settings()
    {
        var store = KeyValueStore.InMemory();
        var host = new TestWorld(store: store);
        host.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);
        UIManager.instance.FirstSpinWheel!.SetActive(false);
        host.StepSeconds(1.5f); // the camera has come down from its first look at the pad
        float standard = FarmerPixels(host);
        Assert.InRange(standard, 60f, 90f);

        host.Input.TurnWheel(3f); // away from the player: closer
        host.Step();
        Assert.Equal(MathF.Pow(CameraZoom.Step, 3f), store.GetFloat(SettingKeys.CameraZoom), 3);
        Assert.True(FarmerPixels(host) > standard * 1.25f, $"{FarmerPixels(host)} px");
        host.Input.TurnWheel(30f);
        host.Step();
        Assert.Equal(PlayerSettings.MaxZoom, store.GetFloat(SettingKeys.CameraZoom), 3);
        for (int i = 0; i < 12; i++) host.PressKey(Key.PadLeftShoulder);
        Assert.Equal(PlayerSettings.MinZoom, store.GetFloat(SettingKeys.CameraZoom), 3);
        Assert.True(FarmerPixels(host) < standard, $"{FarmerPixels(host)} px");
        host.PressKey(Key.PadRightShoulder);
        float kept = store.GetFloat(SettingKeys.CameraZoom);
        Assert.Equal(PlayerSettings.MinZoom * CameraZoom.Step, kept, 3);

        // Under a popup the wheel scrolls or does nothing; the camera stays.
        UIManager.instance.PauseGame();
        host.World.Objects.Single(o => o.Name == "Pause" && o.GetBehaviour<ModalLayer>() is not null).SetActive(true);
        host.Step();
        host.Input.TurnWheel(2f);
        host.Step();
        Assert.Equal(kept, store.GetFloat(SettingKeys.CameraZoom));

        // The next start reads it back; a value out of range falls back to the standard zoom.
        Assert.Equal(kept, new PlayerSettings(host.World).CameraZoom, 3);
        store.SetFloat(SettingKeys.CameraZoom, 9f);
        Assert.Equal(1f, new PlayerSettings(host.World).CameraZoom);
    }
}
