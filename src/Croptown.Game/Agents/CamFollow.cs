using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>The camera anchor: it stands wherever the character played at the moment stands.</summary>
public class CamFollow : Behaviour
{
    public static CamFollow instance = null!;

    public GameObject? player;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => CallRepeating(UpdatePlayer, 0f, 1f);

    public void UpdatePlayer() => player = World.FindWithTag("Player");

    protected override void OnFrame()
    {
        if (player.Exists() && player!.ActiveInHierarchy) Transform.Position = player.Transform.Position;
    }
}
